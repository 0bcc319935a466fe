using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.Ui;

/// <summary>The game's own art on the UI's shared sprite sheet.</summary>
public static class GameSprites
{
    /// <summary>A gold coin in its own colours (use a white image colour).</summary>
    public static Sprite Coin => UiSprites.Get("coin");

    /// <summary>A white plus (tint it).</summary>
    public static Sprite Plus => UiSprites.Get("plus");

    /// <summary>The HUD's lives heart and nitrous bolt, white (tint them).</summary>
    public static Sprite Heart => UiSprites.Get("hud_heart");
    public static Sprite Bolt => UiSprites.Get("hud_bolt");

    /// <summary>Paints the game's sprites into the sheet (once per process; later calls do nothing).</summary>
    public static void Define()
    {
        UiSprites.Define("plus", 64, 64, default, (x, y) =>
        {
            float bar(float a, float b) => MathF.Max(MathF.Abs(a - 32f) - 22f, MathF.Abs(b - 32f) - 6f);
            float d = MathF.Min(bar(x, y), bar(y, x)) - 1f;
            return new Color(1, 1, 1, UiSprites.Coverage(d));
        });
        UiSprites.Define("coin", 128, 128, default, (x, y) =>
        {
            var p = new Vector2(x, y);
            var cc = new Vector2(64, 64);
            float d = Vector2.Distance(p, cc);
            float outer = UiSprites.Coverage(d - 62f);
            var rim = new Color(0.80f, 0.52f, 0.06f);
            var face = Color.Lerp(new Color(1f, 0.86f, 0.25f), new Color(0.98f, 0.70f, 0.10f), (64f - y) / 128f + 0.5f);
            var col = Color.Lerp(rim, face, UiSprites.Coverage(d - 50f));
            float star = UiSprites.Polygon(p, UiSprites.StarPoints(cc, 30f, 13f, 5));
            col = Color.Lerp(col, new Color(1f, 0.95f, 0.6f), UiSprites.Coverage(star) * 0.9f);
            float shine = UiSprites.Coverage(UiSprites.Ellipse(p, new(48, 92), 16f, 8f));
            col = Color.Lerp(col, Color.white, shine * 0.35f);
            col.a = outer;
            return col;
        });
        UiSprites.Define("hud_heart", 96, 96, default, Shape(p =>
        {
            float lobes = MathF.Min(Vector2.Distance(p, new(32, 58)) - 21f, Vector2.Distance(p, new(64, 58)) - 21f);
            float point = UiSprites.Polygon(p, new Vector2[] { new(13, 52), new(48, 12), new(83, 52), new(48, 66) });
            return MathF.Min(lobes, point);
        }));
        UiSprites.Define("hud_bolt", 96, 96, default, Shape(p => UiSprites.Polygon(p, new Vector2[]
        {
            new(58, 90), new(22, 44), new(45, 44), new(36, 6), new(76, 56), new(52, 56), new(68, 90),
        }) - 1f));
    }

    /// <summary>A white shape from its signed distance (negative inside), with a soft edge.</summary>
    static Func<float, float, Color> Shape(Func<Vector2, float> sdf) => (x, y) => new Color(1, 1, 1, UiSprites.Coverage(sdf(new Vector2(x, y))));
}
