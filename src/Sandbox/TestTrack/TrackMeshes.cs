using System.Numerics;
using Engine.Rendering;

namespace Sandbox.TestTrack;

/// <summary>One cross-section of a track piece: where its middle is, which way is across it, which way its surface faces.</summary>
public readonly record struct TrackFrame(Vector3 Center, Vector3 Across, Vector3 Up);

/// <summary>Builds the test track's pieces as solid meshes (a driving surface, an underside, edges and ends).</summary>
public static class TrackMeshes
{
    /// <summary>A slab of road <paramref name="width"/> wide and <paramref name="thickness"/> deep swept through the frames.</summary>
    public static Mesh Ribbon(IReadOnlyList<TrackFrame> frames, float width, float thickness, string name)
    {
        var b = new Builder();
        int n = frames.Count;
        float hw = width / 2f;
        Vector3 L(int i, float depth) => frames[i].Center - frames[i].Across * hw - frames[i].Up * depth;
        Vector3 R(int i, float depth) => frames[i].Center + frames[i].Across * hw - frames[i].Up * depth;

        // driving surface and underside: shared rows, smooth normals
        int top = b.Count, bottom;
        for (int i = 0; i < n; i++) { b.Vertex(L(i, 0), frames[i].Up, new(0, i)); b.Vertex(R(i, 0), frames[i].Up, new(1, i)); }
        bottom = b.Count;
        for (int i = 0; i < n; i++) { b.Vertex(L(i, thickness), -frames[i].Up, new(0, i)); b.Vertex(R(i, thickness), -frames[i].Up, new(1, i)); }
        for (int i = 0; i + 1 < n; i++)
        {
            b.Quad(top + i * 2, top + i * 2 + 1, top + i * 2 + 3, top + i * 2 + 2);
            b.Quad(bottom + i * 2, bottom + i * 2 + 1, bottom + i * 2 + 3, bottom + i * 2 + 2);
        }
        // edges
        for (int side = -1; side <= 1; side += 2)
        {
            int e = b.Count;
            for (int i = 0; i < n; i++)
            {
                var normal = frames[i].Across * side;
                var outer = side < 0 ? L(i, 0) : R(i, 0);
                b.Vertex(outer, normal, new(0, i));
                b.Vertex(outer - frames[i].Up * thickness, normal, new(1, i));
            }
            for (int i = 0; i + 1 < n; i++) b.Quad(e + i * 2, e + i * 2 + 1, e + i * 2 + 3, e + i * 2 + 2);
        }
        // ends
        for (int end = 0; end < 2; end++)
        {
            int i = end == 0 ? 0 : n - 1, j = end == 0 ? 1 : n - 2;
            var normal = Vector3.Normalize(frames[i].Center - frames[j].Center);
            int e = b.Count;
            b.Vertex(L(i, 0), normal, new(0, 0)); b.Vertex(R(i, 0), normal, new(1, 0));
            b.Vertex(R(i, thickness), normal, new(1, 1)); b.Vertex(L(i, thickness), normal, new(0, 1));
            b.Quad(e, e + 1, e + 2, e + 3);
        }
        return b.ToMesh(name);
    }

    /// <summary>A solid wedge: a slope rising <paramref name="height"/> over <paramref name="length"/> along +Z, then a sheer drop.</summary>
    public static Mesh Wedge(float width, float length, float height, string name)
    {
        var b = new Builder();
        float hw = width / 2f;
        var a0 = new Vector3(-hw, 0, 0); var a1 = new Vector3(hw, 0, 0);
        var t0 = new Vector3(-hw, height, length); var t1 = new Vector3(hw, height, length);
        var f0 = new Vector3(-hw, 0, length); var f1 = new Vector3(hw, 0, length);
        b.FlatQuad(a0, a1, t1, t0);                 // slope
        b.FlatQuad(f0, f1, t1, t0);                 // back face
        b.FlatQuad(a0, a1, f1, f0);                 // underside
        b.FlatTriangle(a0, t0, f0);                 // sides
        b.FlatTriangle(a1, t1, f1);
        return b.ToMesh(name);
    }

    /// <summary>Collects vertices and writes every triangle counter-clockwise about its normal (the engine's front faces).</summary>
    sealed class Builder
    {
        readonly List<Vector3> v = new(), n = new();
        readonly List<Vector2> uv = new();
        readonly List<int> idx = new();
        public int Count => v.Count;

        public void Vertex(Vector3 p, Vector3 normal, Vector2 t) { v.Add(p); n.Add(Vector3.Normalize(normal)); uv.Add(t); }

        public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

        void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            if (Vector3.Dot(face, n[a] + n[b] + n[c]) < 0f) (b, c) = (c, b);
            idx.Add(a); idx.Add(b); idx.Add(c);
        }

        public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // face away from the solid's middle (the wedges and boxes here are convex around their centroid)
            int s = Count;
            Vertex(a, normal, new(0, 0)); Vertex(b, normal, new(1, 0)); Vertex(c, normal, new(1, 1)); Vertex(d, normal, new(0, 1));
            pendingFlat.Add(s);
        }

        public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c)
        {
            var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int s = Count;
            Vertex(a, normal, new(0, 0)); Vertex(b, normal, new(1, 0)); Vertex(c, normal, new(0, 1));
            pendingTris.Add(s);
        }

        readonly List<int> pendingFlat = new(), pendingTris = new();

        public Mesh ToMesh(string name)
        {
            if (pendingFlat.Count > 0 || pendingTris.Count > 0)
            {
                // flat faces of a convex solid point away from its centroid
                var centre = Vector3.Zero;
                foreach (var p in v) centre += p;
                centre /= Math.Max(1, v.Count);
                void Orient(int s, int count)
                {
                    var mid = Vector3.Zero;
                    for (int k = 0; k < count; k++) mid += v[s + k];
                    mid /= count;
                    if (Vector3.Dot(n[s], mid - centre) < 0f)
                        for (int k = 0; k < count; k++) n[s + k] = -n[s + k];
                }
                foreach (int s in pendingFlat) { Orient(s, 4); Quad(s, s + 1, s + 2, s + 3); }
                foreach (int s in pendingTris) { Orient(s, 3); Triangle(s, s + 1, s + 2); }
                pendingFlat.Clear(); pendingTris.Clear();
            }
            return new Mesh { name = name, vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = idx.ToArray() };
        }
    }
}
