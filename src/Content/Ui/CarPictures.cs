using System.Numerics;
using Content.Data;
using Engine;
using Engine.UI;
using VehicleKit;

namespace Content.Ui;

/// <summary>
/// A side-on picture of each car of the catalogue, in its own colours, on the UI's shared sheet: for
/// the gift days that give a car, the unlock message and anywhere a car is shown without its model.
/// </summary>
public static class CarPictures
{
    public const int Width = 192, Height = 96;
    const float Unit = 256f / Width; // the outlines below are drawn on a 256 x 128 grid

    /// <summary>The picture of car <paramref name="vehicle"/> (the plain white sprite for a number the catalogue does not have).</summary>
    public static Sprite For(int vehicle) => UiSprites.Get("car_" + vehicle);

    const float WheelY = 30f, WheelR = 23f;

    // body and glass outlines, from the lower-left of a 256 x 128 picture, nose to the right
    static (Vector2[] body, Vector2[] glass, float rearWheel, float frontWheel) Outline(VehicleShape shape) => shape switch
    {
        VehicleShape.Coupe => (P(8, 30, 10, 56, 60, 64, 110, 94, 170, 96, 212, 66, 248, 60, 250, 34, 240, 28), P(118, 68, 124, 88, 166, 90, 196, 68), 60, 200),
        VehicleShape.Pickup => (P(8, 28, 8, 72, 120, 74, 132, 110, 196, 110, 214, 76, 248, 72, 250, 30), P(140, 78, 146, 102, 192, 102, 206, 78), 56, 200),
        VehicleShape.Muscle => (P(6, 30, 8, 64, 36, 68, 82, 96, 140, 96, 166, 70, 250, 64, 250, 32), P(90, 70, 94, 88, 136, 88, 156, 70), 58, 204),
        VehicleShape.Wedge => (P(6, 30, 8, 56, 40, 62, 110, 92, 168, 92, 250, 56, 250, 32), P(116, 68, 122, 86, 164, 86, 206, 64), 60, 202),
        VehicleShape.Rally => (P(6, 30, 6, 66, 4, 82, 30, 82, 44, 70, 86, 104, 170, 106, 206, 72, 248, 66, 250, 32), P(92, 72, 98, 98, 166, 100, 192, 72), 58, 200),
        VehicleShape.Van => (P(8, 28, 8, 108, 178, 110, 226, 76, 250, 70, 250, 30), P(120, 76, 120, 102, 176, 102, 212, 76), 52, 204),
        VehicleShape.Sports => (P(6, 30, 8, 52, 70, 58, 118, 86, 178, 86, 226, 60, 252, 54, 252, 32), P(124, 62, 130, 80, 174, 80, 206, 62), 62, 204),
        _ => (P(10, 30, 10, 64, 40, 70, 82, 104, 176, 106, 212, 74, 246, 68, 248, 36, 240, 30), P(90, 72, 96, 98, 170, 100, 196, 74), 58, 198),
    };

    static Vector2[] P(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++) v[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return v;
    }

    /// <summary>Paints every car's picture into the sheet (once per process).</summary>
    public static void Define()
    {
        for (int i = 0; i < VehicleCatalog.All.Count; i++)
        {
            var paint = Painter(i);
            UiSprites.Define("car_" + i, Width, Height, default, (px, py) => paint(new Vector2(px * Unit, py * Unit), Unit));
        }
    }

    /// <summary>
    /// The painter of car <paramref name="vehicle"/>'s picture: the colour at a point of the 256 x 128
    /// grid (from the lower-left, nose to the right), for a picture of <c>unit</c> grid steps a pixel
    /// (its edges are soft over one pixel). The sheet's pictures and the game's icon are painted with it.
    /// </summary>
    public static Func<Vector2, float, Color> Painter(int vehicle)
    {
        var look = VehicleCatalog.All[vehicle].Look;
        var (body, glass, rear, front) = Outline(look.shape);
        var bodyColor = look.body;
        var glassColor = Color.Lerp(look.cabin, new Color(0.55f, 0.7f, 0.85f), 0.35f);
        var tyre = new Color(0.08f, 0.08f, 0.09f);
        var rim = look.rim;
        var shade = Color.Lerp(bodyColor, Color.black, 0.35f);
        return (p, unit) =>
        {
            float y = p.Y;
            float b = UiSprites.Polygon(p, body);
            float g = UiSprites.Polygon(p, glass);
            float wr = MathF.Min(Vector2.Distance(p, new Vector2(rear, WheelY)), Vector2.Distance(p, new Vector2(front, WheelY)));
            // the body, a darker sill line, the glass
            var col = Color.Lerp(shade, bodyColor, Math.Clamp((y - 34f) / 10f, 0f, 1f));
            col = Color.Lerp(col, Color.Lerp(bodyColor, Color.white, 0.25f), UiSprites.Coverage(MathF.Abs(y - 58f) - 1.2f) * 0.5f);
            col = Color.Lerp(col, glassColor, UiSprites.Coverage(g / unit));
            float a = UiSprites.Coverage(b / unit);
            // arches cut the body around the wheels, then the tyres and rims on top
            a *= 1f - UiSprites.Coverage((wr - (WheelR + 4f)) / unit);
            float wheel = UiSprites.Coverage((wr - WheelR) / unit);
            var wc = Color.Lerp(tyre, rim, UiSprites.Coverage((wr - WheelR * 0.55f) / unit));
            wc = Color.Lerp(wc, tyre, UiSprites.Coverage((wr - WheelR * 0.18f) / unit));
            col = Color.Lerp(col, wc, wheel);
            col.a = MathF.Max(a, wheel);
            return col;
        };
    }
}
