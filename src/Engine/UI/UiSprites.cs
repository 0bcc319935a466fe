using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The toolkit's own sprites, drawn by code into one shared sheet (so that widgets using them draw
/// together): white, rounded panels, pills, circles, soft shadows, arrows and icons; the layers above
/// add their own art to the same sheet with <see cref="Define"/>. Shapes
/// are white unless named otherwise, so an image's colour tints them. Edges are anti-aliased from
/// signed distances.
/// </summary>
public static class UiSprites
{
    const int SheetSize = 1536;
    static Texture? sheet;   // painted on first use
    static readonly Dictionary<string, Sprite> sprites = new();
    static int shelfX, shelfY, shelfH;

    public static Texture Sheet { get { Ensure(); return sheet; } }

    public static Sprite White => Get("white");
    /// <summary>Rounded rectangle, nine-sliced (corner radius 24 px, border 32).</summary>
    public static Sprite RoundedPanel => Get("panel");
    /// <summary>Outline of a rounded rectangle, nine-sliced, 4 px line.</summary>
    public static Sprite RoundedOutline => Get("outline");
    /// <summary>A circle sliced in four: a bar with round ends (set the pixels-per-unit multiplier to 64 / height).</summary>
    public static Sprite Pill => Get("pill");
    /// <summary>Soft shadow of a rounded rectangle, nine-sliced (border 48).</summary>
    public static Sprite Shadow => Get("shadow");
    public static Sprite Circle => Get("circle");
    public static Sprite Ring => Get("ring");
    /// <summary>Vertical gradient from white (top) to transparent (bottom).</summary>
    public static Sprite GradientDown => Get("gradient");
    /// <summary>Vertical gradient from transparent (top) to white (bottom).</summary>
    public static Sprite GradientUp => Get("gradient_up");
    /// <summary>Radial glow, white in the centre fading out.</summary>
    public static Sprite Glow => Get("glow");
    public static Sprite ArrowLeft => Get("arrow_left");
    public static Sprite ArrowRight => Get("arrow_right");
    public static Sprite ArrowUp => Get("arrow_up");
    public static Sprite ArrowDown => Get("arrow_down");
    public static Sprite Check => Get("check");
    public static Sprite Cross => Get("cross");
    public static Sprite Play => Get("play");
    public static Sprite Pause => Get("pause");
    public static Sprite Home => Get("home");
    public static Sprite Restart => Get("restart");
    public static Sprite Gear => Get("gear");
    public static Sprite Lock => Get("lock");
    public static Sprite Star => Get("star");
    public static Sprite Sound => Get("sound");
    public static Sprite Music => Get("music");
    public static Sprite Video => Get("video");
    public static Sprite Gift => Get("gift");
    public static Sprite Pedal => Get("pedal");
    public static Sprite SteeringWheel => Get("wheel");
    static readonly Dictionary<string, (int w, int h, Vector4 border, Func<float, float, Color> paint)> defined = new();

    /// <summary>
    /// Adds a sprite painted by <paramref name="paint"/> (pixel centre, from the lower-left, to colour)
    /// to the shared sheet, so it draws together with the toolkit's own. Defining a name again keeps
    /// the first painting.
    /// </summary>
    public static void Define(string name, int width, int height, Vector4 border, Func<float, float, Color> paint)
    {
        lock (gate)
        {
            if (!defined.TryAdd(name, (width, height, border, paint))) return;
            if (sheet == null) return;
            if (sheet.paintWhenRead)
            {
                // nothing has read the sheet yet: the new sprite only takes its place
                Place(sheet);
                return;
            }
            if (!sheet.HasPixels)
            {
                // the GPU holds the sheet and its pixels were let go: it is painted again whole, in the
                // same places, the new sprite last
                sheet.RestorePixels();
                return;
            }
            Add(sheet, name, width, height, border, paint);
            sheet.MarkChanged();
        }
    }

    public static Sprite Get(string name)
    {
        Ensure();
        return sprites.TryGetValue(name, out var s) ? s : sprites["white"];
    }

    public static IReadOnlyCollection<string> Names { get { Ensure(); return sprites.Keys; } }

    static readonly object gate = new();

    [MemberNotNull(nameof(sheet))]
    static void Ensure()
    {
        if (sheet != null) return;
        lock (gate)
        {
            if (sheet != null) return;
            if (Platform.IsHeadless)
            {
                // a run without a window draws nothing: the sprites take their places, and the
                // sheet is painted only if something reads its pixels
                var unpainted = Texture.PaintedWhenRead(SheetSize, SheetSize, "UiSprites", Repaint);
                unpainted.keepPixels = false;
                Place(unpainted);
                sheet = unpainted;
                return;
            }
            // nothing reads the sheet back: once the GPU holds it, its 9 MB of pixels go
            var t = new Texture(SheetSize, SheetSize, "UiSprites") { readable = true, keepPixels = false, repaint = Repaint };
            Fill(t);
            sheet = t;
        }
    }

    static void Repaint(Texture t)
    {
        lock (gate) Fill(t);
    }

    /// <summary>Places every sprite, the toolkit's and those defined, into <paramref name="t"/> without painting them.</summary>
    static void Place(Texture t)
    {
        shelfX = shelfY = shelfH = 0;
        sprites.Clear();
        pending = new List<PaintJob>();
        Build(t);
        pending = null;
    }

    /// <summary>Places and paints every sprite, the toolkit's and those defined, into <paramref name="t"/> (or reads the painting kept from an earlier run).</summary>
    static void Fill(Texture t)
    {
        shelfX = shelfY = shelfH = 0;
        sprites.Clear();
        pending = new List<PaintJob>();
        Build(t);
        // the sprites are placed one after another, then painted side by side: each paints its own pixels
        var jobs = pending;
        pending = null;
        string? cache = CachePath();
        if (cache != null && TryReadCache(cache, t))
        {
            t.MarkChanged();
            return;
        }
        // in bands of rows, so the big sprites share out too
        var bands = new List<(PaintJob job, int y0, int y1)>();
        foreach (var j in jobs)
            for (int y = -Pad; y < j.h + Pad; y += 16) bands.Add((j, y, Math.Min(y + 16, j.h + Pad)));
        Parallel.ForEach(bands, b => Paint(t, b.job, b.y0, b.y1));
        if (cache != null) WriteCache(cache, t);
        t.MarkChanged();
    }

    // ---- building the sheet ----

    static void Build(Texture t)
    {
        Add(t, "white", 8, 8, default, (x, y) => new Color(1, 1, 1, 1));
        Add(t, "panel", 96, 96, new(32, 32, 32, 32), Shape(p => RoundBox(p, new(48, 48), new(48, 48), 24)));
        Add(t, "outline", 96, 96, new(32, 32, 32, 32), Shape(p => MathF.Abs(RoundBox(p, new(48, 48), new(46, 46), 22)) - 2f));
        Add(t, "pill", 64, 64, new(32, 32, 32, 32), Shape(p => Vector2.Distance(p, new(32, 32)) - 31.5f));
        Add(t, "shadow", 128, 128, new(56, 56, 56, 56), (x, y) =>
        {
            float d = RoundBox(new(x, y), new(64, 64), new(40, 40), 24);
            float a = Math.Clamp(1f - (d + 6f) / 26f, 0f, 1f);
            return new Color(0, 0, 0, a * a * 0.55f);
        });
        Add(t, "circle", 128, 128, default, Shape(p => Vector2.Distance(p, new(64, 64)) - 63f));
        Add(t, "ring", 128, 128, default, Shape(p => MathF.Abs(Vector2.Distance(p, new(64, 64)) - 56f) - 7f));
        Add(t, "gradient", 4, 128, default, (x, y) => new Color(1, 1, 1, Math.Clamp(y / 127f, 0f, 1f)));
        Add(t, "gradient_up", 4, 128, default, (x, y) => new Color(1, 1, 1, Math.Clamp(1f - y / 127f, 0f, 1f)));
        Add(t, "glow", 128, 128, default, (x, y) =>
        {
            float d = Vector2.Distance(new(x, y), new(64, 64)) / 64f;
            float a = Math.Clamp(1f - d, 0f, 1f);
            return new Color(1, 1, 1, a * a);
        });

        // icons, 96 px, white on transparent; y grows upwards
        Vector2 c = new(48, 48);
        Add(t, "arrow_right", 96, 96, default, Shape(p => Segment2(p, new(34, 16), new(64, 48), new(34, 80)) - 8f));
        Add(t, "arrow_left", 96, 96, default, Shape(p => Segment2(p, new(62, 16), new(32, 48), new(62, 80)) - 8f));
        Add(t, "arrow_up", 96, 96, default, Shape(p => Segment2(p, new(16, 34), new(48, 64), new(80, 34)) - 8f));
        Add(t, "arrow_down", 96, 96, default, Shape(p => Segment2(p, new(16, 62), new(48, 32), new(80, 62)) - 8f));
        Add(t, "check", 96, 96, default, Shape(p => Segment2(p, new(18, 48), new(38, 26), new(78, 70)) - 8f));
        Add(t, "cross", 96, 96, default, Shape(p => MathF.Min(Segment(p, new(22, 22), new(74, 74)), Segment(p, new(22, 74), new(74, 22))) - 8f));
        Add(t, "play", 96, 96, default, Shape(p => Polygon(p, new Vector2[] { new(30, 16), new(30, 80), new(78, 48) }) - 2f));
        Add(t, "pause", 96, 96, default, Shape(p => MathF.Min(RoundBox(p, new(32, 48), new(10, 32), 4), RoundBox(p, new(64, 48), new(10, 32), 4))));
        Add(t, "home", 96, 96, default, Shape(p =>
        {
            float roof = Polygon(p, new Vector2[] { new(10, 48), new(48, 84), new(86, 48) });
            float body = RoundBox(p, new(48, 32), new(26, 22), 3);
            float door = RoundBox(p, new(48, 22), new(8, 13), 2);
            return MathF.Max(MathF.Min(roof, body), -door);
        }));
        Add(t, "restart", 96, 96, default, Shape(p =>
        {
            float arc = Arc(p, c, 28f, 9f, 40f, 330f);
            float head = Polygon(p, new Vector2[] { new(60, 86), new(88, 64), new(56, 56) });
            return MathF.Min(arc, head);
        }));
        Add(t, "gear", 96, 96, default, Shape(p =>
        {
            var q = p - c;
            float ang = MathF.Atan2(q.Y, q.X);
            float teeth = MathF.Cos(ang * 8f);
            float r = 30f + (teeth > 0.3f ? 10f : teeth < -0.3f ? 0f : (teeth + 0.3f) / 0.6f * 10f);
            float d = q.Length() - r;
            return MathF.Max(d, -(q.Length() - 13f));
        }));
        Add(t, "lock", 96, 96, default, Shape(p =>
        {
            float body = RoundBox(p, new(48, 34), new(28, 22), 6);
            float shackle = Arc(p, new(48, 56), 17f, 7f, -5f, 185f);
            float post = MathF.Min(Segment(p, new(31, 56), new(31, 46)), Segment(p, new(65, 56), new(65, 46))) - 3.5f;
            float hole = Segment(p, new(48, 38), new(48, 28)) - 4f;
            return MathF.Max(MathF.Min(MathF.Min(body, shackle), post), -hole);
        }));
        Add(t, "star", 96, 96, default, Shape(p => Polygon(p, StarPoints(c, 44f, 19f, 5)) - 1f));
        Add(t, "sound", 96, 96, default, Shape(p =>
        {
            float box = RoundBox(p, new(22, 48), new(9, 12), 2);
            float cone = Polygon(p, new Vector2[] { new(22, 36), new(22, 60), new(46, 80), new(46, 16) });
            float w1 = Arc(p, new(48, 48), 16f, 5f, -45f, 45f);
            float w2 = Arc(p, new(48, 48), 30f, 5f, -50f, 50f);
            return MathF.Min(MathF.Min(box, cone - 1f), MathF.Min(w1, w2));
        }));
        Add(t, "music", 96, 96, default, Shape(p =>
        {
            float head1 = Ellipse(p, new(30, 24), 12f, 9f);
            float head2 = Ellipse(p, new(68, 32), 12f, 9f);
            float stem1 = Segment(p, new(40, 26), new(40, 78)) - 3.5f;
            float stem2 = Segment(p, new(78, 34), new(78, 86)) - 3.5f;
            float beam = Polygon(p, new Vector2[] { new(37, 70), new(37, 82), new(81, 90), new(81, 78) });
            return MathF.Min(MathF.Min(MathF.Min(head1, head2), MathF.Min(stem1, stem2)), beam);
        }));
        Add(t, "video", 96, 96, default, Shape(p =>
        {
            float body = RoundBox(p, new(40, 48), new(28, 20), 6);
            float lens = Polygon(p, new Vector2[] { new(70, 48), new(88, 64), new(88, 32) });
            return MathF.Min(body, lens - 1f);
        }));
        Add(t, "gift", 96, 96, default, Shape(p =>
        {
            float box = RoundBox(p, new(48, 36), new(30, 24), 3);
            float lid = RoundBox(p, new(48, 64), new(34, 7), 3);
            float gapV = RoundBox(p, new(48, 44), new(3, 40), 0);
            float gapH = RoundBox(p, new(48, 56), new(40, 1.5f), 0);
            float bow = MathF.Min(Ellipse(p, new(38, 80), 11f, 7f), Ellipse(p, new(58, 80), 11f, 7f));
            return MathF.Min(MathF.Max(MathF.Min(box, lid), MathF.Max(-gapV, -gapH)), bow);
        }));
        Add(t, "pedal", 96, 128, default, Shape(p =>
        {
            float plate = RoundBox(p, new(48, 64), new(38, 58), 14);
            float groove = float.MaxValue;
            for (int i = 0; i < 5; i++) groove = MathF.Min(groove, RoundBox(p, new(48, 28 + i * 18), new(26, 3), 3));
            return MathF.Max(plate, -groove);
        }));
        Add(t, "wheel", 256, 256, default, Shape(p =>
        {
            var q = p - new Vector2(128, 128);
            float rim = MathF.Abs(q.Length() - 104f) - 18f;
            float hub = q.Length() - 30f;
            float spokes = MathF.Min(Segment(p, new(128, 128), new(28, 120)), MathF.Min(Segment(p, new(128, 128), new(228, 120)), Segment(p, new(128, 128), new(128, 24)))) - 11f;
            return MathF.Min(MathF.Min(rim, hub), spokes);
        }));
        foreach (var (name, (w, h, border, paint)) in defined) Add(t, name, w, h, border, paint);
    }

    static Func<float, float, Color> Shape(Func<Vector2, float> sdf) => (x, y) => new Color(1, 1, 1, Coverage(sdf(new Vector2(x, y))));

    public static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    /// <summary>
    /// A folder where the painted sheet is kept between runs (null: painted every time). The file's
    /// name carries a hash of every sprite's name, size and the code that paints it, so a change to
    /// any of them paints the sheet afresh.
    /// </summary>
    public static string? CacheFolder { get; set; }

    static string? CachePath()
    {
        if (string.IsNullOrEmpty(CacheFolder)) return null;
        var key = new System.Text.StringBuilder();
        key.Append(SheetSize).Append('|').Append(typeof(UiSprites).Assembly.ManifestModule.ModuleVersionId);
        foreach (var (name, (w, h, border, paint)) in defined)
            key.Append('|').Append(name).Append(':').Append(w).Append('x').Append(h).Append(border).Append(paint.Method.Module.ModuleVersionId);
        var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(key.ToString())))[..24];
        return Path.Combine(CacheFolder, "ui-sheet-" + hash.ToLowerInvariant() + ".rgba");
    }

    static bool TryReadCache(string path, Texture t)
    {
        try
        {
            if (!File.Exists(path) || new FileInfo(path).Length != t.pixels.Length) return false;
            using var f = File.OpenRead(path);
            f.ReadExactly(t.pixels);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Array.Clear(t.pixels);
            return false;
        }
    }

    static void WriteCache(string path, Texture t)
    {
        try
        {
            var folder = Path.GetDirectoryName(path)!;   // a file in CacheFolder
            Directory.CreateDirectory(folder);
            // written aside and moved into place, so a half-written file is never read
            var temp = path + "." + Environment.ProcessId + ".part";
            File.WriteAllBytes(temp, t.pixels);
            File.Move(temp, path, true);
            // older paintings of the sheet are of no more use
            foreach (var old in Directory.GetFiles(folder, "ui-sheet-*.rgba"))
                if (old != path) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    readonly record struct PaintJob(int ox, int oy, int w, int h, Func<float, float, Color> paint);

    // while the sheet is first built, the sprites wait here to be painted together
    static List<PaintJob>? pending;

    const int Pad = 2;

    /// <summary>Packs a w x h sprite into the sheet, painting each pixel from its centre (x, y from the lower-left).</summary>
    static void Add(Texture t, string name, int w, int h, Vector4 border, Func<float, float, Color> paint)
    {
        if (shelfX + w + Pad * 2 > SheetSize) { shelfX = 0; shelfY += shelfH; shelfH = 0; }
        int ox = shelfX + Pad, oy = shelfY + Pad; // oy counts from the sheet's bottom
        if (oy + h + Pad > SheetSize) throw new InvalidOperationException("The UI sprite sheet is full.");
        var job = new PaintJob(ox, oy, w, h, paint);
        if (pending != null) pending.Add(job);
        else Paint(t, job);
        shelfX += w + Pad * 2;
        shelfH = Math.Max(shelfH, h + Pad * 2);
        sprites[name] = Sprite.Create(t, new Rect(ox, oy, w, h), border, 100f, name);
    }

    static void Paint(Texture t, PaintJob j) => Paint(t, j, -Pad, j.h + Pad);

    static void Paint(Texture t, PaintJob j, int y0, int y1)
    {
        for (int y = y0; y < y1; y++)
            for (int x = -Pad; x < j.w + Pad; x++)
            {
                // the padding repeats the edge pixels so that filtering never reads a neighbour
                float sx = Math.Clamp(x, 0, j.w - 1) + 0.5f, sy = Math.Clamp(y, 0, j.h - 1) + 0.5f;
                t.SetPixel(j.ox + x, SheetSize - 1 - (j.oy + y), j.paint(sx, sy));
            }
    }

    // ---- signed distances, in pixels ----

    public static float RoundBox(Vector2 p, Vector2 centre, Vector2 halfSize, float radius)
    {
        var q = Vector2.Abs(p - centre) - halfSize + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    public static float Segment2(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => MathF.Min(Segment(p, a, b), Segment(p, b, c));

    public static float Ellipse(Vector2 p, Vector2 centre, float rx, float ry)
    {
        var q = (p - centre) / new Vector2(rx, ry);
        return (q.Length() - 1f) * MathF.Min(rx, ry);
    }

    /// <summary>A thick arc from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (counter-clockwise) with round ends.</summary>
    static float Arc(Vector2 p, Vector2 centre, float radius, float thickness, float fromDeg, float toDeg)
    {
        var q = p - centre;
        float ang = MathF.Atan2(q.Y, q.X) * MathUtil.Rad2Deg;
        float rel = MathUtil.Wrap360(ang - fromDeg), span = toDeg - fromDeg;
        if (rel <= span) return MathF.Abs(q.Length() - radius) - thickness / 2f;
        var a = centre + radius * new Vector2(MathF.Cos(fromDeg * MathUtil.Deg2Rad), MathF.Sin(fromDeg * MathUtil.Deg2Rad));
        var b = centre + radius * new Vector2(MathF.Cos(toDeg * MathUtil.Deg2Rad), MathF.Sin(toDeg * MathUtil.Deg2Rad));
        return MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)) - thickness / 2f;
    }

    public static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    public static Vector2[] StarPoints(Vector2 centre, float outer, float inner, int points)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = centre + r * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return v;
    }
}
