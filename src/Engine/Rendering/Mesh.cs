using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, optional vertex colours, indices.
/// Triangles wind counter-clockwise seen from their front in right-handed terms: the cross product
/// of (v1 - v0) and (v2 - v0) points out of the front face. The factories below all follow this.
/// </summary>
public sealed partial class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public Color[] colors;
    public int[] triangles = Array.Empty<int>();

    /// <summary>Bumped when the data changes so that a backend re-uploads it.</summary>
    public int Version { get; private set; }
    public void MarkChanged() { Version++; boundsValid = false; }

    public int TriangleCount => triangles.Length / 3;
    public int VertexCount => vertices.Length;

    Bounds cachedBounds;
    bool boundsValid;

    /// <summary>Bounds of the vertices in the mesh's own space.</summary>
    public Bounds bounds
    {
        get
        {
            if (boundsValid) return cachedBounds;
            if (vertices.Length == 0) { cachedBounds = default; boundsValid = true; return cachedBounds; }
            var mn = new Vector3(float.MaxValue); var mx = new Vector3(float.MinValue);
            foreach (var v in vertices) { mn = Vector3.Min(mn, v); mx = Vector3.Max(mx, v); }
            cachedBounds = Bounds.MinMax(mn, mx);
            boundsValid = true;
            return cachedBounds;
        }
    }

    /// <summary>Normals from the faces, averaged over the triangles that share a vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkChanged();
    }

    /// <summary>An axis-aligned box centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        var b = new Builder("Box");
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            var c = normal * h;
            var du = u * (Vector3.Abs(u) * h).Length();
            var dw = w * (Vector3.Abs(w) * h).Length();
            b.Quad(c - du - dw, c + du - dw, c + du + dw, c - du + dw, normal, new(0, 0), new(1, 1));
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return b.ToMesh();
    }

    /// <summary>A flat rectangle in the XZ plane facing up, centred on the origin, with texture coordinates repeating every <paramref name="uvTile"/> units.</summary>
    public static Mesh Plane(float width, float depth, int subdivisions = 1, float uvTile = 0f)
    {
        var b = new Builder("Plane");
        int n = Math.Max(1, subdivisions);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float x0 = -width / 2 + width * x / n, x1 = -width / 2 + width * (x + 1) / n;
                float z0 = -depth / 2 + depth * z / n, z1 = -depth / 2 + depth * (z + 1) / n;
                Vector2 uv0 = uvTile > 0 ? new(x0 / uvTile, z0 / uvTile) : new((float)x / n, (float)z / n);
                Vector2 uv1 = uvTile > 0 ? new(x1 / uvTile, z1 / uvTile) : new((float)(x + 1) / n, (float)(z + 1) / n);
                b.Quad(new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0), Vector3.UnitY, uv0, uv1, swapUv: true);
            }
        return b.ToMesh();
    }

    /// <summary>An upright cylinder (along Y) centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24)
    {
        var b = new Builder("Cylinder");
        segments = Math.Max(3, segments);
        float h = height / 2f;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)); var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            // side, smooth
            int s = b.Count;
            b.Vertex(d0 * radius + new Vector3(0, -h, 0), d0, new((float)i / segments, 0));
            b.Vertex(d1 * radius + new Vector3(0, -h, 0), d1, new((float)(i + 1) / segments, 0));
            b.Vertex(d1 * radius + new Vector3(0, h, 0), d1, new((float)(i + 1) / segments, 1));
            b.Vertex(d0 * radius + new Vector3(0, h, 0), d0, new((float)i / segments, 1));
            b.Tri(s, s + 1, s + 2); b.Tri(s, s + 2, s + 3);
            // caps
            int t = b.Count;
            b.Vertex(new(0, h, 0), Vector3.UnitY, new(0.5f, 0.5f));
            b.Vertex(d0 * radius + new Vector3(0, h, 0), Vector3.UnitY, new(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
            b.Vertex(d1 * radius + new Vector3(0, h, 0), Vector3.UnitY, new(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
            b.Tri(t, t + 1, t + 2);
            int u = b.Count;
            b.Vertex(new(0, -h, 0), -Vector3.UnitY, new(0.5f, 0.5f));
            b.Vertex(d1 * radius + new Vector3(0, -h, 0), -Vector3.UnitY, new(0.5f + d1.X / 2, 0.5f + d1.Z / 2));
            b.Vertex(d0 * radius + new Vector3(0, -h, 0), -Vector3.UnitY, new(0.5f + d0.X / 2, 0.5f + d0.Z / 2));
            b.Tri(u, u + 1, u + 2);
        }
        return b.ToMesh();
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        var b = new Builder("Sphere");
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(th));
                b.Vertex(n * radius, n, new((float)s / segments, 1f - (float)r / rings));
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * row + s, c = a + row;
                if (r > 0) b.Tri(a, c, a + 1);
                if (r < rings - 1) b.Tri(a + 1, c, c + 1);
            }
        return b.ToMesh();
    }

    /// <summary>A wedge: its top rises along +Z from 0 at the back edge to <paramref name="height"/> at the front; centred on X and Z, bottom at y 0.</summary>
    public static Mesh Ramp(float width, float length, float height)
    {
        var b = new Builder("Ramp");
        float w = width / 2, l = length / 2;
        Vector3 bl = new(-w, 0, -l), br = new(w, 0, -l), fl = new(-w, 0, l), fr = new(w, 0, l), tl = new(-w, height, l), tr = new(w, height, l);
        var slopeN = Vector3.Normalize(new Vector3(0, length, -height));
        b.Quad(bl, tl, tr, br, slopeN, new(0, 0), new(1, 1));                 // slope
        b.Quad(fr, tr, tl, fl, Vector3.UnitZ, new(0, 0), new(1, 1));           // front wall
        b.Quad(bl, br, fr, fl, -Vector3.UnitY, new(0, 0), new(1, 1));          // bottom
        int s = b.Count;                                                         // sides
        b.Vertex(bl, -Vector3.UnitX, new(0, 0)); b.Vertex(fl, -Vector3.UnitX, new(1, 0)); b.Vertex(tl, -Vector3.UnitX, new(1, 1));
        b.Tri(s, s + 1, s + 2);
        s = b.Count;
        b.Vertex(br, Vector3.UnitX, new(0, 0)); b.Vertex(tr, Vector3.UnitX, new(1, 1)); b.Vertex(fr, Vector3.UnitX, new(1, 0));
        b.Tri(s, s + 1, s + 2);
        return b.ToMesh();
    }

    /// <summary>A frame along a path: its position, forward direction and the road's up direction.</summary>
    public readonly record struct PathFrame(Vector3 position, Vector3 forward, Vector3 up);

    /// <summary>
    /// A road swept along a path (t from 0 to 1): a top surface <paramref name="width"/> wide, sides
    /// and a bottom <paramref name="thickness"/> below. Texture v runs along the length, one unit
    /// every <paramref name="uvLength"/> metres; u across the road.
    /// </summary>
    public static Mesh Sweep(Func<float, PathFrame> path, int segments, float width, float thickness, float uvLength = 10f, string name = "Track")
    {
        var b = new Builder(name);
        segments = Math.Max(1, segments);
        var frames = new PathFrame[segments + 1];
        var dist = new float[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            frames[i] = path((float)i / segments);
            if (i > 0) dist[i] = dist[i - 1] + Vector3.Distance(frames[i].position, frames[i - 1].position);
        }
        void Strip(Func<PathFrame, Vector3> a, Func<PathFrame, Vector3> c, Func<PathFrame, Vector3> normal, float u0, float u1)
        {
            int start = b.Count;
            for (int i = 0; i <= segments; i++)
            {
                var f = frames[i];
                float v = dist[i] / MathF.Max(0.01f, uvLength);
                var n = normal(f);
                b.Vertex(a(f), n, new(u0, v));
                b.Vertex(c(f), n, new(u1, v));
            }
            for (int i = 0; i < segments; i++)
            {
                int k = start + i * 2;
                b.Tri(k, k + 2, k + 3); b.Tri(k, k + 3, k + 1);
            }
        }
        Vector3 Right(PathFrame f) => Vector3.Normalize(Vector3.Cross(f.up, f.forward));
        float hw = width / 2;
        // top: from the left edge to the right edge, facing up
        Strip(f => f.position - Right(f) * hw, f => f.position + Right(f) * hw, f => f.up, 0, 1);
        // bottom, facing down
        Strip(f => f.position + Right(f) * hw - f.up * thickness, f => f.position - Right(f) * hw - f.up * thickness, f => -f.up, 0, 1);
        // right side and left side
        Strip(f => f.position + Right(f) * hw, f => f.position + Right(f) * hw - f.up * thickness, Right, 0, 0.1f);
        Strip(f => f.position - Right(f) * hw - f.up * thickness, f => f.position - Right(f) * hw, f => -Right(f), 0, 0.1f);
        // end caps
        void Cap(PathFrame f, Vector3 n)
        {
            var r = Right(f) * hw; var d = f.up * thickness;
            bool front = Vector3.Dot(n, f.forward) > 0;
            Vector3 a = f.position - r, c = f.position + r, e = f.position + r - d, g = f.position - r - d;
            if (front) b.Quad(g, e, c, a, n, new(0, 0), new(1, 0.1f)); else b.Quad(a, c, e, g, n, new(0, 0), new(1, 0.1f));
        }
        Cap(frames[0], -frames[0].forward);
        Cap(frames[^1], frames[^1].forward);
        return b.ToMesh();
    }

    /// <summary>
    /// A curved road piece starting at the origin heading +Z and turning through
    /// <paramref name="angleDegrees"/> (positive turns right, towards +X) on a centre-line radius,
    /// optionally banked towards the inside by <paramref name="bankDegrees"/>.
    /// </summary>
    public static Mesh CurvedTrack(float radius, float angleDegrees, float width, float thickness = 0.5f, int segments = 0, float bankDegrees = 0f, float uvLength = 10f)
    {
        float sign = MathF.Sign(angleDegrees);
        float total = MathF.Abs(angleDegrees) * MathUtil.Deg2Rad;
        if (segments <= 0) segments = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(angleDegrees) / 6f));
        var centre = new Vector3(radius * sign, 0, 0);
        return Sweep(t =>
        {
            float a = total * t;
            var pos = centre + new Vector3(-radius * sign * MathF.Cos(a), 0, radius * MathF.Sin(a));
            var fwd = new Vector3(sign * MathF.Sin(a), 0, MathF.Cos(a));
            var up = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(fwd, -sign * bankDegrees * MathUtil.Deg2Rad));
            return new PathFrame(pos, fwd, up);
        }, segments, width, thickness, uvLength, "CurvedTrack");
    }

    /// <summary>
    /// A vertical loop starting at the origin heading +Z: the road climbs, turns over at
    /// 2 x <paramref name="radius"/> and comes down, shifted sideways by <paramref name="sideShift"/>
    /// so that it leaves beside where it entered. The drivable surface faces the loop's centre.
    /// </summary>
    public static Mesh Loop(float radius, float width, float thickness = 0.5f, float sideShift = 0f, int segments = 48, float uvLength = 10f)
    {
        return Sweep(t =>
        {
            float a = t * MathF.Tau;
            float x = sideShift * (t - MathF.Sin(a) / MathF.Tau); // eases the shift in and out
            var pos = new Vector3(x, radius - radius * MathF.Cos(a), radius * MathF.Sin(a));
            float dx = sideShift * (1f - MathF.Cos(a)) / MathF.Tau;
            var fwd = Vector3.Normalize(new Vector3(dx, radius * MathF.Sin(a), radius * MathF.Cos(a)));
            var toCentre = Vector3.Normalize(new Vector3(0, radius, 0) - new Vector3(0, pos.Y, pos.Z));
            var up = Vector3.Normalize(toCentre - fwd * Vector3.Dot(toCentre, fwd));
            return new PathFrame(pos, fwd, up);
        }, segments, width, thickness, uvLength, "Loop");
    }

    /// <summary>A mesh from positions and triangles; normals from the faces (flat, each triangle its own vertices, when <paramref name="flat"/>).</summary>
    public static Mesh FromTriangles(Vector3[] positions, int[] triangles, Vector2[] uvs = null, Color[] vertexColors = null, bool flat = false)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("The triangle list is not a multiple of three.");
        foreach (var i in triangles)
            if (i < 0 || i >= positions.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {i} is outside the {positions.Length} vertices.");
        var m = new Mesh { name = "Mesh" };
        if (flat)
        {
            int n = triangles.Length;
            m.vertices = new Vector3[n]; m.uv = new Vector2[n]; m.triangles = new int[n];
            if (vertexColors != null) m.colors = new Color[n];
            for (int i = 0; i < n; i++)
            {
                m.vertices[i] = positions[triangles[i]];
                m.uv[i] = uvs != null ? uvs[triangles[i]] : Vector2.Zero;
                if (vertexColors != null) m.colors[i] = vertexColors[triangles[i]];
                m.triangles[i] = i;
            }
        }
        else
        {
            m.vertices = (Vector3[])positions.Clone();
            m.triangles = (int[])triangles.Clone();
            m.uv = uvs != null ? (Vector2[])uvs.Clone() : new Vector2[positions.Length];
            m.colors = vertexColors != null ? (Color[])vertexColors.Clone() : null;
        }
        m.RecalculateNormals();
        return m;
    }

    /// <summary>
    /// Merges meshes placed by world matrices into one, baking each part's colour into the vertex
    /// colours (so parts of different colours can share one draw).
    /// </summary>
    public static Mesh Combine(IEnumerable<(Mesh mesh, Matrix4x4 world, Color color)> parts, string name = "Combined")
    {
        var b = new Builder(name, withColors: true);
        foreach (var (mesh, world, color) in parts)
        {
            if (mesh == null) continue;
            Matrix4x4.Invert(world, out var inv);
            var nm = Matrix4x4.Transpose(inv);
            bool mirrored = world.GetDeterminant() < 0;
            int start = b.Count;
            for (int i = 0; i < mesh.vertices.Length; i++)
            {
                var n = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], nm) : Vector3.UnitY;
                n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                var c = mesh.colors != null && i < mesh.colors.Length ? mesh.colors[i] * color : color;
                b.Vertex(Vector3.Transform(mesh.vertices[i], world), n, i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero, c);
            }
            var t = mesh.triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
                if (mirrored) b.Tri(start + t[i], start + t[i + 2], start + t[i + 1]);
                else b.Tri(start + t[i], start + t[i + 1], start + t[i + 2]);
        }
        return b.ToMesh();
    }

    /// <summary>Collects vertices and triangles for a mesh.</summary>
    public sealed class Builder
    {
        readonly string name;
        readonly List<Vector3> v = new(), n = new();
        readonly List<Vector2> t = new();
        readonly List<Color> c;
        readonly List<int> idx = new();

        public Builder(string name = "Mesh", bool withColors = false) { this.name = name; if (withColors) c = new(); }

        public int Count => v.Count;

        public int Vertex(Vector3 p, Vector3 normal, Vector2 uv, Color? color = null)
        {
            v.Add(p); n.Add(normal); t.Add(uv);
            c?.Add(color ?? Color.white);
            return v.Count - 1;
        }

        public void Tri(int a, int b, int d) { idx.Add(a); idx.Add(b); idx.Add(d); }

        /// <summary>A quad a-b-c-d counter-clockwise seen from the front.</summary>
        public void Quad(Vector3 a, Vector3 b, Vector3 cc, Vector3 d, Vector3 normal, Vector2 uvMin, Vector2 uvMax, bool swapUv = false)
        {
            int s = v.Count;
            Vertex(a, normal, uvMin);
            Vertex(b, normal, swapUv ? new(uvMin.X, uvMax.Y) : new(uvMax.X, uvMin.Y));
            Vertex(cc, normal, uvMax);
            Vertex(d, normal, swapUv ? new(uvMax.X, uvMin.Y) : new(uvMin.X, uvMax.Y));
            Tri(s, s + 1, s + 2); Tri(s, s + 2, s + 3);
        }

        public Mesh ToMesh() => new()
        {
            name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = t.ToArray(), colors = c?.ToArray(), triangles = idx.ToArray(),
        };
    }
}
