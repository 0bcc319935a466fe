using System.Numerics;

namespace Engine.Rendering;

/// <summary>An axis of a shape in its own space.</summary>
public enum MeshAxis { X, Y, Z }

/// <summary>The solid shapes: boxes, planes, cylinders, spheres, ramps. All centred on the origin unless said.</summary>
public sealed partial class Mesh
{
    /// <summary>An axis-aligned box centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        var b = new MeshBuilder("Box");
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
        var b = new MeshBuilder("Plane");
        int n = Math.Max(1, subdivisions);
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                float x0 = -width / 2 + width * x / n, x1 = -width / 2 + width * (x + 1) / n;
                float z0 = -depth / 2 + depth * z / n, z1 = -depth / 2 + depth * (z + 1) / n;
                Vector2 uv0 = uvTile > 0 ? new(x0 / uvTile, z0 / uvTile) : new((float)x / n, (float)z / n);
                Vector2 uv1 = uvTile > 0 ? new(x1 / uvTile, z1 / uvTile) : new((float)(x + 1) / n, (float)(z + 1) / n);
                b.Quad(new(x0, 0, z0), new(x1, 0, z0), new(x1, 0, z1), new(x0, 0, z1), Vector3.UnitY, uv0, uv1);
            }
        return b.ToMesh();
    }

    /// <summary>
    /// A closed cylinder centred on the origin, <paramref name="height"/> long along <paramref name="axis"/>
    /// (upright by default; along X for a wheel). The side is smooth, texture u round it and v along it.
    /// Without <paramref name="caps"/> it is an open tube (a post whose ends nobody sees).
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, MeshAxis axis = MeshAxis.Y, bool caps = true)
    {
        segments = Math.Max(3, segments);
        // the axis, and the two directions the rim is drawn with (sin and cos of the angle)
        var (along, p, q) = axis switch
        {
            MeshAxis.X => (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            MeshAxis.Z => (Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
            _ => (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        };
        var b = new MeshBuilder("Cylinder");
        var h = along * (height / 2f);
        Vector3 Rim(int i) { float a = i * MathF.Tau / segments; return p * MathF.Sin(a) + q * MathF.Cos(a); }

        int side = b.VertexCount;
        for (int i = 0; i <= segments; i++)
        {
            var d = Rim(i);
            b.Vertex(d * radius - h, d, new((float)i / segments, 0));
            b.Vertex(d * radius + h, d, new((float)i / segments, 1));
        }
        for (int i = 0; i < segments; i++) b.Quad(side + 2 * i, side + 2 * i + 2, side + 2 * i + 3, side + 2 * i + 1);

        for (int end = -1; caps && end <= 1; end += 2)
        {
            var normal = along * end;
            int centre = b.Vertex(h * end, normal, new(0.5f, 0.5f));
            for (int i = 0; i < segments; i++)
            {
                var d = Rim(i);
                b.Vertex(d * radius + h * end, normal, new(0.5f + Vector3.Dot(d, p) / 2, 0.5f + Vector3.Dot(d, q) / 2));
            }
            for (int i = 0; i < segments; i++) b.Triangle(centre, centre + 1 + i, centre + 1 + (i + 1) % segments);
        }
        return b.ToMesh();
    }

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius, int segments = 24, int rings = 16)
    {
        var b = new MeshBuilder("Sphere");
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
                if (r > 0) b.Triangle(a, c, a + 1);
                if (r < rings - 1) b.Triangle(a + 1, c, c + 1);
            }
        return b.ToMesh();
    }

    /// <summary>
    /// A solid wedge: its top rises along +Z from 0 at the back edge to <paramref name="height"/> at the
    /// front, then drops sheer. Centred on X and Z, bottom at y 0 (a ramp starting at z S sits at S + length / 2).
    /// </summary>
    public static Mesh Ramp(float width, float length, float height)
    {
        var b = new MeshBuilder("Ramp");
        float w = width / 2, l = length / 2;
        Vector3 bl = new(-w, 0, -l), br = new(w, 0, -l), fl = new(-w, 0, l), fr = new(w, 0, l), tl = new(-w, height, l), tr = new(w, height, l);
        b.Quad(bl, br, tr, tl, Vector3.Normalize(new Vector3(0, length, -height)), new(0, 0), new(1, 1)); // slope
        b.Quad(fl, fr, tr, tl, Vector3.UnitZ, new(0, 0), new(1, 1));                                     // front wall
        b.Quad(bl, br, fr, fl, -Vector3.UnitY, new(0, 0), new(1, 1));                                    // bottom
        b.Triangle(bl, fl, tl, -Vector3.UnitX, new(0, 0), new(1, 0), new(1, 1));                          // sides
        b.Triangle(br, fr, tr, Vector3.UnitX, new(0, 0), new(1, 0), new(1, 1));
        return b.ToMesh();
    }
}
