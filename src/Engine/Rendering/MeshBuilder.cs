using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a mesh. It has one winding rule, and every shape of the
/// engine is built through it: a triangle is stored counter-clockwise seen from the side its vertex
/// normals point to (the cross product of (b - a) and (c - a) agrees with the sum of the three
/// normals); one handed over the other way round is turned. So a shape only has to get its normals
/// right, and its faces, its lighting and its collision all agree.
/// </summary>
public sealed class MeshBuilder
{
    readonly string name;
    readonly List<Vector3> v = new(), n = new();
    readonly List<Vector2> t = new();
    readonly List<Color>? c;   // only when built with colours
    readonly List<int> idx = new();

    public MeshBuilder(string name = "Mesh", bool withColors = false) { this.name = name; if (withColors) c = new(); }

    public int VertexCount => v.Count;
    public int TriangleCount => idx.Count / 3;

    /// <summary>Adds a vertex (its normal is normalised) and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color? color = null)
    {
        v.Add(position);
        n.Add(normal.LengthSquared() > 1e-20f ? Vector3.Normalize(normal) : normal);
        t.Add(uv);
        c?.Add(color ?? Color.white);
        return v.Count - 1;
    }

    /// <summary>A triangle of three vertices, wound to face where their normals point.</summary>
    public void Triangle(int a, int b, int d)
    {
        var face = Vector3.Cross(v[b] - v[a], v[d] - v[a]);
        if (Vector3.Dot(face, n[a] + n[b] + n[d]) < 0f) (b, d) = (d, b);
        idx.Add(a); idx.Add(b); idx.Add(d);
    }

    /// <summary>A quad of four vertices in order round its edge (either way round): triangles a-b-c and a-c-d.</summary>
    public void Quad(int a, int b, int cc, int d) { Triangle(a, b, cc); Triangle(a, cc, d); }

    /// <summary>A flat triangle with its own vertices facing <paramref name="normal"/>.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 d, Vector3 normal, Vector2 uvA, Vector2 uvB, Vector2 uvC)
    {
        int s = Vertex(a, normal, uvA); Vertex(b, normal, uvB); Vertex(d, normal, uvC);
        Triangle(s, s + 1, s + 2);
    }

    /// <summary>
    /// A flat quad with its own vertices facing <paramref name="normal"/>, corners in order round its
    /// edge; the texture runs from <paramref name="uvMin"/> at a, along a-b in u, to <paramref name="uvMax"/> at c.
    /// </summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 cc, Vector3 d, Vector3 normal, Vector2 uvMin, Vector2 uvMax)
    {
        int s = Vertex(a, normal, uvMin);
        Vertex(b, normal, new(uvMax.X, uvMin.Y));
        Vertex(cc, normal, uvMax);
        Vertex(d, normal, new(uvMin.X, uvMax.Y));
        Quad(s, s + 1, s + 2, s + 3);
    }

    /// <summary>
    /// A flat polygon facing <paramref name="normal"/>: a simple outline (convex or not, either way
    /// round, lying in one plane), cut into triangles by clipping ears. Texture coordinates are the
    /// outline's position in its plane, in metres, unless <paramref name="uv"/> gives them.
    /// </summary>
    public void Polygon(IReadOnlyList<Vector3> outline, Vector3 normal, Func<Vector3, Vector2>? uv = null)
    {
        int count = outline.Count;
        if (count < 3) return;
        normal = Vector3.Normalize(normal);
        var axisU = Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        axisU = Vector3.Normalize(axisU);
        var axisV = Vector3.Cross(normal, axisU);
        var flat = new Vector2[count];
        int start = v.Count;
        for (int i = 0; i < count; i++)
        {
            flat[i] = new Vector2(Vector3.Dot(outline[i], axisU), Vector3.Dot(outline[i], axisV));
            Vertex(outline[i], normal, uv != null ? uv(outline[i]) : flat[i]);
        }
        foreach (var (a, b, d) in Triangulate(flat)) Triangle(start + a, start + b, start + d);
    }

    /// <summary>Ear clipping of a simple polygon; the triangles come out counter-clockwise in the polygon's plane.</summary>
    internal static List<(int, int, int)> Triangulate(IReadOnlyList<Vector2> p)
    {
        var result = new List<(int, int, int)>();
        var left = Enumerable.Range(0, p.Count).ToList();
        float area = 0f;
        for (int i = 0; i < p.Count; i++) area += Cross(p[i], p[(i + 1) % p.Count]);
        if (area < 0f) left.Reverse();
        static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
        static float Turn(Vector2 a, Vector2 b, Vector2 d) => Cross(b - a, d - a);
        bool Inside(Vector2 q, Vector2 a, Vector2 b, Vector2 d) => Turn(a, b, q) >= 0f && Turn(b, d, q) >= 0f && Turn(d, a, q) >= 0f;
        int guard = 0;
        while (left.Count > 3 && guard++ < 10_000)
        {
            bool clipped = false;
            for (int i = 0; i < left.Count; i++)
            {
                int ia = left[(i + left.Count - 1) % left.Count], ib = left[i], id = left[(i + 1) % left.Count];
                Vector2 a = p[ia], b = p[ib], d = p[id];
                if (Turn(a, b, d) <= 1e-9f) continue; // a reflex or straight corner is no ear
                bool empty = true;
                foreach (int k in left)
                    if (k != ia && k != ib && k != id && p[k] != a && p[k] != b && p[k] != d && Inside(p[k], a, b, d)) { empty = false; break; }
                if (!empty) continue;
                result.Add((ia, ib, id));
                left.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break; // not a simple outline: what is left is fanned below
        }
        for (int i = 1; i + 1 < left.Count; i++) result.Add((left[0], left[i], left[i + 1]));
        return result;
    }

    /// <summary>
    /// Adds a whole mesh placed by <paramref name="world"/>: positions and normals transformed, vertex
    /// colours times <paramref name="tint"/> (when this builder keeps colours). Its triangles go through
    /// the winding rule like any other, so a mirroring transform still leaves them facing out.
    /// </summary>
    public void Append(Mesh? mesh, Matrix4x4 world, Color? tint = null)
    {
        if (mesh == null) return;
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var color = tint ?? Color.white;
        int start = v.Count;
        for (int i = 0; i < mesh.vertices.Length; i++)
        {
            var nn = i < mesh.normals.Length ? Vector3.TransformNormal(mesh.normals[i], normalMatrix) : Vector3.UnitY;
            if (nn.LengthSquared() <= 1e-20f) nn = Vector3.UnitY;
            var col = mesh.colors != null && i < mesh.colors.Length ? mesh.colors[i] * color : color;
            Vertex(Vector3.Transform(mesh.vertices[i], world), nn, i < mesh.uv.Length ? mesh.uv[i] : Vector2.Zero, col);
        }
        var tri = mesh.triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3) Triangle(start + tri[i], start + tri[i + 1], start + tri[i + 2]);
    }

    public Mesh ToMesh() => new()
    {
        name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = t.ToArray(), colors = c?.ToArray(), triangles = idx.ToArray(),
    };
}
