#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Common;
using Game.Level;
using Game.Progress;

namespace Game.Tools;

/// <summary>
/// The level check: in one run of the game, the autopilot drives every level that has a level file
/// with each of the given cars, one after the other through the menu, as a player would start them.
/// Each drive is measured (its time, the save points passed, the first nitrous or flight, the
/// resets) and handed on as a <see cref="LevelCheckRun"/>.
/// </summary>
public class LevelCheck : Behaviour
{
    /// <summary>The cars to drive each level with; empty: every car.</summary>
    public int[] vehicles = Array.Empty<int>();
    /// <summary>Only these modes; empty: every mode.</summary>
    public int[] modes = Array.Empty<int>();
    public float timeLimit = 150f;
    /// <summary>The drives to make; null: every level with every car (of <see cref="vehicles"/>, in <see cref="modes"/>).</summary>
    public List<(int mode, int level, int vehicle)> drives;
    /// <summary>Called once the drives are planned, with all of them.</summary>
    public Action<List<(int mode, int level, int vehicle)>> onPlanned;
    /// <summary>The drives made in this run of the game; the rest are left for another.</summary>
    public int maxDrives = int.MaxValue;
    /// <summary>Called with each drive once it is over.</summary>
    public Action<LevelCheckRun> onRun;
    /// <summary>Called once when every drive is over.</summary>
    public Action onDone;

    readonly Queue<(int mode, int level, int vehicle)> jobs = new();
    bool planned, finished;
    LevelCheckRun run;
    Autopilot pilot;
    LevelsManager manager;
    PlayerTriggerListener triggers;
    Transform lastSave;
    float started, startedAt, airborne, along;
    int nearest = -1, resetsSeen;

    /// <summary>Every level of the record that has a level file, mode by mode.</summary>
    public static List<(int mode, int level)> Levels(Prefs_Data prefs)
    {
        var all = new List<(int, int)>();
        for (int m = 0; m < prefs.gamedata.Length; m++)
            for (int l = 0; l < prefs.gamedata[m].levelUnlocked.Length; l++)
                if (Resources.LoadText(LevelsData.TemplatePath(m, l) + ".json") != null) all.Add((m, l));
        return all;
    }

    public override void Awake() => DontDestroyOnLoad(gameObject);

    public override void Update()
    {
        if (finished) return;
        if (run == null) { StartNext(); return; }
        if (!manager.IsAlive()) manager = FindObjectOfType<LevelsManager>();
        if (manager != null && manager.LoadError != null) { run.error = manager.LoadError; End(); return; }
        var gc = Toolbox.GameplayController;
        if (!gc.IsAlive() || !gc.selectedVehicleController.IsAlive() || Scenes.GetActiveScene()?.name != GameScenes.GamePlay)
        {
            if (Time.unscaledTime - startedAt > 60f) { run.error = "the level never started"; End(); }
            return;
        }
        if (pilot == null || !pilot.IsAlive())
        {
            var track = FindObjectOfType<LevelTrack>();
            if (track == null) return;
            var car = gc.selectedVehicleController;
            pilot = car.gameObject.AddComponent<Autopilot>();
            pilot.car = car;
            pilot.layout = track.layout;
            triggers = car.GetComponent<PlayerTriggerListener>();
            lastSave = triggers?.Lastsavepoint;
            started = Time.timeSinceLevelLoad;
            nearest = -1;
            resetsSeen = 0;
        }
        Measure(gc, Time.timeSinceLevelLoad - started);
    }

    void StartNext()
    {
        var scene = Scenes.GetActiveScene();
        var loader = SceneLoader.Instance;
        if (scene?.name != GameScenes.MainStunt || loader == null || loader.LoadingScene != null) return;
        var prefs = Toolbox.DB?.prefs;
        if (prefs == null) return;
        if (!planned)
        {
            planned = true;
            if (drives == null)
            {
                drives = new();
                var cars = vehicles.Length > 0 ? vehicles : Enumerable.Range(0, prefs.vehiclesUnlocked.Length).ToArray();
                foreach (var (m, l) in Levels(prefs))
                    if (modes.Length == 0 || modes.Contains(m))
                        foreach (var v in cars) drives.Add((m, l, v));
            }
            onPlanned?.Invoke(drives);
            foreach (var d in drives.Take(maxDrives)) jobs.Enqueue(d);
        }
        if (jobs.Count == 0) { finished = true; onDone?.Invoke(); return; }
        var (mode, level, vehicle) = jobs.Dequeue();
        run = new LevelCheckRun { mode = mode, level = level, vehicle = vehicle, authorTime = AuthorTimes.Get(mode, level), everyCar = vehicles.Length == 0 };
        var why = AutopilotRun.Check(prefs, mode, level, vehicle);
        if (why != null) { run.error = why; End(); return; }
        prefs.lastSelectedGameMode = mode;
        prefs.gamedata[mode].levelUnlocked[level] = true;
        prefs.Set_LastSelectedLevelOfCurrentGameMode(level);
        prefs.vehiclesUnlocked[vehicle] = true;
        prefs.lastSelectedVehicle = vehicle;
        pilot = null;
        manager = null;
        startedAt = Time.unscaledTime;
        airborne = 0f;
        Toolbox.GameManager?.Load_GameScene(true, prefs.Get_LastSelectedGameModeSceneIndex(), 0f);
    }

    void Measure(GameplayController gc, float driven)
    {
        var car = gc.selectedVehicleController;
        // where the car is along the track, before a reset moves it
        if (pilot.Resets > resetsSeen) { resetsSeen = pilot.Resets; run.resetsAt.Add(along); }
        nearest = pilot.layout.Nearest(car.transform.position, nearest);
        along = pilot.layout.samples[nearest].distance;
        if (triggers != null && triggers.Lastsavepoint != lastSave)
        {
            lastSave = triggers.Lastsavepoint;
            run.saves.Add(driven);
        }
        airborne = car.isGrounded ? 0f : airborne + Time.deltaTime;
        if (float.IsPositiveInfinity(run.firstEvent))
        {
            if (car.nitrousActive) { run.firstEvent = driven; run.firstEventWhat = "nitrous"; }
            else if (airborne > 0.3f && driven > 1f) { run.firstEvent = driven - airborne; run.firstEventWhat = "a flight"; }
        }
        if (gc.levelComplete)
        {
            run.outcome = true;
            run.hundredths = gc.runTimer.Hundredths;
            run.ghost = gc.ghosts?.Recorder?.track;
        }
        else if (gc.levelFail) run.outcome = false;
        else if (driven <= timeLimit) return;
        run.seconds = driven;
        run.endedAt = along;
        run.resets = pilot.Resets;
        End();
    }

    void End()
    {
        if (pilot.IsAlive()) pilot.enabled = false;
        onRun?.Invoke(run);
        run = null;
        pilot = null;
        var loader = SceneLoader.Instance;
        if (Scenes.GetActiveScene()?.name != GameScenes.MainStunt && loader != null && loader.LoadingScene == null) Toolbox.GameManager?.Load_MenuScene(true);
    }
}
