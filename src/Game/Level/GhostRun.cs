using Engine;
using Game.Common;
using Game.Progress;
using VehicleKit;

namespace Game.Level;

/// <summary>
/// The ghosts of a level run: records the player's run, and draws the ghost to race, the player's own
/// best run with this car, or the author's run shipped with the level when the player has none (or
/// theirs was driven on an earlier version of the level). A ghost of an earlier version of the level
/// is drawn as outdated and is no record to beat. A run that is the new best with its car leaves its
/// ghost in the save folder; a ghost that cannot be written is lost with one message, the best time
/// stays.
/// </summary>
public class GhostRun : Behaviour
{
    public const string CannotSaveTitle = "GHOST NOT SAVED";

    public int mode, level, vehicle;
    public VehicleController? car;
    public RunTimer? timer;

    public GhostRecorder? Recorder { get; private set; }
    public GhostCar? Ghost { get; private set; }
    /// <summary>The ghost raced was driven on another version of the level.</summary>
    public bool Outdated { get; private set; }
    /// <summary>The error that kept the run's ghost from the disk, or null.</summary>
    public string? SaveError { get; private set; }

    /// <summary>A ghost that cannot be written is said once a session.</summary>
    static bool toldCannotSave;
    bool saved;

    static GhostRun() => EngineStatics.RegisterReset(() => toldCannotSave = false);

    /// <summary>Starts the ghosts of the run of <paramref name="car"/> on <paramref name="timer"/>.</summary>
    public static GhostRun Begin(GameObject host, VehicleController car, RunTimer timer, int mode, int level, int vehicle)
    {
        var run = host.AddComponent<GhostRun>();
        (run.mode, run.level, run.vehicle, run.car, run.timer) = (mode, level, vehicle, car, timer);
        run.Recorder = car.gameObject.AddComponent<GhostRecorder>();
        run.Recorder.timer = timer;
        run.Recorder.parts = GhostRecorder.PartsOf(car);
        var hash = AuthorTimes.LevelHash(mode, level) ?? Array.Empty<byte>();
        run.Recorder.track = new GhostTrack { mode = mode, level = level, vehicle = vehicle, levelHash = hash.Length == 16 ? hash : new byte[16] };
        if (GhostStore.ShowGhosts) run.ShowGhost(hash);
        return run;
    }

    void ShowGhost(byte[] hash)
    {
        var mine = GhostFile.Load(GhostStore.PlayerPath(mode, level, vehicle));
        var theirs = mine != null && mine.DrivenOn(hash) ? null : GhostStore.LoadAuthor(mode, level);
        // the player's own best run, unless only the author's ghost fits the level as it is now
        var raced = theirs != null && theirs.DrivenOn(hash) ? theirs : mine ?? theirs;
        if (raced == null || car == null || timer == null) return;
        Outdated = !raced.DrivenOn(hash);
        if (Outdated) Log.Info($"The ghost of mode {mode} level {level} was driven on an earlier version of the level: it is shown as outdated.");
        Ghost = BuildInLookOf(raced) ?? GhostCar.Build(raced, Recorder!.parts, timer, Outdated);
    }

    /// <summary>The ghost in the look of the car it was driven with, from that car's showroom copy; null when there is none.</summary>
    GhostCar? BuildInLookOf(GhostTrack raced)
    {
        var template = Resources.Load<Prefab>(GhostStore.CarLookPath(raced.vehicle));
        var copy = template?.Instantiate();
        if (copy == null) return null;
        try
        {
            // the same parts, by the names the car kit gives them, as the recorder takes them
            var parts = new List<Transform> { copy.transform };
            foreach (var name in Recorder!.parts.Skip(1).Select(p => p.name))
            {
                var part = copy.transform.Find(name);
                if (part == null) return null;
                parts.Add(part);
            }
            return GhostCar.Build(raced, parts.ToArray(), timer!, Outdated);
        }
        finally { DestroyImmediate(copy); }
    }

    public override void Update()
    {
        if (saved || timer == null || !timer.Finished) return;
        saved = true;
        if (timer.NewBest && Recorder != null) Keep(Recorder.track);
    }

    void Keep(GhostTrack track)
    {
        track.hundredths = timer!.Hundredths;
        SaveError = GhostFile.Save(GhostStore.PlayerPath(mode, level, vehicle), GhostFile.Encode(track));
        if (SaveError == null) return;
        Log.Warning($"The ghost of this run could not be saved: {SaveError}");
        if (toldCannotSave) return;
        toldCannotSave = true;
        var messages = Toolbox.Messages;
        if (messages != null && messages.CanShowMessage)
            messages.ShowMessage("The ghost of this run could not be saved (the save folder is full or cannot be written). Your best time is kept.", CannotSaveTitle);
    }

    public override void OnDestroy()
    {
        if (Ghost.IsAlive()) Destroy(Ghost!.gameObject);
    }
}
