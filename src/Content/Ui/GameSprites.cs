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
    }
}
