using System.Numerics;
using Engine;
using Engine.UI;

namespace Content.Ui;

/// <summary>
/// The game's icon, painted by the UI's own painter at any size: a loop in the game's orange on a
/// deep blue tile, with the first car of the garage driving through it. The desktop's icons and the
/// Windows program's icon are painted from it.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes of the icons a package carries, in pixels (square).</summary>
    public static readonly int[] Sizes = { 16, 24, 32, 48, 64, 128, 256, 512 };

    const float Design = 512f;            // the icon is laid out on a 512 x 512 grid, from the lower-left
    const float CarWidth = 330f;          // the car picture's width on that grid
    static readonly Vector2 CarAt = new(91f, 86f);   // lower-left corner of the car picture

    /// <summary>The icon, <paramref name="size"/> pixels square, as RGBA bytes row by row from the top.</summary>
    public static byte[] Paint(int size)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size), size, "An icon has at least one pixel.");
        var car = CarPictures.Painter(0);
        float unit = Design / size;                  // grid steps per pixel
        float carUnit = 256f / CarWidth;             // the car's grid steps per icon grid step
        var top = Color.Hex("#2466B8");
        var bottom = Palette.Deep;
        var loop = Palette.Accent;
        var rgba = new byte[size * size * 4];
        for (int row = 0; row < size; row++)
            for (int col = 0; col < size; col++)
            {
                var p = new Vector2((col + 0.5f) * unit, (size - row - 0.5f) * unit);
                // the tile: rounded, darker towards the bottom
                float tile = UiSprites.RoundBox(p, new Vector2(256f, 256f), new Vector2(244f, 244f), 100f) / unit;
                var c = Color.Lerp(bottom, top, p.Y / Design);
                // the loop, a thick ring standing on the road, lighter on its inner edge
                float ringDistance = Vector2.Distance(p, new Vector2(256f, 272f));
                float ring = (MathF.Abs(ringDistance - 148f) - 26f) / unit;
                var loopColour = Color.Lerp(loop, Color.Lerp(loop, Color.white, 0.45f), Math.Clamp((148f - ringDistance) / 26f, 0f, 1f));
                c = Color.Lerp(c, loopColour, UiSprites.Coverage(ring));
                // the road under it
                float road = (MathF.Abs(p.Y - 100f) - 14f) / unit;
                c = Color.Lerp(c, Color.Hex("#0B1220"), UiSprites.Coverage(MathF.Max(road, (MathF.Abs(p.X - 256f) - 200f) / unit)));
                // the car, on the road at the loop's foot
                var onCar = (p - CarAt) * carUnit;
                if (onCar.X > -4f && onCar.X < 260f && onCar.Y > -4f && onCar.Y < 132f)
                {
                    var paint = car(onCar, unit * carUnit);
                    c = Color.Lerp(c, paint.WithAlpha(1f), paint.a);
                }
                float alpha = UiSprites.Coverage(tile);
                int i = (row * size + col) * 4;
                rgba[i] = Byte(c.r);
                rgba[i + 1] = Byte(c.g);
                rgba[i + 2] = Byte(c.b);
                rgba[i + 3] = Byte(alpha);
            }
        return rgba;
    }

    static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
