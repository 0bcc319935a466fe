using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One station along a path: where it is, which way is across it (to the right of someone travelling
/// along it) and which way its surface faces. Forward is right x up.
/// </summary>
public readonly record struct PathFrame(Vector3 position, Vector3 right, Vector3 up)
{
    public Vector3 forward => Vector3.Normalize(Vector3.Cross(right, up));

    /// <summary>A frame heading along <paramref name="forward"/> with its surface facing <paramref name="up"/> (kept as given; right is worked out).</summary>
    public static PathFrame Along(Vector3 position, Vector3 forward, Vector3 up) => new(position, Vector3.Normalize(Vector3.Cross(up, forward)), up);

    /// <summary>The point <paramref name="across"/> to the right and <paramref name="above"/> up from the frame's position.</summary>
    public Vector3 At(float across, float above) => position + right * across + up * above;

    /// <summary>This frame moved by a rigid transform (rotation and translation).</summary>
    public PathFrame Transformed(Matrix4x4 m) =>
        new(Vector3.Transform(position, m), Vector3.Normalize(Vector3.TransformNormal(right, m)), Vector3.Normalize(Vector3.TransformNormal(up, m)));
}

/// <summary>
/// A cross-section to sweep along a path, drawn in the frame's plane: x to the right, y up. It is a
/// set of strips, each a run of points with their normals that becomes one smooth band of the
/// surface (a hard edge is where one strip ends and the next begins), and an outline closing the
/// ends (none for an open section).
/// </summary>
public sealed class SweepProfile
{
    public readonly record struct Point(Vector2 position, Vector2 normal);

    public IReadOnlyList<Point[]> Strips { get; }

    /// <summary>The closed outline the end caps are cut from, or null for open ends.</summary>
    public IReadOnlyList<Vector2>? Outline { get; }

    public SweepProfile(IEnumerable<Point[]> strips, IReadOnlyList<Vector2>? outline = null)
    {
        Strips = strips.Where(s => s.Length >= 2).ToArray();
        Outline = outline;
    }

    /// <summary>
    /// The section of a solid: a closed outline (either way round) with normals pointing out of it,
    /// smooth across corners gentler than <paramref name="creaseDegrees"/> and hard at sharper ones.
    /// Strips start at the first hard corner at or after the outline's first point.
    /// </summary>
    public static SweepProfile FromOutline(IReadOnlyList<Vector2> outline, float creaseDegrees = 30f)
    {
        var pts = new List<Vector2>();
        foreach (var p in outline) if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-12f) pts.Add(p);
        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f) pts.RemoveAt(pts.Count - 1);
        int n = pts.Count;
        if (n < 3) throw new ArgumentException("An outline needs three distinct points.", nameof(outline));

        float area = 0f;
        for (int i = 0; i < n; i++) area += pts[i].X * pts[(i + 1) % n].Y - pts[(i + 1) % n].X * pts[i].Y;
        float side = area < 0f ? -1f : 1f; // counter-clockwise: the outside is to the right of each edge
        var edgeNormal = new Vector2[n];    // edge i runs from point i to point i + 1
        for (int i = 0; i < n; i++)
        {
            var d = Vector2.Normalize(pts[(i + 1) % n] - pts[i]);
            edgeNormal[i] = new Vector2(d.Y, -d.X) * side;
        }
        float creaseCos = MathF.Cos(creaseDegrees * MathUtil.Deg2Rad);
        bool Crease(int i) => Vector2.Dot(edgeNormal[(i + n - 1) % n], edgeNormal[i]) < creaseCos;

        int first = Enumerable.Range(0, n).FirstOrDefault(Crease, -1);
        var strips = new List<Point[]>();
        if (first < 0)
        {
            // smooth all round (a tube): one strip that closes on itself
            var ring = new Point[n + 1];
            for (int k = 0; k <= n; k++) ring[k] = new(pts[k % n], Vector2.Normalize(edgeNormal[(k + n - 1) % n] + edgeNormal[k % n]));
            strips.Add(ring);
        }
        else
        {
            var run = new List<Point>();
            for (int k = 0; k <= n; k++)
            {
                int i = (first + k) % n;
                bool hard = k == 0 || k == n || Crease(i);
                if (hard)
                {
                    if (run.Count > 0) { run.Add(new(pts[i], edgeNormal[(i + n - 1) % n])); strips.Add(run.ToArray()); run.Clear(); }
                    if (k < n) run.Add(new(pts[i], edgeNormal[i]));
                }
                else run.Add(new(pts[i], Vector2.Normalize(edgeNormal[(i + n - 1) % n] + edgeNormal[i])));
            }
        }
        return new SweepProfile(strips, pts);
    }

    /// <summary>A road slab: a driving surface <paramref name="width"/> wide at the frame, then its right edge, underside and left edge.</summary>
    public static SweepProfile Slab(float width, float thickness)
    {
        float hw = width / 2f;
        return FromOutline(new Vector2[] { new(-hw, 0), new(hw, 0), new(hw, -thickness), new(-hw, -thickness) });
    }

    /// <summary>
    /// A half-pipe: a flat floor <paramref name="width"/> wide at the frame, curving up on both sides
    /// through quarter circles of <paramref name="radius"/> to lips at that height, all
    /// <paramref name="thickness"/> thick. The riding surface is the first strip.
    /// </summary>
    public static SweepProfile HalfPipe(float width, float radius, float thickness, int segments = 8)
    {
        segments = Math.Max(4, segments); // keeps each step round the curve well under the crease angle
        float hw = width / 2f;
        var o = new List<Vector2>();
        void Arc(float centreX, float sign, float r, bool down)
        {
            for (int i = 0; i <= segments; i++)
            {
                float th = MathF.PI / 2f * (down ? segments - i : i) / segments;
                o.Add(new Vector2(centreX + sign * r * MathF.Sin(th), radius - r * MathF.Cos(th)));
            }
        }
        Arc(-hw, -1, radius, down: true);               // inside: left lip down to the floor
        Arc(hw, 1, radius, down: false);                // across and up to the right lip
        Arc(hw, 1, radius + thickness, down: true);     // outside: back down under the right wall
        Arc(-hw, -1, radius + thickness, down: false);  // under the floor and up to the left lip
        return FromOutline(o);
    }
}

/// <summary>
/// Paths for track pieces, as frames. Each piece starts at the origin heading +Z with its surface
/// facing +Y; <see cref="Then"/> joins pieces end to end.
/// </summary>
public static class TrackPath
{
    /// <summary>Frames at t = 0, 1/segments ... 1 of a path function.</summary>
    public static List<PathFrame> Sample(Func<float, PathFrame> path, int segments)
    {
        segments = Math.Max(1, segments);
        var frames = new List<PathFrame>(segments + 1);
        for (int i = 0; i <= segments; i++) frames.Add(path((float)i / segments));
        return frames;
    }

    public static List<PathFrame> Straight(float length, int segments = 1) =>
        Sample(t => new PathFrame(new Vector3(0, 0, length * t), Vector3.UnitX, Vector3.UnitY), segments);

    /// <summary>
    /// A level curve through <paramref name="angleDegrees"/> on a centre-line radius (positive turns
    /// right, towards +X; negative left), banked towards the inside by <paramref name="bankDegrees"/>
    /// about its centre line. Without <paramref name="segments"/> there is one every 6°.
    /// </summary>
    public static List<PathFrame> Curve(float radius, float angleDegrees, float bankDegrees = 0f, int segments = 0)
    {
        float sign = MathF.Sign(angleDegrees);
        float total = MathF.Abs(angleDegrees) * MathUtil.Deg2Rad;
        if (segments <= 0) segments = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(angleDegrees) / 6f));
        var centre = new Vector3(radius * sign, 0, 0);
        return Sample(t =>
        {
            float a = total * t;
            var pos = centre + new Vector3(-radius * sign * MathF.Cos(a), 0, radius * MathF.Sin(a));
            var fwd = new Vector3(sign * MathF.Sin(a), 0, MathF.Cos(a));
            var up = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(fwd, -sign * bankDegrees * MathUtil.Deg2Rad));
            return PathFrame.Along(pos, fwd, up);
        }, segments);
    }

    /// <summary>
    /// A kicker: over <paramref name="length"/> the road rises <paramref name="height"/>, leaving the
    /// ground level and steepening all the way to its lip (height = h t², a lip slope of 2h / length).
    /// </summary>
    public static List<PathFrame> Ramp(float length, float height, int segments = 16) => Sample(t =>
    {
        var tangent = Vector3.Normalize(new Vector3(0, 2f * height * t, length));
        return new PathFrame(new Vector3(0, height * t * t, length * t), Vector3.UnitX, new Vector3(0, tangent.Z, -tangent.Y));
    }, segments);

    /// <summary>
    /// A vertical loop: the road climbs, turns over at 2 x <paramref name="radius"/> and comes down,
    /// shifted sideways by <paramref name="sideShift"/> so that it leaves beside where it entered,
    /// heading +Z again. The surface faces the loop's centre.
    /// </summary>
    public static List<PathFrame> Loop(float radius, float sideShift = 0f, int segments = 48) => Sample(t =>
    {
        float a = t * MathF.Tau;
        float x = sideShift * (t - MathF.Sin(a) / MathF.Tau); // eases the shift in and out
        var pos = new Vector3(x, radius - radius * MathF.Cos(a), radius * MathF.Sin(a));
        float dx = sideShift * (1f - MathF.Cos(a)) / MathF.Tau;
        var fwd = Vector3.Normalize(new Vector3(dx, radius * MathF.Sin(a), radius * MathF.Cos(a)));
        var toCentre = Vector3.Normalize(new Vector3(0, radius, 0) - new Vector3(0, pos.Y, pos.Z));
        var up = Vector3.Normalize(toCentre - fwd * Vector3.Dot(toCentre, fwd));
        return PathFrame.Along(pos, fwd, up);
    }, segments);

    /// <summary>
    /// Appends a piece built from the origin to the end of <paramref name="path"/>, turned and moved so
    /// that its first frame lands on the path's last (which it replaces). Returns the path.
    /// </summary>
    public static List<PathFrame> Then(this List<PathFrame> path, IReadOnlyList<PathFrame> piece)
    {
        if (path.Count == 0) { path.AddRange(piece); return path; }
        var end = path[^1];
        var f = end.forward;
        var m = new Matrix4x4(
            end.right.X, end.right.Y, end.right.Z, 0,
            end.up.X, end.up.Y, end.up.Z, 0,
            f.X, f.Y, f.Z, 0,
            end.position.X, end.position.Y, end.position.Z, 1);
        path.RemoveAt(path.Count - 1);
        foreach (var frame in piece) path.Add(frame.Transformed(m));
        return path;
    }
}

/// <summary>Paths made lighter to draw.</summary>
public static class PathFrames
{
    /// <summary>
    /// The frames of <paramref name="frames"/> that a sweep needs to look the same: the first, the
    /// last, and every one where the path bends, tilts or twists. Frames in the middle of a straight,
    /// level run (on the line between their neighbours, turned the same way) are left out, up to
    /// <paramref name="maxSpan"/> metres at a time. A road sampled every metre then draws its
    /// straights with a few long quads instead of one a metre: a sweep of the result has the same
    /// surface, the same normals and the same texture along it.
    /// </summary>
    public static List<PathFrame> Simplified(IReadOnlyList<PathFrame> frames, float maxSpan = 60f)
    {
        var kept = new List<PathFrame>(frames.Count);
        if (frames.Count == 0) return kept;
        kept.Add(frames[0]);
        int anchor = 0;
        while (anchor < frames.Count - 1)
        {
            // extend the run from the anchor as far as every frame inside it stays on the straight
            int end = anchor + 1;
            while (end + 1 < frames.Count && Straight(frames, anchor, end + 1, maxSpan)) end++;
            kept.Add(frames[end]);
            anchor = end;
        }
        return kept;
    }

    /// <summary>
    /// Which of <paramref name="frames"/> (by index) a section reaching <paramref name="reach"/> metres
    /// to either side and <paramref name="depth"/> down needs drawn so that it stays within
    /// <paramref name="tolerance"/> metres of its place everywhere: a frame is left out where the
    /// corners of the section there lie that close to the straight line between the frames kept on
    /// either side (so a gentle curve is drawn with chords a few metres long), its surface turned by
    /// no more than a few degrees across the chord, and no chord longer than <paramref name="maxSpan"/>.
    /// The first and the last frame are always kept. Sweeps of one run with the same indices (a road
    /// and its kerbs) keep their edges together.
    /// </summary>
    public static List<int> Kept(IReadOnlyList<PathFrame> frames, float reach, float depth, float tolerance, float maxSpan = 60f)
    {
        var kept = new List<int>(frames.Count);
        if (frames.Count == 0) return kept;
        kept.Add(0);
        var along = new float[frames.Count];
        for (int i = 1; i < frames.Count; i++) along[i] = along[i - 1] + Vector3.Distance(frames[i].position, frames[i - 1].position);
        int anchor = 0;
        while (anchor < frames.Count - 1)
        {
            int end = anchor + 1;
            while (end + 1 < frames.Count && WithinTolerance(frames, along, anchor, end + 1, reach, depth, tolerance, maxSpan)) end++;
            kept.Add(end);
            anchor = end;
        }
        return kept;
    }

    /// <summary>The frames of <paramref name="frames"/> at <paramref name="indices"/>.</summary>
    public static List<PathFrame> At(IReadOnlyList<PathFrame> frames, IReadOnlyList<int> indices)
    {
        var list = new List<PathFrame>(indices.Count);
        foreach (int i in indices) list.Add(frames[i]);
        return list;
    }

    const float ChordTurn = 0.995f;     // cosine of the most a chord's surface may turn across it (about 6 degrees)

    static bool WithinTolerance(IReadOnlyList<PathFrame> frames, float[] along, int from, int to, float reach, float depth, float tolerance, float maxSpan)
    {
        var a = frames[from]; var b = frames[to];
        float span = along[to] - along[from];
        if (span > maxSpan || span < 1e-6f) return false;
        if (Vector3.Dot(a.up, b.up) < ChordTurn || Vector3.Dot(a.right, b.right) < ChordTurn) return false;
        // the chord runs the way its frames face, not sideways or back
        var chord = b.position - a.position;
        if (chord.LengthSquared() < 1e-12f || Vector3.Dot(Vector3.Normalize(chord), a.forward) < 0.9f) return false;
        ReadOnlySpan<Vector2> corners = stackalloc Vector2[] { new(-reach, 0f), new(reach, 0f), new(-reach, -depth), new(reach, -depth) };
        for (int k = from + 1; k < to; k++)
        {
            float t = (along[k] - along[from]) / span;
            var f = frames[k];
            foreach (var c in corners)
            {
                var line = Vector3.Lerp(a.At(c.X, c.Y), b.At(c.X, c.Y), t);
                if (Vector3.DistanceSquared(f.At(c.X, c.Y), line) > tolerance * tolerance) return false;
            }
        }
        return true;
    }

    const float OnLine = 0.002f;        // metres off the line between the run's ends
    const float SameWay = 0.999995f;    // cosine between the run's frames' axes (about 0.2 degrees)

    static bool Straight(IReadOnlyList<PathFrame> frames, int from, int to, float maxSpan)
    {
        var a = frames[from]; var b = frames[to];
        var along = b.position - a.position;
        float length = along.Length();
        if (length > maxSpan || length < 1e-6f) return false;
        var dir = along / length;
        for (int k = from + 1; k <= to; k++)
        {
            var f = frames[k];
            if (Vector3.Dot(f.up, a.up) < SameWay || Vector3.Dot(f.right, a.right) < SameWay) return false;
            if (k == to) break;
            var off = f.position - a.position;
            float t = Vector3.Dot(off, dir);
            if (t <= 0f || t >= length || (off - dir * t).Length() > OnLine) return false;
        }
        // the run must run the way its frames face, not sideways or back
        return Vector3.Dot(dir, a.forward) > SameWay;
    }
}

/// <summary>Shapes swept along paths: roads, curves, loops, anything with a cross-section.</summary>
public sealed partial class Mesh
{
    /// <summary>
    /// Sweeps <paramref name="profile"/> through <paramref name="frames"/>: each strip of the section
    /// becomes a band of quads, and a closed section gets flat end caps unless <paramref name="capEnds"/> is
    /// off (a circuit that ends where it starts). Texture v runs along the path, one unit every
    /// <paramref name="uvLength"/> metres of its centre line; u from 0 to 1 across each strip.
    /// </summary>
    public static Mesh Sweep(IReadOnlyList<PathFrame> frames, SweepProfile profile, float uvLength = 10f, string name = "Sweep", bool capEnds = true)
    {
        var b = new MeshBuilder(name);
        int count = frames.Count;
        if (count < 2) return b.ToMesh();
        var dist = new float[count];
        for (int i = 1; i < count; i++) dist[i] = dist[i - 1] + Vector3.Distance(frames[i].position, frames[i - 1].position);
        float vScale = 1f / MathF.Max(0.01f, uvLength);

        foreach (var strip in profile.Strips)
        {
            var across = new float[strip.Length];
            for (int j = 1; j < strip.Length; j++) across[j] = across[j - 1] + Vector2.Distance(strip[j].position, strip[j - 1].position);
            float width = MathF.Max(1e-6f, across[^1]);
            int start = b.VertexCount, row = strip.Length;
            for (int i = 0; i < count; i++)
            {
                var f = frames[i];
                for (int j = 0; j < row; j++)
                {
                    var p = strip[j];
                    b.Vertex(f.At(p.position.X, p.position.Y), f.right * p.normal.X + f.up * p.normal.Y, new(across[j] / width, dist[i] * vScale));
                }
            }
            for (int i = 0; i + 1 < count; i++)
                for (int j = 0; j + 1 < row; j++)
                {
                    int k = start + i * row + j;
                    b.Quad(k, k + 1, k + row + 1, k + row);
                }
        }

        if (capEnds && profile.Outline != null)
        {
            void Cap(PathFrame f, Vector3 awayFrom)
            {
                var normal = f.forward;
                if (Vector3.Dot(normal, f.position - awayFrom) < 0f) normal = -normal;
                b.Polygon(profile.Outline.Select(p => f.At(p.X, p.Y)).ToArray(), normal);
            }
            Cap(frames[0], frames[1].position);
            Cap(frames[^1], frames[^2].position);
        }
        return b.ToMesh();
    }

    /// <summary>A road slab <paramref name="width"/> wide and <paramref name="thickness"/> deep under the frames (see <see cref="SweepProfile.Slab"/>).</summary>
    public static Mesh Road(IReadOnlyList<PathFrame> frames, float width, float thickness, float uvLength = 10f, string name = "Road") =>
        Sweep(frames, SweepProfile.Slab(width, thickness), uvLength, name);

    /// <summary>
    /// A curved road piece starting at the origin heading +Z and turning through
    /// <paramref name="angleDegrees"/> (positive turns right, towards +X) on a centre-line radius,
    /// optionally banked towards the inside by <paramref name="bankDegrees"/>.
    /// </summary>
    public static Mesh CurvedTrack(float radius, float angleDegrees, float width, float thickness = 0.5f, int segments = 0, float bankDegrees = 0f, float uvLength = 10f) =>
        Road(TrackPath.Curve(radius, angleDegrees, bankDegrees, segments), width, thickness, uvLength, "CurvedTrack");

    /// <summary>A vertical loop of road starting at the origin heading +Z (see <see cref="TrackPath.Loop"/>); the drivable surface faces the loop's centre.</summary>
    public static Mesh Loop(float radius, float width, float thickness = 0.5f, float sideShift = 0f, int segments = 48, float uvLength = 10f) =>
        Road(TrackPath.Loop(radius, sideShift, segments), width, thickness, uvLength, "Loop");
}
