using System.Numerics;

namespace Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// The mesh placed by <paramref name="world"/> and cut into the squares of <paramref name="size"/>
    /// metres its triangles stand in (by their centres, seen from above), one mesh per square: a
    /// backend can then leave out what lies outside the view. Triangles are kept whole; each part holds
    /// only the vertices it uses, in world space, with <paramref name="tint"/> baked into their colours
    /// (as <see cref="Combine"/> bakes a part's colour); without a tint the colours stay as they are.
    /// </summary>
    public Dictionary<(int x, int z), Mesh> SplitByArea(float size, Matrix4x4? world = null, Color? tint = null)
    {
        var m = world ?? Matrix4x4.Identity;
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var placed = new Vector3[vertices.Length];
        for (int i = 0; i < placed.Length; i++) placed[i] = Vector3.Transform(vertices[i], m);

        // the triangles of each square, by their first index
        var cells = new Dictionary<(int x, int z), List<int>>();
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            var centre = (placed[triangles[i]] + placed[triangles[i + 1]] + placed[triangles[i + 2]]) / 3f;
            var key = ((int)MathF.Floor(centre.X / size), (int)MathF.Floor(centre.Z / size));
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<int>();
            list.Add(i);
        }

        bool hasColors = colors != null && colors.Length == vertices.Length;
        bool withColors = hasColors || tint != null;
        var remap = new int[vertices.Length];
        Array.Fill(remap, -1);
        var used = new List<int>();
        var parts = new Dictionary<(int x, int z), Mesh>(cells.Count);
        foreach (var (key, list) in cells)
        {
            var b = new MeshBuilder(name, withColors);
            foreach (int i in list)
                b.Triangle(Slot(b, triangles[i]), Slot(b, triangles[i + 1]), Slot(b, triangles[i + 2]));
            foreach (int v in used) remap[v] = -1;
            used.Clear();
            parts[key] = b.ToMesh();
        }
        return parts;

        int Slot(MeshBuilder b, int v)
        {
            if (remap[v] >= 0) return remap[v];
            var n = v < normals.Length ? Vector3.TransformNormal(normals[v], normalMatrix) : Vector3.UnitY;
            if (n.LengthSquared() <= 1e-20f) n = Vector3.UnitY;
            Color? c = !withColors ? null : hasColors ? colors![v] * (tint ?? Color.white) : tint;
            remap[v] = b.Vertex(placed[v], n, v < uv.Length ? uv[v] : Vector2.Zero, c);
            used.Add(v);
            return remap[v];
        }
    }
}
