using Engine;
using Engine.Rendering;
using Game.Level;
using Game.Shell;
using VehicleKit;

namespace Content.Scenes;

/// <summary>
/// The gameplay scenes: the light, the chase camera (switched on when the car is spawned), the run
/// controller, the level's builder, the objective holder, the cinematic manager and the HUD. The
/// level, with its start, finish and zones, is built under "LevelsManager" from the selected level's
/// template; the car comes from the selected vehicle's template.
/// </summary>
public static class GameplayScenes
{
    public static void BuildGamePlay(Scene scene) => Build<GameplayController>();

    /// <summary>
    /// The endless mode's scene: the same run with the endless controller (the distance is the
    /// score); its level is the endless highway of the selected tier (<see cref="EndlessTemplate"/>).
    /// </summary>
    public static void BuildHighwayRacer(Scene scene) => Build<EndlessRunController>();

    /// <summary>The template of the endless mode's level <paramref name="level"/>: the highway of that tier, seeded by the tier.</summary>
    public static GameObject EndlessTemplate(int level)
    {
        var tier = EndlessTier.For(level);
        return EndlessRoad.Create(tier, tier.Seed);
    }

    static void Build<TRun>() where TRun : GameplayController, new()
    {
        // the level's theme sets the light, the fog and the sky (LevelEnvironment) on this sun
        new GameObject("Sun").AddComponent<Light>();

        var camera = new GameObject("VehicleCamera") { tag = "MainCamera" };
        camera.AddComponent<Camera>().farClipPlane = 1500f;
        camera.AddComponent<ChaseCamera>();
        camera.SetActive(false);

        new GameObject("VehicleSceneManager").AddComponent<VehicleSceneManager>();
        var run = new GameObject("GameplayController").AddComponent<TRun>();
        run.vehicleCamera = camera;
        new GameObject("LevelsManager").AddComponent<LevelsManager>();
        new GameObject("ObjectiveHandler").AddComponent<ObjectiveHandler>();
        var cutscenes = new GameObject("Cutscenemanager").AddComponent<Cutscenemanager>();

        var hud = HudLayout.Build();
        GameplayPieces.Build(hud, cutscenes);
    }
}
