using System.Numerics;
using Engine;
using Engine.RaylibBackend;
using Engine.Rendering;
using Xunit;

namespace Window.Tests;

/// <summary>What the renderer sends as the camera backs away from a piece of static detail and a moving rock with simpler shapes.</summary>
public sealed class DistanceDetailTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "stuntline-detail-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [DisplayFact]
    public void Simpler_shapes_take_over_with_the_distance_and_switch_back_only_past_the_margin()
    {
        // far from the tool scene's own things, so only these two and the sky are in view
        var at = new Vector3(20000f, 0f, 0f);
        var near = Mesh.Sphere(1f, 16, 10);
        var mid = Mesh.Sphere(1f, 6, 4);
        var seen = new List<(float distance, int triangles)>();
        // camera distance, and what of the two it must send: the detail (12 triangles, gone from 100 m), the rock (near, mid from 60 m, nothing from 200 m)
        var path = new (float d, bool detail, Mesh rock)[]
        {
            (20f, true, near), (80f, true, mid), (150f, false, mid), (300f, false, null),
            (190f, false, null),   // coming back inside 200 m, but not yet past its margin
            (170f, false, mid),    // the rock is back in its middle shape; the detail not yet (inside 90 m)
            (50f, true, near),
        };
        int rc = WindowHost.Run(new WindowOptions
        {
            Width = 1280, Height = 720,
            Boot = WindowBoot.With(dir, "CoinField"),
            Driver = frames =>
            {
                for (int i = 0; i < 5; i++) frames.Frame(1f / 60f);
                var detail = new GameObject("Detail").AddComponent<MeshRenderer>();
                detail.transform.position = at + new Vector3(-3f, 0.5f, 0f);
                detail.mesh = Mesh.Box(Vector3.One);
                detail.lods = new[] { new MeshLod(null, 100f) };
                detail.isStatic = true;
                var rock = new GameObject("Rock").AddComponent<MeshRenderer>();
                rock.transform.position = at + new Vector3(3f, 1f, 0f);
                rock.mesh = near;
                rock.lods = new[] { new MeshLod(mid, 60f), new MeshLod(null, 200f) };
                foreach (var (d, _, _) in path)
                {
                    void Place()
                    {
                        var t = Camera.main!.transform;
                        t.position = at + new Vector3(0f, 1f, -d);
                        t.LookAt(at + new Vector3(0f, 1f, 0f));
                    }
                    frames.Frame(1f / 60f, Place);
                    seen.Add((d, frames.Triangles));
                }
                return 0;
            },
        });
        Assert.Equal(0, rc);
        // the sky is the same from every point of the path (it moves with the camera): what is left is the two things
        int sky = seen[3].triangles;
        for (int i = 0; i < path.Length; i++)
        {
            int expected = (path[i].detail ? 12 : 0) + (path[i].rock?.TriangleCount ?? 0);
            Assert.True(seen[i].triangles - sky == expected, $"at {path[i].d} m: {seen[i].triangles - sky} triangles besides the sky, {expected} expected");
        }
    }
}
