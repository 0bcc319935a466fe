using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics values and the physics library's own.</summary>
internal static class JitterMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}

/// <summary>A symmetric 3x3 matrix (inertia tensors) with the few operations mass properties need.</summary>
internal struct Sym3
{
    public float XX, XY, XZ, YY, YZ, ZZ;

    public Sym3(float xx, float xy, float xz, float yy, float yz, float zz)
    {
        XX = xx; XY = xy; XZ = xz; YY = yy; YZ = yz; ZZ = zz;
    }

    public static Sym3 Diagonal(Vector3 d) => new(d.X, 0, 0, d.Y, 0, d.Z);

    public static Sym3 operator +(Sym3 a, Sym3 b) => new(a.XX + b.XX, a.XY + b.XY, a.XZ + b.XZ, a.YY + b.YY, a.YZ + b.YZ, a.ZZ + b.ZZ);

    public static Sym3 operator *(Sym3 a, float s) => new(a.XX * s, a.XY * s, a.XZ * s, a.YY * s, a.YZ * s, a.ZZ * s);

    public Vector3 Times(Vector3 v) => new(
        XX * v.X + XY * v.Y + XZ * v.Z,
        XY * v.X + YY * v.Y + YZ * v.Z,
        XZ * v.X + YZ * v.Y + ZZ * v.Z);

    /// <summary>R I Rᵀ: the tensor of a body turned by <paramref name="q"/>, in the outer frame.</summary>
    public Sym3 Rotated(Quaternion q)
    {
        if (q == Quaternion.Identity) return this;
        var ex = Vector3.Transform(Vector3.UnitX, q);
        var ey = Vector3.Transform(Vector3.UnitY, q);
        var ez = Vector3.Transform(Vector3.UnitZ, q);
        var self = this;
        // columns of R are ex, ey, ez; (R I Rᵀ) v = R I (Rᵀ v)
        Vector3 Apply(Vector3 v)
        {
            var local = new Vector3(Vector3.Dot(ex, v), Vector3.Dot(ey, v), Vector3.Dot(ez, v));
            var t = self.Times(local);
            return ex * t.X + ey * t.Y + ez * t.Z;
        }
        var c0 = Apply(Vector3.UnitX);
        var c1 = Apply(Vector3.UnitY);
        var c2 = Apply(Vector3.UnitZ);
        return new Sym3(c0.X, c1.X, c2.X, c1.Y, c2.Y, c2.Z);
    }

    /// <summary>Parallel-axis term for a point mass <paramref name="m"/> at offset <paramref name="d"/>.</summary>
    public static Sym3 PointMass(float m, Vector3 d)
    {
        float dd = d.LengthSquared();
        return new Sym3(m * (dd - d.X * d.X), -m * d.X * d.Y, -m * d.X * d.Z, m * (dd - d.Y * d.Y), -m * d.Y * d.Z, m * (dd - d.Z * d.Z));
    }

    public JSymmetricMatrix ToJ() => new(XX, XY, XZ, YY, YZ, ZZ);

    public static Sym3 FromJ(in JSymmetricMatrix m) => new(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);
}

/// <summary>Volume, centroid and inertia (about the centroid, unit density) of one solid shape in a body's frame.</summary>
internal struct MassPart
{
    public float Volume;
    public Vector3 Centroid;
    public Sym3 Inertia;
}
