using System.Numerics;

namespace Engine;

/// <summary>The game's random numbers: one shared generator, seeded afresh at every boot (tests may pin the seed).</summary>
public static class Dice
{
    static System.Random rng = new();

    static Dice() => EngineStatics.RegisterReset(() => rng = new System.Random());

    /// <summary>Makes the following draws repeat (tests).</summary>
    public static void Seed(int seed) => rng = new System.Random(seed);

    /// <summary>A whole number from <paramref name="min"/> up to but not including <paramref name="max"/> (min when the range is empty).</summary>
    public static int Range(int min, int max) => max > min ? rng.Next(min, max) : min;

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => min + (float)rng.NextDouble() * (max - min);

    /// <summary>0 to 1.</summary>
    public static float Value => (float)rng.NextDouble();

    /// <summary>A point inside the unit sphere, evenly spread.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }
}
