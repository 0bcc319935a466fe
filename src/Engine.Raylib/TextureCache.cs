/*
 * Keeps one GPU copy per engine texture and hands out its handle. Get compares the texture's
 * version and a stamp of the quality settings with those of the last upload, and uploads again
 * when either differs. A handle is therefore good only until a later Get replaces it or a release
 * frees it, so callers should ask again rather than store it.
 */
using Engine.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

/// <summary>Engine textures uploaded to the GPU, refreshed when their data or the texture settings change.</summary>
internal sealed class TextureCache : IDisposable
{
    sealed class Entry { public RlTexture tex; public int version; public int settings; }

    /// <summary>
    /// Keyed by object identity, so two textures with equal pixels get separate copies.
    /// </summary>
    readonly Dictionary<Engine.Rendering.Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>Textures on the GPU now.</summary>
    public int Count => entries.Count;

    /// <summary>
    /// Gives back the GPU copies of the textures not in <paramref name="keep"/> (a texture asked for
    /// again later is simply uploaded again). Returns how many were released.
    /// </summary>
    public int ReleaseAllBut(HashSet<Engine.Rendering.Texture> keep)
    {
        List<Engine.Rendering.Texture> gone = null;
        // The list is created at the first texture to release, so a call with nothing to free
        // makes none.
        foreach (var (t, e) in entries)
            if (!keep.Contains(t)) (gone ??= new()).Add(t);
        if (gone == null) return 0;
        foreach (var t in gone)
        {
            Raylib.UnloadTexture(entries[t].tex);
            entries.Remove(t);
        }
        return gone.Count;
    }

    /// <summary>Textures sampled by the UI are never reduced by the texture limit.</summary>
    public unsafe RlTexture Get(Engine.Rendering.Texture t, bool ui)
    {
        // Packs both settings into one number: limit 1 with filtering value 2 gives 10.
        int stamp = ui ? 0 : QualitySettings.masterTextureLimit * 8 + (int)QualitySettings.anisotropicFiltering;
        if (entries.TryGetValue(t, out var e) && e.version == t.Version && e.settings == stamp) return e.tex;
        if (e != null) Raylib.UnloadTexture(e.tex);
        e ??= new Entry();
        // Each limit step halves the size: limit 2 divides by 4, so 100 x 3 becomes 25 x 1, never
        // 0.
        int div = ui ? 1 : 1 << QualitySettings.masterTextureLimit;
        int w = Math.Max(1, t.width / div), h = Math.Max(1, t.height / div);
        byte[] data = t.pixels;
        if (div > 1) data = Downsample(t, div, w, h);
        // The array must stay pinned until the upload returns, since the image only points at it.
        fixed (byte* p = data)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.tex = Raylib.LoadTextureFromImage(img);
        }
        if (!ui)
        {
            // Mipmaps come first because the trilinear and anisotropic filters sample between
            // them.
            Raylib.GenTextureMipmaps(ref e.tex);
            var filter = QualitySettings.anisotropicFiltering switch
            {
                AnisotropicFiltering.ForceEnable => TextureFilter.Anisotropic16X,
                AnisotropicFiltering.Enable => TextureFilter.Anisotropic4X,
                _ => TextureFilter.Trilinear,
            };
            Raylib.SetTextureFilter(e.tex, filter);
            Raylib.SetTextureWrap(e.tex, t.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        else
        {
            Raylib.SetTextureFilter(e.tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.tex, TextureWrap.Clamp);
        }
        e.version = t.Version;
        e.settings = stamp;
        entries[t] = e;
        return e.tex;
    }

    static byte[] Downsample(Engine.Rendering.Texture t, int div, int w, int h)
    {
        var o = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 4; c++)
                {
                    // Averages one div x div block per channel. Samples past the edge are left out
                    // of the count too: a 3-pixel width with div 4 averages three columns, not
                    // four.
                    int sum = 0, n = 0;
                    for (int dy = 0; dy < div; dy++)
                        for (int dx = 0; dx < div; dx++)
                        {
                            int sx = x * div + dx, sy = y * div + dy;
                            if (sx >= t.width || sy >= t.height) continue;
                            sum += t.pixels[(sy * t.width + sx) * 4 + c]; n++;
                        }
                    o[(y * w + x) * 4 + c] = (byte)(n > 0 ? sum / n : 0);
                }
        return o;
    }

    /// <summary>
    /// Has to run before the window closes, while the graphics context still exists.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.tex);
        entries.Clear();
    }
}
