/*
 * Supplies the UI with glyph metrics and texture regions, the metrics as fractions of the font
 * size so that layout can scale them. The constructor only picks font files and the character set;
 * GetPage loads an atlas when a weight and size is first needed and keeps it until Dispose.
 * TryGetGlyph takes the shape from the page chosen for the drawn size, but the advance from
 * Advance. Pages hold GPU textures, so loading and disposing them need raylib's window open.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// A TrueType font found on the system (raylib's built-in font when none is), rasterised at a few
/// pixel sizes; text picks the smallest size at least as large as it is drawn, so it stays sharp.
/// </summary>
internal sealed unsafe class RaylibFont : UIFont, IDisposable
{
    /// <summary>Dashes, quotes, the bullet and ellipsis, the euro, arrows, the star, the tick and the times sign.</summary>
    static readonly int[] Punctuation = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7 };

    internal sealed class Page
    {
        public Font font;
        public float size;
        public readonly Dictionary<int, int> index = new();
    }

    static readonly int[] Sizes = { 12, 16, 20, 24, 30, 36, 44, 54, 66, 80, 100, 124 };
    /// <summary>
    /// Advances are measured on the page of this one size whatever size is drawn, so the width of a
    /// line scales evenly and does not jump when the drawing page changes.
    /// </summary>
    const int MetricsSize = 54;

    readonly string regularPath, boldPath;
    readonly Dictionary<(bool bold, int size), Page> pages = new();
    readonly Dictionary<(int cp, bool bold), float> advances = new();
    readonly int[] codepoints;
    readonly bool builtIn;

    public string Name => builtIn ? "raylib default" : Path.GetFileName(regularPath);

    public RaylibFont()
    {
        (regularPath, boldPath) = FindFonts();
        builtIn = regularPath == null;
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(Punctuation);
        // The times sign, 0xD7, is both in the 160 to 255 range and in Punctuation, so duplicates
        // are dropped.
        codepoints = cps.Distinct().ToArray();
        if (builtIn) Log.Warning("No TrueType font found on the system; the UI uses raylib's built-in font.");
        else Log.Info($"UI font: {regularPath}");
    }

    /// <summary>A sans-serif TrueType font from the usual places, regular and bold (bold may be the regular file).</summary>
    static (string, string) FindFonts()
    {
        string[][] known =
        {
            new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf" },
            new[] { "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf" },
            new[] { "/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf" },
            new[] { "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf" },
            new[] { "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf" },
            new[] { "/usr/share/fonts/truetype/freefont/FreeSans.ttf", "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf" },
            new[] { "C:/Windows/Fonts/segoeui.ttf", "C:/Windows/Fonts/segoeuib.ttf" },
            new[] { "/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf" },
        };
        foreach (var k in known)
            if (File.Exists(k[0])) return (k[0], File.Exists(k[1]) ? k[1] : k[0]);
        foreach (var dir in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(dir)) continue;
            try
            {
                // Paths containing Sans sort first, and the one file found serves for both
                // weights. A read error gives up this directory and the loop tries the next.
                var any = Directory.EnumerateFiles(dir, "*.ttf", SearchOption.AllDirectories).OrderBy(f => f.Contains("Sans") ? 0 : 1).FirstOrDefault();
                if (any != null) return (any, any);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return (null, null);
    }

    Page GetPage(bool bold, float pixelSize)
    {
        int size = Sizes[^1];
        // A page may be up to 8% smaller than the drawn size: 26 pixels needs 23.92 and gets 24,
        // while 27 needs 24.84 and gets 30. Above about 134 pixels nothing qualifies and the 124
        // page is stretched.
        foreach (var s in Sizes) if (s >= pixelSize * 0.92f) { size = s; break; }
        if (builtIn) { size = 0; bold = false; }
        if (pages.TryGetValue((bold, size), out var p)) return p;
        p = new Page();
        if (builtIn) p.font = Raylib.GetFontDefault();
        else
        {
            p.font = Raylib.LoadFontEx(bold ? boldPath : regularPath, size, codepoints, codepoints.Length);
            Raylib.SetTextureFilter(p.font.Texture, TextureFilter.Bilinear);
        }
        p.size = p.font.BaseSize > 0 ? p.font.BaseSize : 10;
        for (int i = 0; i < p.font.GlyphCount; i++) p.index[p.font.Glyphs[i].Value] = i;
        pages[(bold, size)] = p;
        return p;
    }

    int IndexOf(Page p, int cp)
    {
        if (p.index.TryGetValue(cp, out int i)) return i;
        // An absent character shows as a question mark, or as the first glyph if the font lacks
        // that too.
        return p.index.TryGetValue('?', out i) ? i : 0;
    }

    public override float LineHeight => 1.2f;

    public override float Advance(int codepoint, bool bold)
    {
        if (advances.TryGetValue((codepoint, bold), out var a)) return a;
        var p = GetPage(bold, MetricsSize);
        int i = IndexOf(p, codepoint);
        var g = p.font.Glyphs[i];
        // Where a glyph carries no advance, its rectangle's width stands in: 5 pixels wide on a
        // built-in page of size 10 gives 0.5, then 0.6 with the extra pixel.
        float adv = g.AdvanceX > 0 ? g.AdvanceX : p.font.Recs[i].Width;
        a = adv / p.size;
        if (builtIn) a += 1f / p.size; // the built-in font wants a pixel between letters
        advances[(codepoint, bold)] = a;
        return a;
    }

    public override bool TryGetGlyph(int codepoint, bool bold, float pixelSize, out FontGlyph glyph)
    {
        var p = GetPage(bold, pixelSize);
        int i = IndexOf(p, codepoint);
        var rec = p.font.Recs[i];
        var g = p.font.Glyphs[i];
        float pad = p.font.GlyphPadding;
        float s = p.size;
        float tw = p.font.Texture.Width, th = p.font.Texture.Height;
        // Quad and uv both grow by the atlas padding on each side, so they stay in step. V is
        // flipped, which makes the glyph's bottom edge the smaller value: a rectangle at Y 10, 20
        // high, with padding 4 in a texture 256 high spans 1 - 34/256 = 0.867 to 1 - 6/256 =
        // 0.977.
        glyph = new FontGlyph
        {
            advance = Advance(codepoint, bold),
            offsetX = (g.OffsetX - pad) / s,
            offsetY = (g.OffsetY - pad) / s,
            width = (rec.Width + 2 * pad) / s,
            height = (rec.Height + 2 * pad) / s,
            uv = Engine.UI.Rect.MinMax((rec.X - pad) / tw, 1f - (rec.Y + rec.Height + pad) / th, (rec.X + rec.Width + pad) / tw, 1f - (rec.Y - pad) / th),
            texture = p,
        };
        return rec.Width > 0 && rec.Height > 0;
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib and is left alone. Bold and regular have separate
        // pages even when both come from one file, so no font is unloaded twice.
        foreach (var p in pages.Values) if (!builtIn) Raylib.UnloadFont(p.font);
        pages.Clear();
    }
}
