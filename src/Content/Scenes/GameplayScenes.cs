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
    public static void BuildGamePlay(Scene scene)
    {
        // the endless mode's scene is reached through this one: a loading screen that loads the recorded scene
        var prefs = Game.Common.Toolbox.DB?.prefs;
        if (prefs != null && prefs.lastSelectedGameMode == EndlessTier.Mode && prefs.lastSelectedscenename == Game.Common.GameScenes.HighwayRacer)
        {
            BuildHighwayLoading();
            return;
        }
        Build<GameplayController>();
    }

    /// <summary>The loading screen on the way to the endless road: the road's name over the game's backdrop, faded out once the road is up.</summary>
    static void BuildHighwayLoading()
    {
        var go = new GameObject("ScreenLoader");
        var canvas = Engine.UI.UIFactory.Canvas("HighwayLoadingCanvas", 900, go.transform);
        var group = canvas.gameObject.AddComponent<Engine.UI.CanvasGroup>();
        Engine.UI.UIFactory.Image(canvas, "Backdrop", Engine.UI.UiSprites.White, Content.Ui.Palette.Deep).rectTransform.Stretch();
        Engine.UI.UIFactory.Image(canvas, "Glow", Engine.UI.UiSprites.GradientDown, Color.Hex("#FF8A1F55")).rectTransform.Stretch();
        Content.Ui.Palette.Title(canvas, "Title", "ENDLESS HIGHWAY", 130, Content.Ui.Palette.Ink)
            .rectTransform.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, 80), new System.Numerics.Vector2(1600, 180));
        Engine.UI.UIFactory.Text(canvas, "Tagline", "how far can you go?", 44, Content.Ui.Palette.Accent)
            .rectTransform.Place(new System.Numerics.Vector2(0.5f, 0.5f), new System.Numerics.Vector2(0, -40), new System.Numerics.Vector2(1200, 60));
        go.AddComponent<ScreenLoader>().canvasGroup = group;
    }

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
        camera.AddComponent<Game.Hud.CameraPreferences>(); // the player's field of view, distance and shake
        camera.AddComponent<Game.Hud.CameraShake>(); // after the chase camera: it shakes from where the chase put the view
        camera.SetActive(false);

        new GameObject("VehicleSceneManager").AddComponent<VehicleSceneManager>();
        var run = new GameObject("GameplayController").AddComponent<TRun>();
        run.vehicleCamera = camera;
        new GameObject("LevelsManager").AddComponent<LevelsManager>();
        // after the level: the level sets its theme's sky as it is built, and this turns a copy of it slowly
        new GameObject("SkyRotation").AddComponent<Game.Visuals.SkyboxAutoRotation>();
        new GameObject("ObjectiveHandler").AddComponent<ObjectiveHandler>();
        var cutscenes = new GameObject("Cutscenemanager").AddComponent<Cutscenemanager>();

        var hud = HudLayout.Build();
        GameplayPieces.Build(hud, cutscenes);
    }
}
