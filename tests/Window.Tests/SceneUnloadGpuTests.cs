using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.RaylibBackend;
using Engine.UI;
using Xunit;

namespace Window.Tests;

/// <summary>The window lets go of a scene's meshes and textures on the GPU when the scene goes.</summary>
public sealed class SceneUnloadGpuTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "stuntline-gpu-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    const string Fresh = "FreshMeshes";

    /// <summary>A small scene whose every mesh and texture is new: moving and still boxes, a textured floor, a picture on the UI.</summary>
    static void BuildFresh(Scene scene)
    {
        var cam = new GameObject("MainCamera");
        cam.transform.position = new Vector3(0, 3, -8);
        cam.AddComponent<Camera>();
        for (int i = 0; i < 6; i++)
        {
            var go = new GameObject("Box" + i);
            go.transform.position = new Vector3(i - 3, 0.5f, 0);
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Box(new Vector3(0.5f + i * 0.1f, 1, 1));
            r.material = new Material(Color.white, "Box") { texture = TextureFactory.Noise(16, Color.white, Color.gray, seed: i) };
            r.isStatic = i % 2 == 0;
        }
        var canvas = UIFactory.Canvas("Screen");
        UIFactory.Image(canvas, "Picture", Sprite.Create(TextureFactory.Checker(32, 4, Color.white, Color.black)), Color.white);
    }

    /// <summary>Loads the fresh scene again every few frames and notes what the GPU holds after each load.</summary>
    sealed class Reloader : Behaviour
    {
        public int loads, frame;
        public readonly List<(int meshes, int textures)> held = new();
        public override void Update()
        {
            if (++frame % 3 != 0) return;
            held.Add((WindowHost.CachedMeshes, WindowHost.CachedTextures));
            if (loads++ == 200) { Platform.Quit(); return; }
            Scenes.LoadScene(Fresh);
        }
    }

    [DisplayFact]
    public void Reloading_a_scene_does_not_pile_up_gpu_meshes_and_textures()
    {
        Reloader reloader = null;
        var errors = new List<string>();
        int rc = WindowHost.Run(new WindowOptions
        {
            Width = 960, Height = 540,
            Boot = WindowBoot.With(dir, "CoinField", errors, afterBoot: () =>
            {
                Scenes.AddToBuild(Fresh, BuildFresh);
                var go = new GameObject("Reloader");
                EngineObject.DontDestroyOnLoad(go);
                reloader = go.AddComponent<Reloader>();
            }),
        });
        Assert.Equal(0, rc);
        Assert.Empty(errors);
        Assert.Equal(201, reloader.loads);
        // after the first few loads (the sheet, the first scene going), every load holds what one scene needs
        var settled = reloader.held.Skip(5).ToList();
        var (meshes, textures) = (settled.Max(h => h.meshes), settled.Max(h => h.textures));
        Assert.True(meshes <= 10, $"{meshes} meshes held on the GPU after 200 loads");
        Assert.True(textures <= 12, $"{textures} textures held on the GPU after 200 loads");
        Assert.True(settled.Min(h => h.textures) >= 1, "the UI sheet went too");
    }
}
