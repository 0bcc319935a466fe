using System.Numerics;
using Content.Ui;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Game.Shell;
using VehicleKit;

namespace Content.Scenes;

/// <summary>
/// The two gameplay scenes. Until the levels are in, "GamePlay" is a free drive on an open course
/// (a long straight and a ramp); Esc or the Menu button goes back to the menu.
/// </summary>
public static class GameplayScenes
{
    static readonly Color Grass = new(0.34f, 0.56f, 0.29f);
    static readonly Color Asphalt = new(0.22f, 0.23f, 0.25f);
    static readonly Color Concrete = new(0.72f, 0.72f, 0.7f);
    static readonly Color Stripe = new(0.95f, 0.95f, 0.9f);

    public static void BuildGamePlay(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.fogStart = 150f;
        RenderSettings.fogEnd = 700f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = MathUtil.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>().intensity = 1.1f;

        Solid("Ground", new Vector3(0, -0.5f, 200f), new Vector3(400f, 1f, 600f), Grass, collide: true);
        Solid("Road", new Vector3(0, 0.004f, 200f), new Vector3(12f, 0.008f, 440f), Asphalt, collide: false);
        for (float z = -10f; z < 420f; z += 12f)
            Solid("Stripe", new Vector3(0, 0.012f, z), new Vector3(0.25f, 0.008f, 5f), Stripe, collide: false);
        var ramp = new GameObject("Ramp");
        ramp.transform.position = new Vector3(0f, 0f, 160f);
        var mesh = Mesh.Ramp(8f, 12f, 2.5f);
        var mr = ramp.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.material = new Material(Concrete, "Ramp");
        mr.isStatic = true;
        ramp.AddComponent<MeshCollider>().sharedMesh = mesh;

        var car = VehicleFactory.Build("PlayerCar");
        car.tag = "Player";
        var start = new Vector3(0f, 0.3f, 0f);
        car.transform.SetPositionAndRotation(start, Quaternion.Identity);
        car.AddComponent<KeyboardDriver>().start = start;
        car.AddComponent<EngineSound>().clip = ShellAudio.Clip("EngineLoop");

        var camGo = new GameObject("MainCamera");
        camGo.transform.position = start + new Vector3(0, 3, -7);
        camGo.AddComponent<Camera>().farClipPlane = 1500f;
        camGo.AddComponent<ChaseCamera>();

        var canvas = UIFactory.Canvas("FreeDriveCanvas", 50);
        var back = new GameObject("BackToMenu").AddComponent<BackToMenu>();
        Palette.PlacedButton(canvas, "MenuButton", "MENU", new Vector2(1f, 1f), new Vector2(-150, -70), new Vector2(240, 90), Palette.Panel, back.Go);
        UIFactory.Text(canvas, "Hint", "Arrows or WASD drive, Shift nitrous, Space handbrake, R reset, Esc menu", 30, Palette.Ink)
            .rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1600, 50));
    }

    public static void BuildHighwayRacer(Scene scene) { }

    static void Solid(string name, Vector3 at, Vector3 size, Color color, bool collide)
    {
        var go = new GameObject(name);
        go.transform.localPosition = at;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = Mesh.Box(size);
        mr.material = new Material(color, name);
        mr.isStatic = true;
        if (collide) go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>Opens the free drive from the menu.</summary>
    public static void StartFreeDrive()
    {
        var sm = Toolbox.Soundmanager;
        sm?.PlaySound(sm.PlayButtonMainMenuclick);
        SceneLoader.Instance?.LoadScene(GameScenes.GamePlay, 1f, null);
    }
}
