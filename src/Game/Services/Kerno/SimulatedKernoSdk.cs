#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Diagnostics;

namespace Game.Services.Kerno;

/// <summary>
/// The mediation SDK of the desktop build: an in-process stand-in that behaves as the real one
/// does from the game's side. Loads take <see cref="loadSeconds"/>, are filled with the chance
/// <see cref="fillRate"/> (else they fail with "no fill"), and can be made to fail; a shown ad is
/// on screen for <see cref="showSeconds"/> and then closes (a rewarded one pays first, unless
/// <see cref="rewardEarned"/> is false). Every event is raised on the SDK's own worker thread, as
/// the real SDK does, so the adapter's hand-over to the main thread is exercised for real.
/// An optional <see cref="surface"/> draws what the SDK has on screen.
/// </summary>
public sealed class SimulatedKernoSdk : IKernoSdk, IDisposable
{
    public const int NoFillCode = 204, NotInitialisedCode = -1, FailedCode = 500, NothingToShowCode = 404;

    public float loadSeconds = 0.4f;
    public float showSeconds = 3f;
    /// <summary>Chance (0..1) that a load finds an ad: now and then one does not, as with a real network.</summary>
    public float fillRate = 0.9f;
    /// <summary>How many of the next loads fail with a network error whatever the fill.</summary>
    public int failNextLoads;
    /// <summary>How many of the next shows fail to show.</summary>
    public int failNextShows;
    /// <summary>False: a rewarded video closes without paying (the player skipped it).</summary>
    public bool rewardEarned = true;
    public IKernoAdSurface surface;

    public KernoAdEvents InterstitialEvents { get; } = new();
    public KernoAdEvents RewardEvents { get; } = new();
    public KernoAdEvents BannerEvents { get; } = new();
    public KernoAdEvents NativeEvents { get; } = new();

    public bool Initialised { get; private set; }
    public string AppId { get; private set; }
    /// <summary>Every call the game made, in order ("LoadInterstitial inter-1", ...), for the log and for tests.</summary>
    public IReadOnlyList<string> Calls { get { lock (gate) return calls.ToList(); } }
    /// <summary>The thread the last event was raised on.</summary>
    public int LastEventThreadId { get; private set; }
    /// <summary>Banner extras of the last load (what size was asked for).</summary>
    public KernoExtras LastBannerExtras { get; private set; }

    readonly object gate = new();
    readonly List<string> calls = new();
    readonly HashSet<string> ready = new();
    readonly HashSet<string> bannersLoaded = new();
    readonly List<(double due, long order, Action work)> queue = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly Random random;
    readonly Thread worker;
    bool busy, stopped;
    long order;

    public SimulatedKernoSdk(int seed = 1)
    {
        random = new Random(seed);
        worker = new Thread(Work) { IsBackground = true, Name = "Kerno SDK" };
        worker.Start();
    }

    public void Initialize(string appId, string appKey)
    {
        Record($"Initialize {appId}");
        Initialised = true;
        AppId = appId;
    }

    // ---- interstitial and rewarded ----

    public bool IsInterstitialReady(string placement) { lock (gate) return ready.Contains(placement); }
    public void LoadInterstitial(string placement, KernoExtras extras) => Load("LoadInterstitial", placement, InterstitialEvents);
    public void ShowInterstitial(string placement) => ShowFullScreen("ShowInterstitial", placement, InterstitialEvents, rewarded: false);

    public bool IsRewardReady(string placement) { lock (gate) return ready.Contains(placement); }
    public void LoadReward(string placement, KernoExtras extras) => Load("LoadReward", placement, RewardEvents);
    public void ShowReward(string placement) => ShowFullScreen("ShowReward", placement, RewardEvents, rewarded: true);

    void Load(string call, string placement, KernoAdEvents events)
    {
        Record($"{call} {placement}");
        bool fails;
        lock (gate)
        {
            fails = failNextLoads > 0;
            if (fails) failNextLoads--;
        }
        bool filled = !fails && random.NextDouble() < fillRate;
        After(loadSeconds, () =>
        {
            if (!Initialised) events.RaiseLoadFail(new(placement, NotInitialisedCode, "the SDK is not initialised"));
            else if (fails) events.RaiseLoadFail(new(placement, FailedCode, "network error"));
            else if (!filled) events.RaiseLoadFail(new(placement, NoFillCode, "no fill"));
            else
            {
                lock (gate) ready.Add(placement);
                events.RaiseLoad(new(placement));
            }
        });
    }

    void ShowFullScreen(string call, string placement, KernoAdEvents events, bool rewarded)
    {
        Record($"{call} {placement}");
        bool had, fails;
        lock (gate)
        {
            had = ready.Remove(placement);
            fails = had && failNextShows > 0;
            if (fails) failNextShows--;
        }
        if (!had || fails)
        {
            After(0f, () => events.RaiseShowFail(new(placement, had ? FailedCode : NothingToShowCode, had ? "the ad could not be shown" : "no ad loaded")));
            return;
        }
        bool pays = rewarded && rewardEarned;
        After(0f, () =>
        {
            surface?.ShowFullScreen(placement, rewarded, showSeconds);
            events.RaiseShow(new(placement));
        });
        After(showSeconds, () =>
        {
            if (pays) events.RaiseReward(new(placement));
            surface?.HideFullScreen(placement);
            events.RaiseClose(new(placement));
        });
    }

    // ---- banner ----

    public void LoadBanner(string placement, KernoExtras extras)
    {
        Record($"LoadBanner {placement}");
        LastBannerExtras = extras;
        bool filled = random.NextDouble() < fillRate;
        After(loadSeconds, () =>
        {
            if (!Initialised || !filled) { BannerEvents.RaiseLoadFail(new(placement, filled ? NotInitialisedCode : NoFillCode, filled ? "the SDK is not initialised" : "no fill")); return; }
            lock (gate) bannersLoaded.Add(placement);
            BannerEvents.RaiseLoad(new(placement));
        });
    }

    public void ShowBanner(string placement, KernoBannerPosition position)
    {
        Record($"ShowBanner {placement} {position}");
        After(0f, () => { surface?.ShowBanner(placement, position); BannerEvents.RaiseImpress(new(placement)); });
    }

    public void ShowBanner(string placement)
    {
        Record($"ShowBanner {placement} again");
        After(0f, () => surface?.ShowBannerAgain(placement));
    }

    public void HideBanner(string placement)
    {
        Record($"HideBanner {placement}");
        After(0f, () => surface?.HideBanner(placement));
    }

    // ---- native ----

    public void LoadNative(string placement, KernoExtras extras) => Load("LoadNative", placement, NativeEvents);

    public void RenderNative(string placement, KernoNativeView view)
    {
        Record($"RenderNative {placement}");
        lock (gate) ready.Remove(placement); // a loaded native serves one view
        After(0f, () => { surface?.ShowNative(view); NativeEvents.RaiseImpress(new(placement)); });
    }

    public void RemoveNative(string placement, KernoNativeView view)
    {
        Record($"RemoveNative {placement}");
        After(0f, () => surface?.HideNative(view));
    }

    // ---- the worker ----

    /// <summary>Blocks until every event due so far has been raised (tests wait on this, the game never does).</summary>
    public bool WaitIdle(int timeoutMs = 5000)
    {
        var until = clock.Elapsed.TotalMilliseconds + timeoutMs;
        while (clock.Elapsed.TotalMilliseconds < until)
        {
            lock (gate) if (queue.Count == 0 && !busy) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    void Record(string call) { lock (gate) calls.Add(call); }

    void After(float seconds, Action work)
    {
        lock (gate)
        {
            queue.Add((clock.Elapsed.TotalSeconds + Math.Max(0f, seconds), order++, work));
            Monitor.PulseAll(gate);
        }
    }

    void Work()
    {
        while (true)
        {
            Action next = null;
            lock (gate)
            {
                while (next == null)
                {
                    if (stopped) return;
                    busy = false;
                    if (queue.Count == 0) { Monitor.Wait(gate); continue; }
                    int best = 0;
                    for (int i = 1; i < queue.Count; i++)
                        if (queue[i].due < queue[best].due || (queue[i].due == queue[best].due && queue[i].order < queue[best].order)) best = i;
                    double wait = queue[best].due - clock.Elapsed.TotalSeconds;
                    if (wait > 0) { Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Min(wait, 1.0))); continue; }
                    next = queue[best].work;
                    queue.RemoveAt(best);
                    busy = true;
                }
            }
            LastEventThreadId = Environment.CurrentManagedThreadId;
            try { next(); }
            catch (Exception e) { Engine.Log.Error($"An ad event handler failed: {e}"); }
        }
    }

    public void Dispose()
    {
        lock (gate) { stopped = true; Monitor.PulseAll(gate); }
    }
}

/// <summary>
/// Where the stand-in SDK draws its ads. Calls come on the SDK's worker thread: an implementation
/// that changes the game's scene hands the change to the main thread.
/// </summary>
public interface IKernoAdSurface
{
    void ShowFullScreen(string placement, bool rewarded, float seconds);
    void HideFullScreen(string placement);
    void ShowBanner(string placement, KernoBannerPosition position);
    void ShowBannerAgain(string placement);
    void HideBanner(string placement);
    void ShowNative(KernoNativeView view);
    void HideNative(KernoNativeView view);
}
