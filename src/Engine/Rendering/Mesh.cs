using System.Numerics;

namespace Engine.Rendering;

/// <summary>Triangle mesh data: positions, normals, texture coordinates, optional vertex colours, indices.</summary>
public sealed class Mesh
{
    public string name = "Mesh";
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public Color[] colors;
    public int[] triangles = Array.Empty<int>();

    /// <summary>Bumped when the data changes so that a backend re-uploads it.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public int TriangleCount => triangles.Length / 3;

    /// <summary>An axis-aligned box centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        var m = new Mesh { name = "Box" };
        var v = new List<Vector3>(); var n = new List<Vector3>(); var t = new List<Vector2>(); var idx = new List<int>();
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            int b = v.Count;
            var c = normal * h;
            var du = u * (Vector3.Abs(u) * h).Length();
            var dw = w * (Vector3.Abs(w) * h).Length();
            v.Add(c - du - dw); v.Add(c + du - dw); v.Add(c + du + dw); v.Add(c - du + dw);
            for (int i = 0; i < 4; i++) n.Add(normal);
            t.Add(new(0, 0)); t.Add(new(1, 0)); t.Add(new(1, 1)); t.Add(new(0, 1));
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        m.vertices = v.ToArray(); m.normals = n.ToArray(); m.uv = t.ToArray(); m.triangles = idx.ToArray();
        return m;
    }
}
