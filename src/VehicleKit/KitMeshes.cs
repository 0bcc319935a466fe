using System.Numerics;
using Engine.Rendering;

namespace VehicleKit;

/// <summary>The few mesh shapes a car is made of, built here so the kit needs nothing else.</summary>
internal static class KitMeshes
{
    /// <summary>A closed cylinder around the X axis (a tyre or a rim), centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float width, int segments = 20)
    {
        var v = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        float hw = width / 2f;
        for (int side = -1; side <= 1; side += 2)
        {
            // cap
            int centre = v.Count;
            var normal = new Vector3(side, 0, 0);
            v.Add(new Vector3(side * hw, 0, 0)); n.Add(normal); uv.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++)
            {
                float a = i * 2f * MathF.PI / segments;
                v.Add(new Vector3(side * hw, MathF.Cos(a) * radius, MathF.Sin(a) * radius)); n.Add(normal);
                uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            for (int i = 0; i < segments; i++) AddFacing(v, idx, normal, centre, centre + 1 + i, centre + 2 + i);
        }
        // tread
        int start = v.Count;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * 2f * MathF.PI / segments;
            var dir = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            v.Add(new Vector3(-hw, 0, 0) + dir * radius); n.Add(dir); uv.Add(new Vector2(0, i / (float)segments));
            v.Add(new Vector3(hw, 0, 0) + dir * radius); n.Add(dir); uv.Add(new Vector2(1, i / (float)segments));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = start + i * 2;
            AddFacing(v, idx, n[a], a, a + 1, a + 3);
            AddFacing(v, idx, n[a], a, a + 3, a + 2);
        }
        return new Mesh { name = "Cylinder", vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = idx.ToArray() };
    }

    /// <summary>Adds a triangle wound counter-clockwise about <paramref name="normal"/>, the engine's front-face order.</summary>
    static void AddFacing(List<Vector3> v, List<int> idx, Vector3 normal, int a, int b, int c)
    {
        var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (Vector3.Dot(face, normal) < 0f) (b, c) = (c, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
    }
}
