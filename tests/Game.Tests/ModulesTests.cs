/*
 * Tests shared modules: the singleton bases, the event bus, the main-thread dispatcher and the
 * rotating scenery. Each test builds its own EngineHost and moves it on with Step, because hooks,
 * scene loads and queued work take effect as frames run. Small helper classes write what reaches
 * them into lists, so both the calls and their order can be compared. TestManager.Calls is static
 * and outlives a test, so SingletonTests clears it before each one.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Modules;
using Game.Visuals;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Writes its hooks to one static list, so a copy that is destroyed would still leave a trace if a
/// hook had run on it.
/// </summary>
public class TestManager : SingletonDontDestroyMono<TestManager>
{
    public static readonly List<string> Calls = new();
    public string tagText = "";
    protected override void PostAwake() => Calls.Add("PostAwake " + tagText + gameObject.name);
    protected override void PostStart() => Calls.Add("PostStart " + gameObject.name);
}

/// <summary>
/// Needs no members: the first read of Instance on the base creates the object.
/// </summary>
public class AutoManager : SingletonDontDestroyMonoAuto<AutoManager> { }

public class PlainSingleton : Singleton<PlainSingleton> { }

public class SingletonTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this clears the list every time.
    /// </summary>
    public SingletonTests() => TestManager.Calls.Clear();

    /// <summary>
    /// A scene's place in the arguments is its build index, so LoadScene(2) opens the third. Scene
    /// 0 is loaded before the host is returned, and the caller disposes of the host.
    /// </summary>
    static EngineHost Host(params (string name, Action<Scene> build)[] scenes)
    {
        var host = new EngineHost();
        foreach (var (n, b) in scenes) Scenes.AddToBuild(n, b);
        Runtime.LoadFirstScene(0);
        return host;
    }

    [Fact]
    public void A_copy_in_a_later_scene_is_destroyed_before_its_hooks_run()
    {
        using var host = Host(
            ("One", s => { }),
            ("Two", s => new GameObject("first").AddComponent<TestManager>()),
            ("Three", s => new GameObject("copy").AddComponent<TestManager>()));
        // This kind doesn't create itself: Instance is null until a scene brings a copy.
        Assert.Null(TestManager.Instance);
        Scenes.LoadScene(1);
        host.Step(2);
        var first = TestManager.Instance;
        Assert.Equal("first", first.name);
        Scenes.LoadScene(2);
        host.Step(2);
        Assert.Same(first, TestManager.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<TestManager>());
        Assert.Null(EngineHost.FindAny("copy"));
        // No entry names "copy", so neither hook ran on the later object before it was destroyed.
        Assert.Equal(new[] { "PostAwake first", "PostStart first" }, TestManager.Calls);
    }

    [Fact]
    public void Two_copies_in_one_scene_the_first_survives_and_neither_gets_its_start_hook()
    {
        using var host = Host(("One", s =>
        {
            new GameObject("a").AddComponent<TestManager>();
            new GameObject("b").AddComponent<TestManager>();
        }));
        host.Step(2);
        Assert.Equal("a", TestManager.Instance.name);
        // Even the survivor "a" has no PostStart entry here, unlike the lone copy in the test
        // above.
        Assert.Equal(new[] { "PostAwake a" }, TestManager.Calls);
    }

    [Fact]
    public void The_automatic_kind_makes_its_own_object_once_and_keeps_it()
    {
        using var host = Host(("One", s => { }), ("Two", s => { }));
        var a = AutoManager.Instance;
        Assert.Equal("AutoManager", a.name);
        Assert.Equal(Vector3.Zero, a.transform.localPosition);
        // A scene change would normally destroy the object; the same instance must come back,
        // still alive.
        Scenes.LoadScene(1);
        host.Step();
        Assert.Same(a, AutoManager.Instance);
        Assert.False(a.IsDestroyed);
        Assert.Same(PlainSingleton.Instance, PlainSingleton.Instance);
    }
}

/// <summary>
/// Two handlers take the same event but write different prefixes, so the list tells which
/// registration was called.
/// </summary>
public class Listener
{
    public readonly List<string> got = new();
    public void OnCoins(OnCurrencyChange e) => got.Add($"coins {e.total}");
    public void OnCoinsAgain(OnCurrencyChange e) => got.Add($"again {e.total}");
    public void OnVolume(OnVolumeChange e) => got.Add($"volume {e.volumeType}");
}

public class EventBusTests
{
    [Fact]
    public void Scene_scoped_listeners_go_with_a_scene_unload_and_persistent_ones_stay()
    {
        using var host = new EngineHost();
        Scenes.AddToBuild("A", s => { });
        Scenes.AddToBuild("B", s => { });
        Runtime.LoadFirstScene(0);
        var bus = EventManager.Instance;
        var l = new Listener();

        bus.AddListener<OnCurrencyChange>(l.OnCoins);
        bus.AddListener<OnCurrencyChange>(l.OnCoins);                 // same scope: once
        bus.AddListener<OnCurrencyChange>(new EventDelegate<OnCurrencyChange>(l.OnCoins), true); // other scope: again
        bus.AddListener<OnCurrencyChange>(l.OnCoinsAgain, true);
        // Four calls leave three registrations: OnCoins for the scene, OnCoins persistent and
        // OnCoinsAgain persistent. The repeated scene-scoped one adds nothing, hence "coins" twice
        // and "again" once.
        bus.TriggerEvent(new OnCurrencyChange { total = 1 });
        Assert.Equal(new[] { "coins 1", "coins 1", "again 1" }, l.got);

        l.got.Clear();
        Scenes.LoadScene(1);
        host.Step();
        bus.TriggerEvent(new OnCurrencyChange { total = 2 });
        // The scene change dropped the scene-scoped OnCoins, so one "coins" is left, and the
        // persistent registration still makes IsListenerRegistered true.
        Assert.Equal(new[] { "coins 2", "again 2" }, l.got);
        Assert.True(bus.IsListenerRegistered<OnCurrencyChange>(l.OnCoins));

        l.got.Clear();
        bus.RemoveListener<OnCurrencyChange>(l.OnCoins);             // a delegate made anew names the same registration
        bus.RemoveListener<OnCurrencyChange>(l.OnCoinsAgain);
        bus.TriggerEvent(new OnCurrencyChange { total = 3 });
        bus.TriggerEvent(new OnVolumeChange());                        // nobody listens: nothing happens
        Assert.Empty(l.got);
        Assert.False(bus.IsListenerRegistered<OnCurrencyChange>(l.OnCoins));

        bus.AddListener<OnVolumeChange>(l.OnVolume);
        bus.TriggerEvent(new OnVolumeChange { volumeType = VolumeType.Music });
        Assert.Equal(new[] { "volume Music" }, l.got);
    }
}

public class DispatcherAndRotationTests
{
    [Fact]
    public void Work_from_another_thread_runs_on_the_main_thread_in_order()
    {
        using var host = EngineHost.WithScene(s => new GameObject("ThreadDispatcher").AddComponent<ThreadDispatcher>());
        host.Step();
        var ran = new List<(int n, int thread)>();
        // Instance is read here on the main thread, so the worker only has to call Enqueue.
        var dispatcher = ThreadDispatcher.Instance;
        var t = new Thread(() =>
        {
            // The copy n is needed because the lambdas share the loop variable i; they run after
            // the loop and would all record 4.
            for (int i = 1; i <= 3; i++) { int n = i; dispatcher.Enqueue(() => ran.Add((n, Environment.CurrentManagedThreadId))); }
            // The cast gives the null a type for the call. A null action must pass without an
            // error, which the check of host.Errors confirms.
            dispatcher.Enqueue((Action)null);
        });
        t.Start();
        t.Join();
        // The worker has finished by now, so an empty list proves that Enqueue itself runs
        // nothing; the work waits for Step.
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(new[] { 1, 2, 3 }, ran.Select(r => r.n));
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.thread));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Queued_work_may_wait_on_a_worker_that_queues_more_work()
    {
        using var host = EngineHost.WithScene(s => new GameObject("ThreadDispatcher").AddComponent<ThreadDispatcher>());
        host.Step();
        var dispatcher = ThreadDispatcher.Instance;
        bool joined = false, second = false;
        // If the dispatcher held its lock while running this action, the worker's Enqueue would
        // block. Join would then give up after five seconds and return false, so the test fails
        // instead of hanging.
        dispatcher.Enqueue(() =>
        {
            var worker = new Thread(() => dispatcher.Enqueue(() => second = true));
            worker.Start();
            joined = worker.Join(TimeSpan.FromSeconds(5)); // the worker must get into the queue while this runs
        });
        host.Step();
        Assert.True(joined, "the worker could not queue its work while queued work ran");
        // The worker's action was queued while the first was running, so it gets a further frame
        // before it is checked.
        host.Step();
        Assert.True(second);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void Scenery_rotations_turn_at_their_speeds()
    {
        var sky = new Material(Color.white, "Sky");
        AutoRotation rot = null;
        SkyboxAutoRotation skyRot = null;
        using var host = EngineHost.WithScene(s =>
        {
            RenderSettings.skybox = sky;
            rot = new GameObject("spinner").AddComponent<AutoRotation>();
            rot.speed = new Vector3(0, 0.9f, 0);
            skyRot = new GameObject("sky").AddComponent<SkyboxAutoRotation>();
        });
        host.Step(60);
        // A speed of 0.9 gives about 90 degrees in 60 frames, or 1.5 degrees a frame; the range
        // leaves room for rounding.
        Assert.InRange(rot.transform.eulerAngles.Y, 89f, 91f);
        // With the 60 frames above this makes 3600, over which the sky turns about 15 degrees.
        host.Step(59 * 60);
        Assert.InRange(skyRot._skybox.GetFloat("_Rotation"), 14.9f, 15.1f);
        // The rotation is written to a separate material, so the one the scene supplied doesn't
        // gain a _Rotation value.
        Assert.NotSame(sky, RenderSettings.skybox);
        Assert.False(sky.HasProperty("_Rotation"));
    }
}
