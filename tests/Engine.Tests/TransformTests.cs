/*
 * Pins down the rotation conventions and the parent and child arithmetic of Transform, together
 * with the Euler conversions in MathUtil. Tests that create a GameObject first start an EngineHost
 * with an empty scene to hold it, while the pure conversion test needs no host. Results are
 * compared within a tolerance because rotations leave small float errors.
 */
using System.Numerics;
using Engine;
using TestSupport;
using Xunit;

namespace Engine.Tests;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns forward towards +X
    [InlineData(90, 0, 0, 0, -1, 0)]    // pitch down
    [InlineData(0, 0, 90, 0, 0, 1)]     // roll leaves forward alone
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_expected(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = EngineHost.WithScene(s => { });
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 0)]
    [InlineData(0, 270, 45)]
    public void Euler_angles_read_back(float x, float y, float z)
    {
        // Compares the rotations, not the three angles, because different angles can describe the
        // same rotation: 350 and -10 degrees, for example.
        var q = MathUtil.Euler(x, y, z);
        var back = MathUtil.Euler(MathUtil.ToEuler(q));
        Assert.True(MathUtil.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Children_follow_their_parent_and_keep_world_pose_when_reparented()
    {
        using var host = EngineHost.WithScene(s => { });
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 2);
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        // The child's local (0, 0, 2) is scaled by 2 to (0, 0, 4), turned by the 90 degree yaw to
        // (4, 0, 0) and moved by 10, which gives 14.
        Near(new Vector3(14, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);
        Near(new Vector3(0, 0, 2), child.InverseTransformPoint(child.TransformPoint(new Vector3(0, 0, 2))));

        // With true the world pose is kept, so the parent's scale of 2 has to move into the
        // child's own localScale.
        child.SetParent(null, true);
        Near(new Vector3(14, 0, 0), child.position);
        Near(new Vector3(1, 0, 0), child.forward);
        Near(new Vector3(2, 2, 2), child.localScale);
        Assert.Same(child, GameObject.Find("c").transform);
        Assert.Null(parent.Find("c"));
    }
}
