using System.Collections;
using Engine;
using TestSupport;
using Xunit;

namespace Engine.Tests;

/// <summary>Records the lifecycle steps it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Journal = new();
    public string label;
    public bool logFrames = true;

    void Add(string step) => Journal.Add($"{label ?? gameObject.name}.{step}");
    public override void Awake() => Add("Awake");
    public override void OnEnable() => Add("OnEnable");
    public override void Start() => Add("Start");
    public override void FixedUpdate() { if (logFrames) Add("FixedUpdate"); }
    public override void Update() { if (logFrames) Add("Update"); }
    public override void LateUpdate() { if (logFrames) Add("LateUpdate"); }
    public override void OnDisable() => Add("OnDisable");
    public override void OnDestroy() => Add("OnDestroy");
}

/// <summary>Creates a new recorder in its first Update.</summary>
public class Spawner : Behaviour
{
    public Recorder spawned;
    public override void Update()
    {
        if (spawned != null) return;
        spawned = new GameObject("late").AddComponent<Recorder>();
    }
}

/// <summary>Stands for a level being built: its Start asks for this frame's physics steps to wait a frame.</summary>
public class BigBuild : Behaviour
{
    public override void Start() => Runtime.DeferFixedSteps();
}

public class LifecycleTests
{
    public LifecycleTests() => Recorder.Journal.Clear();

    [Fact]
    public void Steps_run_in_order_and_every_object_of_a_scene_wakes_before_any_starts()
    {
        using var host = EngineHost.WithScene(s =>
        {
            var a = new GameObject("a").AddComponent<Recorder>(); a.label = "a";
            var b = new GameObject("b").AddComponent<Recorder>(); b.label = "b";
        });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        host.Step(2); // two frames of 1/60 s: the first physics step falls in the second frame
        Assert.Equal(new[]
        {
            "a.Start", "b.Start",
            "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
            "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, Recorder.Journal);
    }

    [Fact]
    public void Objects_created_during_a_frame_start_before_their_first_update()
    {
        using var host = EngineHost.WithScene(s => new GameObject("spawner").AddComponent<Spawner>());
        host.Step();
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, Recorder.Journal);
        host.Step();
        Assert.Equal("late.Start", Recorder.Journal[2]);
        Assert.Contains("late.Update", Recorder.Journal);
    }

    [Fact]
    public void Disable_destroy_and_inactive_objects()
    {
        Recorder r = null, hidden = null;
        GameObject parent = null;
        using var host = EngineHost.WithScene(s =>
        {
            r = new GameObject("r").AddComponent<Recorder>();
            r.logFrames = false;
            parent = new GameObject("parent");
            parent.SetActive(false);
            var child = new GameObject("child");
            child.transform.SetParent(parent.transform);
            hidden = child.AddComponent<Recorder>();
            hidden.label = "hidden";
            hidden.logFrames = false;
        });
        host.Step();
        Assert.DoesNotContain("hidden.Awake", Recorder.Journal);

        parent.SetActive(true); // waking waits for the first activation
        Assert.Contains("hidden.Awake", Recorder.Journal);
        host.Step();

        Recorder.Journal.Clear();
        r.enabled = false;
        r.enabled = true;
        Assert.Equal(new[] { "r.OnDisable", "r.OnEnable" }, Recorder.Journal);

        Recorder.Journal.Clear();
        EngineObject.Destroy(r.gameObject);
        Assert.False(r.IsDestroyed);               // destruction waits for the end of the frame
        Assert.Same(r.gameObject, GameObject.Find("r"));
        host.Step();
        Assert.True(r.IsDestroyed && r.gameObject.IsDestroyed);
        Assert.Null(GameObject.Find("r"));
        Assert.Equal(new[] { "r.OnDisable", "r.OnDestroy" }, Recorder.Journal);

        Recorder.Journal.Clear();
        EngineObject.DestroyImmediate(parent);
        Assert.True(hidden.IsDestroyed);
        Assert.Equal(new[] { "hidden.OnDisable", "hidden.OnDestroy" }, Recorder.Journal);
    }

    [Fact]
    public void A_scene_load_keeps_persistent_objects_and_raises_the_unload_notification()
    {
        var host = new EngineHost();
        using var _ = host;
        Scenes.AddToBuild("One", s =>
        {
            var keep = new GameObject("keep").AddComponent<Recorder>();
            keep.label = "keep"; keep.logFrames = false;
            EngineObject.DontDestroyOnLoad(keep);
            new GameObject("gone").AddComponent<Recorder>().logFrames = false;
        });
        Scenes.AddToBuild("Gameplay", s => new GameObject("second").SetActive(true));
        Runtime.LoadFirstScene(0);
        var unloaded = new List<string>();
        Scenes.sceneUnloaded += sc => unloaded.Add(sc.name);

        var gone = GameObject.Find("gone");
        Scenes.LoadScene("GamePlay"); // names match without regard to letter case
        Assert.NotNull(GameObject.Find("gone"));
        host.Step();
        Assert.Equal(new[] { "One" }, unloaded);
        Assert.True(gone.IsDestroyed);
        Assert.NotNull(GameObject.Find("keep"));
        Assert.NotNull(GameObject.Find("second"));
        Assert.Equal(1, Scenes.GetActiveScene().buildIndex);
        Assert.Equal("keep", EngineObject.FindObjectOfType<Recorder>().label);
    }

    [Fact]
    public void A_background_load_reports_progress_and_holds_activation()
    {
        var host = new EngineHost();
        using var _ = host;
        Scenes.AddToBuild("A", s => { });
        Scenes.AddToBuild("B", s => new GameObject("inB").SetActive(true));
        Runtime.LoadFirstScene(0);

        var op = Scenes.LoadSceneAsync("B");
        op.allowSceneActivation = false;
        host.Step(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Equal("A", Scenes.GetActiveScene().name);

        op.allowSceneActivation = true;
        host.StepUntil(() => op.isDone, 5);
        Assert.Equal("B", Scenes.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("inB"));

        var bad = Scenes.LoadSceneAsync("Nowhere");
        Assert.True(bad.failed);
        Assert.Single(host.Errors);
    }

    [Fact]
    public void A_frame_that_defers_its_physics_steps_runs_them_with_the_next_frame()
    {
        using var host = EngineHost.WithScene(s => new GameObject("r").AddComponent<Recorder>());
        host.Step(); // 1/60 s: no step is due yet
        Recorder.Journal.Clear();
        new GameObject("level").AddComponent<BigBuild>(); // starts in the next frame, when a step falls due
        host.Step();
        Assert.DoesNotContain("r.FixedUpdate", Recorder.Journal);
        Assert.Contains("r.Update", Recorder.Journal);
        Recorder.Journal.Clear();
        host.Step();
        Assert.Equal(2, Recorder.Journal.Count(e => e == "r.FixedUpdate")); // the one that waited, and this frame's own
        Assert.Equal(0.04f, Time.fixedTime, 4);
    }
}

/// <summary>The scene graph belongs to the thread that runs the frames: a worker that changes it fails at once (debug builds).</summary>
public class MainThreadTests
{
#if DEBUG
    [Fact]
    public void A_worker_that_changes_the_scene_fails_where_it_did_so()
    {
        using var host = EngineHost.WithScene(s => _ = new GameObject("here"));
        host.Step();
        var here = GameObject.Find("here");
        var attempts = new Action[]
        {
            () => _ = new GameObject("from a worker"),
            () => here.AddComponent<Recorder>(),
            () => here.SetActive(false),
            () => here.transform.SetParent(null),
            () => EngineObject.Destroy(here),
        };
        here.transform.SetParent(new GameObject("parent").transform);
        foreach (var attempt in attempts)
        {
            Exception e = null;
            var worker = new Thread(() => e = Record.Exception(attempt));
            worker.Start();
            worker.Join();
            Assert.IsType<InvalidOperationException>(e);
            Assert.Contains("main thread", e.Message);
        }
        Assert.True(here.activeSelf);
        Assert.False(here.IsPendingDestroy);
        Assert.Null(GameObject.Find("from a worker"));
        new GameObject("on the main thread").AddComponent<Recorder>(); // and the frames' own thread goes on as before
        host.Step();
    }
#endif
}
