using Engine.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.RaylibBackend;

/// <summary>Engine textures uploaded to the GPU, refreshed when their data or the texture settings change.</summary>
internal sealed class TextureCache : IDisposable
{
    sealed class Entry { public RlTexture tex; public int version; public int settings; }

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
        int stamp = ui ? 0 : QualitySettings.masterTextureLimit * 8 + (int)QualitySettings.anisotropicFiltering;
        if (entries.TryGetValue(t, out var e) && e.version == t.Version && e.settings == stamp) return e.tex;
        if (e != null) Raylib.UnloadTexture(e.tex);
        e ??= new Entry();
        int div = ui ? 1 : 1 << QualitySettings.masterTextureLimit;
        int w = Math.Max(1, t.width / div), h = Math.Max(1, t.height / div);
        t.RestorePixels();
        byte[] data = t.pixels;
        if (div > 1) data = Downsample(t, div, w, h);
        // A scene texture comes with its smaller levels made here: the driver's own mipmap
        // generation costs a software renderer tens of milliseconds a texture, in the frame that
        // first draws it. The UI samples its textures at their size and needs none.
        int levels = 1;
        if (!ui) (data, levels) = MipChain(data, w, h);
        fixed (byte* p = data)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.tex = Raylib.LoadTextureFromImage(img);
        }
        if (!ui)
        {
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
        // an interface texture is never uploaded again unless its owner paints it again
        if (ui && !t.keepPixels) t.ReleasePixels();
        return e.tex;
    }

    /// <summary>
    /// The image followed by each of its halvings down to 1 x 1 (a level's pixel is the mean of the
    /// two by two pixels under it; an odd last row or column is left out, a side of 1 is repeated), in one
    /// array, as the upload takes them; and how many levels that is.
    /// </summary>
    internal static (byte[] data, int levels) MipChain(byte[] level0, int w, int h)
    {
        int levels = 1, total = w * h;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2);
            total += lw * lh;
        }
        var data = new byte[total * 4];
        Array.Copy(level0, data, Math.Min(level0.Length, w * h * 4));
        int src = 0, sw = w, sh = h;
        int dst = w * h * 4;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(sh - 1, y * 2), y1 = Math.Min(sh - 1, y * 2 + 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(sw - 1, x * 2), x1 = Math.Min(sw - 1, x * 2 + 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4, c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                }
            }
            src = dst; dst += dw * dh * 4;
            sw = dw; sh = dh;
        }
        return (data, levels);
    }

    static byte[] Downsample(Engine.Rendering.Texture t, int div, int w, int h)
    {
        var o = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 4; c++)
                {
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

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.tex);
        entries.Clear();
    }
}
