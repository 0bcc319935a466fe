using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.RaylibBackend;
using Raylib_cs;
using Mesh = Engine.Rendering.Mesh;
using Material = Engine.Rendering.Material;
using Xunit;

namespace Window.Tests;

/// <summary>
/// Patches laid on other surfaces as the window draws them: a shade (the car's shadow, the dark
/// patch at a tree's foot) darkens light and dark ground alike, a light pool brightens it.
/// </summary>
public sealed class DecalWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "stuntline-decal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    const string Scene = "DecalCheck";

    static MeshRenderer Put(string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }

    /// <summary>
    /// Seen from straight above: a light floor on one half and a dark one on the other, a shade on
    /// each (the near row) and a light pool on each (the far row).
    /// </summary>
    static void Build(Scene scene)
    {
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Engine.Color(0.5f, 0.5f, 0.5f);
        var cam = new GameObject("MainCamera");
        cam.transform.SetPositionAndRotation(new Vector3(0f, 10f, 0f), MathUtil.Euler(90f, 0f, 0f));
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClear.SolidColor;
        c.backgroundColor = Engine.Color.black;
        var sun = new GameObject("Sun");
        sun.transform.rotation = MathUtil.Euler(90f, 0f, 0f);
        sun.AddComponent<Light>().intensity = 0.5f;

        Put("Light", Mesh.Plane(6f, 12f), new Material(Engine.Color.Hex("#D8D8D0")), new Vector3(-3f, 0f, 0f)).isStatic = true;
        Put("Dark", Mesh.Plane(6f, 12f), new Material(Engine.Color.Hex("#383A40")), new Vector3(3f, 0f, 0f)).isStatic = true;
        var shade = new Material(new Engine.Color(0.05f, 0.05f, 0.08f, 0.7f)) { transparent = true, blend = Blend.Multiply };
        var pool = new Material(new Engine.Color(0f, 0f, 0f, 0.5f)) { transparent = true, blend = Blend.Add, emission = new Engine.Color(1f, 0.85f, 0.5f) };
        var patch = Mesh.Plane(2f, 2f);
        foreach (float x in new[] { -3f, 3f })
        {
            Put("Shade", patch, shade, new Vector3(x, 0.05f, 2f));
            // the pools merged as the level's are: drawn from the static batches
            Put("Pool", patch, pool, new Vector3(x, 0.05f, -2f)).isStatic = true;
        }
    }

    [DisplayFact]
    public void A_shade_darkens_light_and_dark_ground_alike_and_a_light_pool_brightens_it()
    {
        var png = Path.Combine(dir, "decals.png");
        var errors = new List<string>();
        int rc = WindowHost.Run(new WindowOptions
        {
            Width = 960, Height = 540, Frames = 12, ScreenshotPath = png,
            Boot = WindowBoot.With(dir, "CoinField", errors, afterBoot: () =>
            {
                Scenes.AddToBuild(Scene, Build);
                Scenes.LoadScene(Scene);
            }),
        });
        Assert.Equal(0, rc);
        Assert.Empty(errors);
        var img = Raylib.LoadImage(png);
        try
        {
            // the floors' halves and rows by where the camera puts them: x left or right of the middle, z up or down
            float Luma(float wx, float wz)
            {
                // 10 m up with a 60 degree view: the picture's half height spans tan(30) * 10 m
                float half = MathF.Tan(MathF.PI / 6f) * 10f, perPixel = 270f / half;
                int px = (int)(480 + wx * perPixel), py = (int)(270 - wz * perPixel);
                var p = Raylib.GetImageColor(img, px, py);
                return 0.3f * p.R + 0.59f * p.G + 0.11f * p.B;
            }
            float lightFloor = Luma(-4.5f, 0f), darkFloor = Luma(4.5f, 0f);
            Assert.True(lightFloor > darkFloor + 60f, $"the floors read {lightFloor:0} and {darkFloor:0}");
            foreach (var (x, floor, what) in new[] { (-3f, lightFloor, "light"), (3f, darkFloor, "dark") })
            {
                float shaded = Luma(x, 2f), pooled = Luma(x, -2f);
                Assert.True(shaded < floor * 0.55f, $"on the {what} floor ({floor:0}) the shade reads {shaded:0}");
                if (what == "dark") Assert.True(pooled > floor + 40f, $"on the dark floor ({floor:0}) the light pool reads {pooled:0}");
                else Assert.True(pooled >= floor, $"on the light floor ({floor:0}) the light pool reads {pooled:0}");
            }
        }
        finally { Raylib.UnloadImage(img); }
    }
}
