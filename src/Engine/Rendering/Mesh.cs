using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, optional vertex colours, indices.
/// Triangles wind counter-clockwise seen from their front in right-handed terms: the cross product
/// of (v1 - v0) and (v2 - v0) points out of the front face, the way the vertex normals point.
/// The shapes (MeshShapes.cs, MeshSweep.cs) are all made by <see cref="MeshBuilder"/>, which
/// keeps to this.
/// </summary>
public sealed partial class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    /// <summary>Vertex colours, one per vertex, or none.</summary>
    public Color[]? colors;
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

    /// <summary>A mesh from positions and triangles; normals from the faces (flat, each triangle its own vertices, when <paramref name="flat"/>).</summary>
    public static Mesh FromTriangles(Vector3[] positions, int[] triangles, Vector2[]? uvs = null, Color[]? vertexColors = null, bool flat = false)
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
                if (vertexColors != null) m.colors![i] = vertexColors[triangles[i]];   // made above for the colours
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
        var b = new MeshBuilder(name, withColors: true);
        foreach (var (mesh, world, color) in parts) b.Append(mesh, world, color);
        return b.ToMesh();
    }
}
