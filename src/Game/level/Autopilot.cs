using System.Numerics;
using Engine;
using Game.Hud;
using Game.Shell;
using VehicleKit;

namespace Game.Level;

/// <summary>
/// Drives the player's car round the level as a player would, through the five shared driver
/// inputs only: it follows the track's centre line a little ahead of the car and holds the speed
/// each piece is meant for, brakes for what comes, and presses reset when it is stuck or lost.
/// </summary>
public class Autopilot : Behaviour
{
    public VehicleController car;
    public TrackLayout layout;
    /// <summary>Resets pressed so far (stuck, lost or turned round).</summary>
    public int Resets { get; private set; }

    int nearest = -1;
    float stuckFor, lostFor;
    const float Braking = 6.5f; // m/s² the car can shed speed at, with a margin

    public override void Update()
    {
        if (car == null || !car.IsAlive() || layout == null || layout.samples.Count < 2) return;
        var gc = Toolbox.GameplayController;
        if (gc.IsAlive() && (gc.levelComplete || gc.levelFail)) { Release(); return; }
        if (Time.deltaTime <= 0f) return;

        var pos = car.transform.position;
        nearest = layout.Nearest(pos, nearest);
        var here = layout.samples[nearest];
        float v = car.speed / 3.6f; // m/s

        // lost or stuck: back to the last save point, as a player would press R
        var offTrack = pos - here.position;
        float sideways = MathF.Abs(Vector3.Dot(offTrack, here.right));
        bool wrongWay = Vector3.Dot(car.transform.forward, here.forward) < -0.2f && car.isGrounded;
        lostFor = (sideways > here.width / 2f + 6f && car.isGrounded) || wrongWay ? lostFor + Time.deltaTime : 0f;
        stuckFor = car.speed < 3f ? stuckFor + Time.deltaTime : 0f;
        if (lostFor > 1.5f || stuckFor > 4f)
        {
            lostFor = stuckFor = 0f;
            Resets++;
            Toolbox.HUDListner?.OnPress_resetButton();
            nearest = -1;
            Release();
            return;
        }

        // steering: aim at the centre line some way ahead
        float ahead = Math.Clamp(5f + v * 0.75f, 7f, 30f);
        var target = layout.At(here.distance + ahead).position;
        var to = target - pos;
        var up = car.transform.up;
        to -= up * Vector3.Dot(to, up);
        float steer = 0f;
        if (to.LengthSquared() > 0.01f)
        {
            var fwd = car.transform.forward;
            float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(fwd, Vector3.Normalize(to)), up), Vector3.Dot(fwd, Vector3.Normalize(to))) * MathUtil.Rad2Deg;
            steer = Math.Clamp(angle / 22f, -1f, 1f); // positive: the target is to the right
        }
        if (!car.isGrounded) steer = 0f; // in the air the wheels do nothing; land straight

        // speed: the slowest thing within braking distance decides
        float look = v * v / (2f * Braking) + 12f;
        float want = float.MaxValue;
        int last = layout.IndexAt(here.distance + look);
        for (int i = nearest; i <= last && i < layout.samples.Count; i++)
        {
            var s = layout.samples[i];
            float d = MathF.Max(0f, s.distance - here.distance);
            // a slower piece further on allows more now: what can still be braked away
            float allowed = MathF.Sqrt(MathF.Pow(s.speed / 3.6f, 2f) + 2f * Braking * MathF.Max(0f, d - 8f)) * 3.6f;
            want = MathF.Min(want, allowed);
        }
        want = MathF.Min(want, here.speed);
        float kmh = car.speed;
        float gas = kmh < want - 2f ? 1f : kmh < want ? 0.4f : 0f;
        float brake = kmh > want + 8f && car.isGrounded ? Math.Clamp((kmh - want) / 20f, 0.3f, 1f) : 0f;
        if (car.direction < 0) { gas = 1f; brake = 0f; } // never back up
        // a nitrous zone holds the throttle and the boost until its cut zone, whatever the driver does
        if (car.nitrousActive) { gas = 1f; brake = 0f; }
        else HUDListner.Boostinput = 0f;

        HUDListner.Throtle = gas;
        HUDListner.Brake = brake;
        HUDListner.steering = steer;
        HUDListner.Handbrake = 0f;
    }

    void Release()
    {
        HUDListner.Throtle = HUDListner.Brake = HUDListner.steering = HUDListner.Boostinput = HUDListner.Handbrake = 0f;
    }

    public override void OnDisable() => Release();
}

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
    /// <summary>Real seconds the run goes on after its outcome before it reports (so someone watching sees the finish).</summary>
    public float linger;
    /// <summary>Called once with the outcome: true complete, false failed, null out of time; and the seconds driven.</summary>
    public Action<bool?, float> onDone;
    /// <summary>Called at the moments worth a picture: "start", "jump" (the first long flight), "stunt" (half-way
    /// through a turn), "loop" (upside down in a loop), "boost" (nitrous burning), "finish" (the end camera), "results" (the result panel, counted up).</summary>
    public Action<string> onMoment;

    Autopilot pilot;
    float airborne, finishSeen = -1f;
    bool shotStart, shotJump, shotFinish, shotStunt, shotLoop, shotBoost, shotResults;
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

    public override void Update()
    {
        if (done) return;
        if (!selected)
        {
            var scene = Scenes.GetActiveScene();
            var loader = SceneLoader.Instance;
            if (scene?.name != GameScenes.MainStunt || loader == null || loader.LoadingScene != null) return;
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
            started = Time.timeSinceLevelLoad;
        }
        float driven = Time.timeSinceLevelLoad - started;
        Moments(gc, driven);
        if (outcomeAt < 0f)
        {
            if (gc.levelComplete) Outcome(true, driven);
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
        airborne = car.isGrounded ? 0f : airborne + Time.deltaTime;
        if (!shotJump && airborne > 0.35f) { shotJump = true; onMoment("jump"); }
        var turn = car.GetComponent<Stunts.CarstuntHandler>();
        if (!shotStunt && turn != null && turn.Targetangle > 150f) { shotStunt = true; onMoment("stunt"); }
        if (!shotLoop && car.isGrounded && car.transform.up.Y < -0.7f) { shotLoop = true; onMoment("loop"); }
        boosting = car.nitrousActive && car.isGrounded ? boosting + Time.deltaTime : 0f;
        if (!shotBoost && boosting > 0.6f) { shotBoost = true; onMoment("boost"); }
        if (finishSeen < 0f && gc.levelhandler != null && gc.levelhandler.Fireworks.IsAlive() && gc.levelhandler.Fireworks.activeSelf) finishSeen = Time.time;
        if (!shotFinish && finishSeen >= 0f && Time.time - finishSeen > 1.4f) { shotFinish = true; onMoment("finish"); }
    }

    void Done(bool? outcome, float driven)
    {
        done = true;
        onDone?.Invoke(outcome, driven);
    }
}
