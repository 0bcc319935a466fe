using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.Scenes;

/// <summary>The HUD's own icons on the UI's shared sheet: the lives heart and the nitrous bolt.</summary>
public static class HudSprites
{
    public static Sprite Heart => UiSprites.Get("hud_heart");
    public static Sprite Bolt => UiSprites.Get("hud_bolt");

    /// <summary>Paints the icons into the sheet (later calls keep the first painting).</summary>
    public static void Define()
    {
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

    static Func<float, float, Color> Shape(Func<Vector2, float> sdf) => (x, y) => new Color(1, 1, 1, UiSprites.Coverage(sdf(new Vector2(x, y))));
}
