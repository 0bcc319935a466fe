#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Rendering;

namespace Game.Level;

/// <summary>The materials a level is built with, for its theme (day, sunset, night).</summary>
sealed class Looks
{
    public Material Stunt, Boost, Asphalt, LoopAsphalt, Kerb, Plank, Concrete, Steel, Grass, Water, Checker, Accent, Save, SaveGlow, Coin, Crate,
        Bark, Foliage, Rock, Building, Lamp, Glass, Skin, Tyre, Sky;
    /// <summary>White: the colours of what it is on are in the mesh's vertices (the traffic cars).</summary>
    public Material Painted;
    /// <summary>The soft shade at the foot of what stands on the ground (it darkens what it lies on).</summary>
    public Material ContactShade;
    /// <summary>At night: the light the lamps throw on the road, and the glow round their heads (both add light); null by day.</summary>
    public Material LampPool, LampGlow;
    public string theme;

    static readonly Dictionary<string, Looks> cache = new();

    static Looks() => EngineStatics.RegisterReset(() => { lock (cache) cache.Clear(); });

    public static Looks For(string theme)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(theme, out var l)) cache[theme] = l = Make(theme);
            return l;
        }
    }

    /// <summary>
    /// Makes the looks of every theme on a worker thread, so that a level's first load does not
    /// paint its textures (about 15 ms a theme). The looks are plain data; a level that asks for a
    /// theme still being made waits for it.
    /// </summary>
    public static void PrepareInBackground()
    {
        Task.Run(() =>
        {
            try { foreach (var t in LevelFile.Themes) For(t); }
            catch (Exception e) { Log.Warning("The level looks could not be made ahead: " + e.Message); }
        });
    }

    static Material M(string name, Color c, Texture t = null) => new(c, name) { texture = t };
    static Material Glow(string name, Color c, Color emission) => new(c, name) { emission = emission };

    static Looks Make(string theme)
    {
        bool night = theme == "night", sunset = theme == "sunset";
        var l = new Looks { theme = theme };
        l.Asphalt = M("Asphalt", Color.white, RoadTexture());
        // a loop's road faces the ground half the way round: a glow of its own keeps it readable overhead
        l.LoopAsphalt = new Material(l.Asphalt) { name = "LoopAsphalt", emission = night ? Color.Hex("#24262C") : Color.Hex("#2E3036") };
        l.Kerb = M("Kerb", Color.white, KerbTexture());
        l.Plank = M("Plank", Color.white, PlankTexture());
        l.Concrete = M("Concrete", Color.white, TextureFactory.Noise(64, Color.Hex("#B9B6AE"), Color.Hex("#9A978F"), 5, 6f, "Concrete"));
        l.Steel = M("Steel", Color.Hex("#5E6B7A"));
        l.Grass = M("Grass", Color.white, TextureFactory.Noise(128, night ? Color.Hex("#2C4A2A") : Color.Hex("#4E8A3A"), night ? Color.Hex("#1E3620") : Color.Hex("#3C7030"), 3, 10f, "Grass"));
        // the water's vertices deepen it near the track, so its own colours are those out towards the horizon
        l.Water = M("Water", Color.white, TextureFactory.Noise(128, night ? Color.Hex("#12385E") : Color.Hex("#2674B8"), night ? Color.Hex("#1E4C74") : Color.Hex("#3C92D4"), 17, 24f, "Water"));
        l.Water.emission = night ? Color.Hex("#020A12") : Color.Hex("#031424");
        // deep blue looking down into it, the sky's horizon mirrored towards the distance
        l.Water.fresnel = night ? Color.Hex("#34507E").WithAlpha(0.7f) : sunset ? Color.Hex("#F2B07A").WithAlpha(0.75f) : Color.Hex("#C4E0F6").WithAlpha(0.85f);
        l.Checker = M("Checker", Color.white, TextureFactory.Checker(64, 8, Color.white, Color.Hex("#111111"), "Checker"));
        l.Accent = M("Accent", Color.Hex("#FFB020"));
        l.Save = M("SavePost", Color.Hex("#1F7AE0"));
        l.SaveGlow = Glow("SaveGlow", Color.Hex("#5FD3FF"), Color.Hex("#2A8FD0"));
        l.Stunt = Glow("Stunt", Color.Hex("#FF4FD8"), Color.Hex("#C0209A"));
        l.Boost = Glow("Boost", Color.Hex("#40C8FF"), Color.Hex("#1A90D8"));
        l.Coin = Glow("Coin", Color.Hex("#FFC830"), Color.Hex("#6A4A00"));
        l.Crate = M("Crate", Color.white, CrateTexture());
        l.Bark = M("Bark", Color.Hex("#6B4A2E"));
        l.Foliage = M("Foliage", Color.white);
        l.Rock = M("Rock", Color.white, TextureFactory.Noise(64, Color.Hex("#8C8A86"), Color.Hex("#6C6A66"), 9, 5f, "Rock"));
        l.Building = M("Building", Color.white, WindowsTexture(night));
        l.Lamp = Glow("Lamp", Color.Hex("#FFF2C0"), night ? Color.Hex("#FFE7A0") : Color.Hex("#6A6040"));
        l.ContactShade = new Material(Color.Hex("#1A1C24").WithAlpha(night ? 0.55f : 0.62f), "ContactShade") { transparent = true, doubleSided = true, blend = Blend.Multiply };
        if (night)
        {
            // the light they add is their glow; their colour stays black so the moon adds nothing to it
            l.LampPool = new Material(Color.black.WithAlpha(0.42f), "LampPool") { transparent = true, doubleSided = true, blend = Blend.Add, emission = Color.Hex("#FFD58A") };
            l.LampGlow = new Material(Color.black.WithAlpha(0.75f), "LampGlow") { transparent = true, doubleSided = true, blend = Blend.Add, emission = Color.Hex("#FFE2A8") };
        }
        l.Glass = M("Glass", Color.Hex("#1C2A3A"));
        l.Painted = M("Painted", Color.white);
        l.Skin = M("Skin", Color.Hex("#E0B08A"));
        l.Tyre = M("Tyre", Color.Hex("#202224"));
        l.Sky = night ? SkyMaterial.Create(Color.Hex("#050A1C"), Color.Hex("#1C2C50"), Color.Hex("#0C1220"), 0.02f)
            : sunset ? SkyMaterial.Create(Color.Hex("#3A4C8C"), Color.Hex("#F6A25A"), Color.Hex("#3C3030"), 0.06f)
            : SkyMaterial.Create(Color.Hex("#2F6BD0"), Color.Hex("#BFDDF5"), Color.Hex("#4A5A48"), 0.04f);
        return l;
    }

    public Color Leaf(int i) => i switch { 0 => Color.Hex("#3E7A32"), 1 => Color.Hex("#4F9140"), _ => Color.Hex("#2F6A30") };
    public Color BuildingColour(int i) => i switch { 0 => Color.Hex("#C8C2B8"), 1 => Color.Hex("#8FA3B8"), 2 => Color.Hex("#D9B48A"), _ => Color.Hex("#A0A6AE") };
    public Color FlagColour(int i) => i switch { 0 => Color.Hex("#E04A3A"), 1 => Color.Hex("#FFB020"), _ => Color.Hex("#2E8BE6") };
    /// <summary>How many colours the traffic comes in.</summary>
    public const int TrafficColours = 3;
    public Material TrafficColour(int i) => new((i % TrafficColours) switch { 0 => Color.Hex("#D64541"), 1 => Color.Hex("#F2F1EF"), _ => Color.Hex("#3A7BD5") }, "Traffic");

    // ---- painted textures ----

    static Texture RoadTexture()
    {
        // u across the road, v along it (one texture every 12 m): white edge lines and a dashed centre line
        const int n = 256;
        var t = TextureFactory.Noise(n, Color.Hex("#3B3D41"), Color.Hex("#33353A"), 11, 48f, "Road");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n;
                bool edge = u is > 0.035f and < 0.06f or > 0.94f and < 0.965f;
                bool centre = u is > 0.49f and < 0.51f && y < n / 2;
                if (edge || centre) t.SetPixel(x, y, Color.Hex("#EDEDE6"));
            }
        t.MarkChanged();
        return t;
    }

    static Texture WindowsTexture(bool night)
    {
        // a facade: rows of windows on a light wall (the building's own colour tints it)
        const int n = 64;
        var t = new Texture(n, n, "Windows");
        var lit = night ? Color.Hex("#FFE6A0") : Color.Hex("#6F8FB0");
        var dark = night ? Color.Hex("#2A3448") : Color.Hex("#46607A");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool window = x % 8 is > 1 and < 7 && y % 8 is > 1 and < 6;
                t.SetPixel(x, y, window ? (((x / 8) * 7 + (y / 8) * 3) % 5 == 0 ? dark : lit) : Color.Hex("#E8E4DC"));
            }
        t.MarkChanged();
        return t;
    }

    static Texture KerbTexture()
    {
        var t = new Texture(8, 16, "Kerb");
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, y < 8 ? Color.Hex("#D8352A") : Color.Hex("#F4F4F0"));
        t.MarkChanged();
        return t;
    }

    static Texture PlankTexture()
    {
        var t = TextureFactory.Noise(64, Color.Hex("#A87848"), Color.Hex("#8A5E36"), 21, 12f, "Plank");
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                if (y % 16 == 0) t.SetPixel(x, y, Color.Hex("#5A3C22"));
        t.MarkChanged();
        return t;
    }

    static Texture CrateTexture()
    {
        var t = TextureFactory.Noise(32, Color.Hex("#B8864E"), Color.Hex("#9A6C3A"), 4, 6f, "Crate");
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                if (x < 2 || x > 29 || y < 2 || y > 29 || Math.Abs(x - y) < 2) t.SetPixel(x, y, Color.Hex("#6A4626"));
        t.MarkChanged();
        return t;
    }
}
