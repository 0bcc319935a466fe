/*
 * Checks how frames, physics steps, coroutines, delayed calls and tweens follow scaled and real
 * time. Each test gets a host and a Counter from Make, starts some timed work, steps a number of
 * frames and compares the order of the marks left behind. Sixty frames make one second.
 */
using System.Collections;
using Engine;
using TestSupport;
using Xunit;

namespace Engine.Tests;

public class Counter : Behaviour
{
    public int fixedSteps, updates;
    public readonly List<string> marks = new();
    public override void FixedUpdate() => fixedSteps++;
    public override void Update() => updates++;

    /// <summary>
    /// Leaves a mark at the start, after a scaled second and one frame later, so the list shows how
    /// far it got.
    /// </summary>
    public IEnumerator Sequence()
    {
        marks.Add("begin");
        yield return Wait.Seconds(1f);
        marks.Add("scaled");
        yield return null;
        marks.Add("frame");
    }

    public IEnumerator RealSequence()
    {
        yield return Wait.RealSeconds(0.5f);
        marks.Add("real");
    }

    public void Ping() => marks.Add("ping");
}

public class ClockTests
{
    /// <summary>
    /// The scene callback assigns the counter before WithScene returns. The caller owns the host
    /// and must dispose of it.
    /// </summary>
    static (EngineHost, Counter) Make()
    {
        Counter c = null;
        var host = EngineHost.WithScene(s => c = new GameObject("c").AddComponent<Counter>());
        return (host, c);
    }

    [Fact]
    public void At_time_scale_one_a_second_has_fifty_physics_steps_and_scaled_waits_end()
    {
        var (host, c) = Make();
        using var _ = host;
        c.StartCoroutine(c.Sequence());
        Assert.Equal(new[] { "begin" }, c.marks); // the first step runs at once
        host.Step(60);
        Assert.Equal(50, c.fixedSteps);
        Assert.Equal(1f, Time.time, 3);
        Assert.Equal(1f, Time.timeSinceLevelLoad, 3);
        // Two more frames let the one-second wait end and the bare yield pass.
        host.Step(2);
        Assert.Equal(new[] { "begin", "scaled", "frame" }, c.marks);
    }

    [Fact]
    public void At_time_scale_zero_physics_and_scaled_timers_stop_while_real_ones_run()
    {
        var (host, c) = Make();
        using var _ = host;
        host.Step();
        Time.timeScale = 0f;
        int steps = c.fixedSteps;
        float t = Time.time;
        float scaledTween = 0f, realTween = 0f;
        Tweens.Float(0, 1, 0.5f, v => scaledTween = v).SetEase(Ease.Linear);
        // SetUpdate(true) puts this tween on real time; the one above stays on scaled time.
        Tweens.Float(0, 1, 0.5f, v => realTween = v).SetEase(Ease.Linear).SetUpdate(true);
        c.StartCoroutine(c.Sequence());
        c.StartCoroutine(c.RealSequence());
        c.Invoke(nameof(Counter.Ping), 0.1f);

        // These two real seconds outlast every wait and tween started above, so whatever has not
        // moved is truly stopped.
        host.Step(120);
        Assert.Equal(steps, c.fixedSteps);
        Assert.Equal(t, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.True(Time.unscaledDeltaTime > 0f);
        Assert.Equal(0f, scaledTween);
        Assert.Equal(1f, realTween);
        Assert.Equal(new[] { "begin", "real" }, c.marks);
        Assert.True(c.updates > 100); // per-frame steps still run

        Time.timeScale = 1f;
        // Seventy frames are about 1.17 s: enough for the 0.1 s call, then the 1 s wait, then its
        // extra frame.
        host.Step(70);
        Assert.Equal(new[] { "begin", "real", "ping", "scaled", "frame" }, c.marks);
        Assert.Equal(1f, scaledTween);
    }

    [Fact]
    public void Scheduled_calls_and_tweens_can_be_cancelled()
    {
        var (host, c) = Make();
        using var _ = host;
        c.Invoke(nameof(Counter.Ping), 0.2f);
        Assert.True(c.IsInvoking(nameof(Counter.Ping)));
        c.CancelInvoke(nameof(Counter.Ping));
        bool completed = false;
        float v = 0f;
        Tweens.Float(0, 10, 1f, x => v = x).SetId("bar").OnComplete(() => completed = true);
        // Half a second is past the cancelled call's 0.2 s but only midway through the 1 s tween.
        host.Step(30);
        Assert.Equal(1, Tweens.Kill("bar"));
        float frozen = v;
        host.Step(60);
        Assert.Empty(c.marks);
        Assert.False(completed);
        Assert.Equal(frozen, v);
        // A value strictly inside the range shows that the tween had started and was killed before
        // its end.
        Assert.InRange(frozen, 1f, 9.9f);

        Tweens.Float(0, 1, 0.25f, x => v = x).OnComplete(() => completed = true);
        host.Step(20);
        Assert.True(completed);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_deactivated()
    {
        var (host, c) = Make();
        using var _ = host;
        c.StartCoroutine(c.Sequence());
        // Deactivation drops the coroutine for good: reactivating does not resume it, though two
        // seconds pass and its wait was one.
        c.gameObject.SetActive(false);
        c.gameObject.SetActive(true);
        host.Step(120);
        Assert.Equal(new[] { "begin" }, c.marks);
    }
}
