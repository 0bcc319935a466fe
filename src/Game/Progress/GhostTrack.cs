using System.Numerics;

namespace Game.Progress;

/// <summary>A part's pose in a ghost: the car body's in the world, a wheel's or the body shell's relative to the car.</summary>
public readonly record struct GhostPose(Vector3 position, Quaternion rotation);

/// <summary>
/// A recorded run drawn back as a ghost: the poses of the car's parts (part 0 the car in the world,
/// the others relative to it) at each sample, with the sample's time in seconds since the run's
/// start, and what the run was (level, car, time, and the hash of the level file it was driven on).
/// Between samples a part moves along a Hermite curve through the recorded positions and turns by
/// spherical interpolation between the recorded rotations.
/// </summary>
public sealed class GhostTrack
{
    public int mode, level, vehicle;
    /// <summary>The run's time in hundredths of a second.</summary>
    public int hundredths;
    /// <summary>Driven by the autopilot when the level was made (shipped with the level), not by the player.</summary>
    public bool author;
    /// <summary>The first 16 bytes of the SHA-256 of the level file the run was driven on.</summary>
    public byte[] levelHash = new byte[16];
    /// <summary>How many parts each sample holds.</summary>
    public int parts = 1;
    public readonly List<float> times = new();
    /// <summary>The poses, sample after sample, <see cref="parts"/> to a sample.</summary>
    public readonly List<GhostPose> poses = new();

    public int Count => times.Count;
    public float Duration => times.Count > 0 ? times[^1] : 0f;

    public GhostPose Pose(int sample, int part) => poses[sample * parts + part];

    public void Add(float time, ReadOnlySpan<GhostPose> sample)
    {
        if (sample.Length != parts) throw new ArgumentException($"a sample of this ghost has {parts} parts, not {sample.Length}");
        times.Add(time);
        foreach (var p in sample) poses.Add(p);
    }

    /// <summary>Whether the ghost was driven on the level file whose hash is <paramref name="hash"/>.</summary>
    public bool DrivenOn(ReadOnlySpan<byte> hash) => hash.SequenceEqual(levelHash);

    /// <summary>The poses of every part at <paramref name="time"/> (held at the first and last sample outside the run).</summary>
    public void Evaluate(float time, Span<GhostPose> into)
    {
        int n = times.Count;
        if (n == 0) return;
        if (time <= times[0] || n == 1) { for (int p = 0; p < parts; p++) into[p] = Pose(0, p); return; }
        if (time >= times[n - 1]) { for (int p = 0; p < parts; p++) into[p] = Pose(n - 1, p); return; }
        int i = times.BinarySearch(time);
        if (i < 0) i = ~i - 1;                   // the sample at or before the time
        if (i >= n - 1) i = n - 2;
        float t0 = times[i], t1 = times[i + 1], h = t1 - t0;
        float s = h > 0f ? (time - t0) / h : 0f;
        if (Jumps(i))
        {
            // the car was put back on a save point: the ghost waits where it was, then is there
            for (int p = 0; p < parts; p++) into[p] = Pose(i, p);
            return;
        }
        for (int p = 0; p < parts; p++)
        {
            var a = Pose(i, p);
            var b = Pose(i + 1, p);
            var m0 = Tangent(i, p) * h;
            var m1 = Tangent(i + 1, p) * h;
            into[p] = new GhostPose(Hermite(a.position, m0, b.position, m1, s), Quaternion.Slerp(a.rotation, b.rotation, s));
        }
    }

    /// <summary>Faster than any car goes: a move between two samples at this speed or more is the car put back somewhere.</summary>
    public const float MaxSpeed = 150f;

    /// <summary>Whether the car was put back somewhere between sample <paramref name="i"/> and the next.</summary>
    public bool Jumps(int i)
    {
        if (i < 0 || i + 1 >= times.Count) return false;
        float h = times[i + 1] - times[i];
        return Vector3.Distance(Pose(i, 0).position, Pose(i + 1, 0).position) > MaxSpeed * h + 2f;
    }

    /// <summary>The velocity at a sample: the slope across its neighbours (one-sided at the ends and beside a jump).</summary>
    Vector3 Tangent(int i, int part)
    {
        int lo = i > 0 && !Jumps(i - 1) ? i - 1 : i;
        int hi = i + 1 < times.Count && !Jumps(i) ? i + 1 : i;
        float dt = times[hi] - times[lo];
        return dt > 1e-6f ? (Pose(hi, part).position - Pose(lo, part).position) / dt : Vector3.Zero;
    }

    /// <summary>The cubic Hermite curve from p0 to p1 with the tangents m0, m1 (scaled to the interval), at s in 0..1.</summary>
    public static Vector3 Hermite(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1, float s)
    {
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * p0 + (s3 - 2f * s2 + s) * m0 + (-2f * s3 + 3f * s2) * p1 + (s3 - s2) * m1;
    }
}
