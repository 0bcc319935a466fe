#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Common;
using Game.Level;

namespace Game.Tools;

/// <summary>
/// A whole autopilot run from the program: on the menu it selects the mode, level and vehicle in
/// the player record (the program runs it on a copy of the record) and starts the level; once the
/// car exists it hands it to an <see cref="Autopilot"/>, then waits for the outcome or the time
/// limit and reports it.
/// </summary>
public class AutopilotRun : Behaviour
{
    public int mode, level, vehicle;
    public float timeLimit = 300f;
    /// <summary>On the endless road: drive on past the tier's target until the time limit instead of stopping there.</summary>
    public bool driveOn;
    /// <summary>Real seconds the run goes on after its outcome before it reports (so someone watching sees the finish).</summary>
    public float linger;
    /// <summary>Called once with the outcome: true complete, false failed, null out of time; and the seconds driven.</summary>
    public Action<bool?, float> onDone;
    /// <summary>Called at the moments worth a picture: "start", "jump" (the first long flight), "stunt" (half-way
    /// through a turn), "loop" (upside down in a loop), "boost" (nitrous burning), "finish" (the end camera), "split" (the time against the best run at a save point), "results" (the result panel, counted up), "3km" (3 km along the endless road), "above" (a free-ride park from high above), "overtraffic" (in the air over a traffic car), "shadow" (high over grass, from beside and above, the car's shadow on the ground below in view), "lights" (at night, from ahead of the car on the road, its lights on).</summary>
    public Action<string> onMoment;
    /// <summary>
    /// A run nobody watches (headless): straight from the first scene to the level, without the
    /// splash's bar and the menu, and without the shadow under the car (patches laid by five rays
    /// a frame that nothing draws). Otherwise the run picks its level on the menu, as a player would.
    /// </summary>
    public bool unwatched;
    bool straight;
    /// <summary>Called at each whole minute driven (with its number), for a long run's report.</summary>
    public Action<int> onMinute;
    int minutesReported;

    Autopilot pilot;
    /// <summary>The resets the autopilot pressed in this run (stuck, lost or turned round).</summary>
    public int Resets => pilot?.Resets ?? 0;
    float airborne, finishSeen = -1f, splitSeen = -1f;
    bool shotLights, shotShadow, shotOverTraffic, shotFar, shotStart, shotJump, shotAir, shotFinish, shotStunt, shotLoop, shotBoost, shotResults, shotSplit;
    float boosting;
    float started = -1f;
    bool selected, done;
    float selectedAt;

    /// <summary>Whether the record has this mode, level and vehicle; otherwise why not.</summary>
    public static string Check(Progress.Prefs_Data prefs, int mode, int level, int vehicle)
    {
        if (prefs == null) return "there is no player record";
        if (mode < 0 || mode >= prefs.gamedata.Length) return $"there is no mode {mode} (modes 0 to {prefs.gamedata.Length - 1})";
        int levels = prefs.gamedata[mode].levelUnlocked.Length;
        if (level < 0 || level >= levels) return $"mode {mode} has no level {level} (levels 0 to {levels - 1})";
        if (vehicle < 0 || vehicle >= prefs.vehiclesUnlocked.Length) return $"there is no vehicle {vehicle} (vehicles 0 to {prefs.vehiclesUnlocked.Length - 1})";
        return null;
    }

    public override void Awake() => DontDestroyOnLoad(gameObject);

    // made before the first scene's objects, so this runs before theirs: the splash never asks for the menu
    public override void Start()
    {
        if (!unwatched) return;
        // a start that asks a question or shows an ad first goes the menu's way
        if (Scenes.GetActiveScene()?.name == GameScenes.Start && FindObjectOfType<SceneAutoLoadOnStart>() is { } splash)
        {
            splash.enabled = false;
            straight = true;
        }
    }

    public override void Update()
    {
        if (done) return;
        if (!selected)
        {
            var scene = Scenes.GetActiveScene();
            var loader = SceneLoader.Instance;
            string from = straight ? GameScenes.Start : GameScenes.MainStunt;
            if (scene?.name != from || loader == null || loader.LoadingScene != null) return;
            var prefs = Toolbox.DB?.prefs;
            var why = Check(prefs, mode, level, vehicle);
            if (why != null) { Log.Error("Autopilot: " + why); Done(false, 0f); return; }
            prefs.lastSelectedGameMode = mode;
            prefs.gamedata[mode].levelUnlocked[level] = true;
            prefs.Set_LastSelectedLevelOfCurrentGameMode(level);
            prefs.vehiclesUnlocked[vehicle] = true;
            prefs.lastSelectedVehicle = vehicle;
            selected = true;
            selectedAt = Time.unscaledTime;
            Toolbox.GameManager?.Load_GameScene(true, prefs.Get_LastSelectedGameModeSceneIndex(), 0f);
            return;
        }
        if (!manager.IsAlive()) manager = FindObjectOfType<LevelsManager>(); // a search of every object: once a scene
        if (manager != null && manager.LoadError != null) { Done(false, 0f); return; }
        var gc = Toolbox.GameplayController;
        if (!gc.IsAlive() || !gc.selectedVehicleController.IsAlive())
        {
            if (Time.unscaledTime - selectedAt > 60f) Done(null, 0f); // the level never started
            return;
        }
        if (pilot == null || !pilot.IsAlive())
        {
            var track = FindObjectOfType<LevelTrack>();
            if (track == null) return;
            pilot = gc.selectedVehicleController.gameObject.AddComponent<Autopilot>();
            pilot.car = gc.selectedVehicleController;
            pilot.layout = track.layout;
            pilot.track = track;
            started = Time.timeSinceLevelLoad;
            StartupTimes.Mark("the autopilot takes the wheel");
            // it drives as a key player does: the HUD hides the on-screen buttons
            var controls = FindObjectOfType<Hud.DesktopControls>();
            if (controls != null) controls.autoDriven = true;
            if (unwatched && gc.selectedVehicleController.GetComponent<VehicleKit.CarShadow>() is { } shadow) shadow.enabled = false;
        }
        float driven = Time.timeSinceLevelLoad - started;
        Moments(gc, driven);
        if (onMinute != null && driven >= (minutesReported + 1) * 60f) onMinute(++minutesReported);
        if (outcomeAt < 0f)
        {
            var endless = gc as EndlessRunController;
            if (gc.levelComplete) Outcome(true, driven);
            else if (endless != null && endless.TargetPassed && !driveOn) Outcome(true, driven);
            else if (endless != null && driveOn && driven > timeLimit) Outcome(endless.TargetPassed, driven);
            else if (gc.levelFail) Outcome(false, driven);
            else if (driven > timeLimit) Outcome(null, driven);
        }
        if (onMoment != null && !shotResults && outcomeAt >= 0f && Time.unscaledTime - outcomeAt >= 3f) { shotResults = true; onMoment("results"); }
        if (outcomeAt >= 0f && Time.unscaledTime - outcomeAt >= linger) Done(outcome, drivenAtOutcome);
    }

    LevelsManager manager;
    float outcomeAt = -1f, drivenAtOutcome;
    bool? outcome;

    void Outcome(bool? result, float driven)
    {
        outcome = result;
        drivenAtOutcome = driven;
        outcomeAt = Time.unscaledTime;
    }

    void Moments(GameplayController gc, float driven)
    {
        if (onMoment == null) return;
        var car = gc.selectedVehicleController;
        if (!shotStart && driven > 2.8f) { shotStart = true; onMoment("start"); }
        if (!shotFar && gc is EndlessRunController endless && endless.Distance > 3000f) { shotFar = true; onMoment("3km"); }
        airborne = car.isGrounded ? 0f : airborne + Time.deltaTime;
        if (!shotJump && shotStart && airborne > 0.35f && driven > 5f) { shotJump = true; onMoment("jump"); }
        if (!shotOverTraffic && shotStart && airborne > 0.25f && overview == null && OverTraffic(car.transform.position))
        {
            // from beside the jump, so the cars under it are in the picture
            shotOverTraffic = true;
            var t = car.transform;
            var side = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(System.Numerics.Vector3.UnitY, t.forward));
            ShotFrom(t.position + side * 16f + t.forward * 10f + System.Numerics.Vector3.UnitY * 3f, t.position + t.forward * 4f - System.Numerics.Vector3.UnitY * 3f, "overtraffic");
        }
        // at night, on the road: from ahead and to one side, so the lit lamps and the pool of light before the car are in view
        if (!shotLights && shotStart && driven > 4f && car.isGrounded && overview == null && car.GetComponent<VehicleKit.CarLights>()?.Lit == true)
        {
            shotLights = true;
            var t = car.transform;
            var side = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(t.up, t.forward));
            ShotFrom(t.position + t.forward * 16f + side * 5f + t.up * 2.5f, t.position + t.forward * 5f, "lights");
        }
        // high over grass: from beside and above, so the ground below and the car's shadow on it are in view
        if (!shotShadow && shotStart && airborne > 0.45f && overview == null && OverGrass(car, out var shade))
        {
            shotShadow = true;
            var t = car.transform;
            var side = System.Numerics.Vector3.Normalize(System.Numerics.Vector3.Cross(System.Numerics.Vector3.UnitY, t.forward));
            var between = System.Numerics.Vector3.Lerp(t.position, shade, 0.6f);
            ShotFrom(t.position + side * 11f - t.forward * 2f + System.Numerics.Vector3.UnitY * 7f, between + t.forward * 2f, "shadow");
        }
        // high in the air, past the ramp: the ground and the car's shadow on it below
        if (!shotAir && shotStart && airborne > 0.9f && driven > 5f) { shotAir = true; onMoment("air"); }
        var turn = car.GetComponent<Stunts.CarstuntHandler>();
        if (!shotStunt && turn != null && turn.Targetangle > 150f) { shotStunt = true; onMoment("stunt"); }
        if (!shotLoop && car.isGrounded && car.transform.up.Y < -0.7f) { shotLoop = true; onMoment("loop"); }
        boosting = car.nitrousActive && car.isGrounded ? boosting + Time.deltaTime : 0f;
        if (!shotBoost && boosting > 0.6f) { shotBoost = true; onMoment("boost"); }
        // the first save point with a time of the best run to compare against, once the split shows
        var timer = gc.runTimer;
        if (splitSeen < 0f && timer.Splits.Count > 0 && timer.SplitDelta(timer.Splits.Count - 1) != null) splitSeen = Time.time;
        if (!shotSplit && splitSeen >= 0f && Time.time - splitSeen > 0.3f) { shotSplit = true; onMoment("split"); }
        Overview(driven);
        HoldShot();
        if (finishSeen < 0f && gc.levelhandler != null && gc.levelhandler.Fireworks.IsAlive() && gc.levelhandler.Fireworks.activeSelf) finishSeen = Time.time;
        if (!shotFinish && finishSeen >= 0f && Time.time - finishSeen > 1.4f) { shotFinish = true; onMoment("finish"); }
    }

    List<Trafficcollision> traffic;
    RoughGround grass;
    bool grassSought;

    /// <summary>Whether the car flies 3 m or more over the level's grass and its shadow shows there (<paramref name="shade"/> where it lies).</summary>
    bool OverGrass(VehicleKit.VehicleController car, out System.Numerics.Vector3 shade)
    {
        shade = default;
        if (!grassSought) { grassSought = true; grass = FindObjectOfType<RoughGround>(); }
        var shadow = car.GetComponent<VehicleKit.CarShadow>();
        if (grass == null || shadow == null || shadow.Height < 4f || shadow.Darkness < 0.1f) return false;
        shade = shadow.Position;
        return MathF.Abs(shade.Y - grass.surfaceY) < 0.3f && shade.X > grass.min.X && shade.X < grass.max.X && shade.Z > grass.min.Y && shade.Z < grass.max.Y;
    }

    /// <summary>Whether a traffic car stands below <paramref name="at"/>, a little ahead or behind (the car is jumping over it).</summary>
    bool OverTraffic(System.Numerics.Vector3 at)
    {
        traffic ??= FindObjectsOfType<Trafficcollision>();
        foreach (var t in traffic)
        {
            if (!t.IsAlive()) continue;
            var d = t.transform.position - at;
            if (d.Y < -3f && d.X * d.X + d.Z * d.Z < 14f * 14f) return true;
        }
        return false;
    }

    // a free-ride park is pictured once from high above, from a camera of its own held for a few frames
    GameObject overview;
    bool shotAbove;

    void Overview(float driven)
    {
        if (shotAbove || !shotStart || driven < 9f || overview != null || pilot?.layout == null || FindObjectOfType<ParkGates>() == null) return;
        shotAbove = true;
        {
            var (min, max) = pilot.layout.Bounds();
            foreach (var r in Engine.Rendering.MeshRenderer.All)
                if (r.isStatic && r.gameObject.name is "Road" or "Loop") { var b = r.bounds; min = System.Numerics.Vector3.Min(min, b.min); max = System.Numerics.Vector3.Max(max, b.max); }
            var centre = (min + max) / 2f;
            float span = MathF.Max(max.X - min.X, max.Z - min.Z);
            ShotFrom(centre + new System.Numerics.Vector3(0f, span * 0.3f + 25f, -span * 0.45f), centre, "above");
        }
    }

    string overviewMoment;

    /// <summary>A picture from a camera of its own at <paramref name="from"/> looking at <paramref name="at"/>, held for a few frames around it.</summary>
    void ShotFrom(System.Numerics.Vector3 from, System.Numerics.Vector3 at, string moment)
    {
        if (overview != null) Destroy(overview);
        overview = new GameObject("OverviewCamera");
        var cam = overview.AddComponent<Engine.Rendering.Camera>();
        cam.depth = 100f;
        cam.farClipPlane = 3000f;
        overview.transform.position = from;
        overview.transform.LookAt(at);
        overviewMoment = moment;
        heldFrames = 0;
    }

    int heldFrames;

    void HoldShot()
    {
        if (overview == null) return;
        heldFrames++;
        if (heldFrames == 3) onMoment(overviewMoment);
        if (heldFrames >= 6) { Destroy(overview); overview = null; }
    }

    void Done(bool? outcome, float driven)
    {
        done = true;
        onDone?.Invoke(outcome, driven);
    }
}
