using System.Numerics;

namespace Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// The mesh cut into the squares of <paramref name="size"/> metres its triangles stand in (by
    /// their centres, seen from above), one mesh per square: a backend can then leave out what lies
    /// outside the view. Triangles are kept whole; each part holds only the vertices it uses.
    /// </summary>
    public Dictionary<(int x, int z), Mesh> SplitByArea(float size)
    {
        var parts = new Dictionary<(int x, int z), (MeshBuilder b, Dictionary<int, int> map)>();
        bool colored = colors != null && colors.Length == vertices.Length;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var centre = (vertices[a] + vertices[b] + vertices[c]) / 3f;
            var key = ((int)MathF.Floor(centre.X / size), (int)MathF.Floor(centre.Z / size));
            if (!parts.TryGetValue(key, out var part)) parts[key] = part = (new MeshBuilder(name, colored), new Dictionary<int, int>());
            part.b.Triangle(Slot(part, a), Slot(part, b), Slot(part, c));
        }
        return parts.ToDictionary(p => p.Key, p => p.Value.b.ToMesh());

        int Slot((MeshBuilder b, Dictionary<int, int> map) part, int v)
        {
            if (part.map.TryGetValue(v, out int at)) return at;
            at = part.b.Vertex(vertices[v], v < normals.Length ? normals[v] : Vector3.UnitY, v < uv.Length ? uv[v] : Vector2.Zero, colored ? colors![v] : null);
            part.map[v] = at;
            return at;
        }
    }
}
