namespace Engine;

public enum Ease
{
    Linear, InSine, OutSine, InOutSine, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic,
    InBack, OutBack, OutBounce, OutElastic,
}

/// <summary>One running animation of a value from a start to an end over a duration.</summary>
public sealed class Tween
{
    internal float from, to, duration, elapsed, delay;
    internal Func<float>? getter;
    internal Action<float>? setter;
    internal bool started;

    public Ease ease { get; private set; } = Ease.OutQuad;
    public bool unscaled { get; private set; }
    public object? id { get; private set; }
    public EngineObject? target { get; private set; }
    public bool IsActive { get; internal set; } = true;
    public bool IsComplete { get; internal set; }
    internal Action? onComplete;
    internal Action? onUpdate;

    public Tween SetEase(Ease e) { ease = e; return this; }
    /// <summary>True: run on the real clock, ignoring the time scale.</summary>
    public Tween SetUpdate(bool unscaledTime) { unscaled = unscaledTime; return this; }
    public Tween SetId(object identifier) { id = identifier; return this; }
    /// <summary>The animation ends by itself when its target object is destroyed.</summary>
    public Tween SetTarget(EngineObject t) { target = t; return this; }
    public Tween SetDelay(float seconds) { delay = Math.Max(0f, seconds); return this; }
    public Tween OnComplete(Action a) { onComplete = a; return this; }
    public Tween OnUpdate(Action a) { onUpdate = a; return this; }

    /// <summary>Stops the animation where it is (or jumps to its end and completes, when <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            setter?.Invoke(to);
            Finish();
        }
        IsActive = false;
    }

    internal void Finish()
    {
        IsComplete = true;
        IsActive = false;
        onComplete?.Invoke();
    }

    public static float Evaluate(Ease e, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        const float c1 = 1.70158f, c3 = c1 + 1f;
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InBack: return c3 * t * t * t - c1 * t * t;
            case Ease.OutBack: return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            case Ease.OutBounce:
            {
                const float n1 = 7.5625f, d1 = 2.75f;
                if (t < 1f / d1) return n1 * t * t;
                if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                t -= 2.625f / d1; return n1 * t * t + 0.984375f;
            }
            case Ease.OutElastic:
                if (t == 0f || t == 1f) return t;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            default: return t;
        }
    }
}

/// <summary>
/// The tween library: animates floats (and, through the UI extensions, image fills and canvas-group
/// alphas) on the scaled or the real clock, with identifiers, targets and completion callbacks.
/// </summary>
public static class Tweens
{
    static readonly List<Tween> active = new();
    static readonly List<Tween> snapshot = new();

    internal static void Reset() { active.Clear(); snapshot.Clear(); }

    public static int ActiveCount => active.Count;

    /// <summary>Animates from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="setter"/>.</summary>
    public static Tween Float(float from, float to, float duration, Action<float>? setter)
    {
        var t = new Tween { from = from, to = to, duration = duration, setter = setter, started = true };
        active.Add(t);
        return t;
    }

    /// <summary>Animates a value read from <paramref name="getter"/> (when the animation starts) to <paramref name="to"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        var t = new Tween { getter = getter, to = to, duration = duration, setter = setter };
        active.Add(t);
        return t;
    }

    /// <summary>Waits <paramref name="duration"/> and then completes; a timer with an identifier.</summary>
    public static Tween Delay(float duration) => Float(0f, 1f, duration, null).SetEase(Ease.Linear);

    /// <summary>Stops every animation with this identifier; returns how many.</summary>
    public static int Kill(object id, bool complete = false)
    {
        int n = 0;
        foreach (var t in active.ToArray())
            if (t.IsActive && Equals(t.id, id)) { t.Kill(complete); n++; }
        active.RemoveAll(t => !t.IsActive);
        return n;
    }

    /// <summary>Stops every animation whose target is this object.</summary>
    public static int KillTarget(EngineObject target, bool complete = false)
    {
        int n = 0;
        foreach (var t in active.ToArray())
            if (t.IsActive && t.target == target) { t.Kill(complete); n++; }
        active.RemoveAll(t => !t.IsActive);
        return n;
    }

    public static bool IsTweening(object id)
    {
        foreach (var t in active)
            if (t.IsActive && Equals(t.id, id)) return true;
        return false;
    }

    internal static void Tick()
    {
        if (active.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(active);
        foreach (var t in snapshot)
        {
            if (!t.IsActive) continue;
            if (t.target != null && t.target.IsDestroyed) { t.IsActive = false; continue; }
            float dt = t.unscaled ? Time.unscaledDeltaTime : Time.deltaTime;
            if (t.delay > 0f)
            {
                t.delay -= dt;
                if (t.delay > 0f) continue;
                dt = -t.delay;
                t.delay = 0f;
            }
            if (!t.started)
            {
                t.from = t.getter != null ? t.getter() : t.from;
                t.started = true;
            }
            t.elapsed += dt;
            float k = t.duration <= 0f ? 1f : Math.Clamp(t.elapsed / t.duration, 0f, 1f);
            try
            {
                t.setter?.Invoke(t.from + (t.to - t.from) * Tween.Evaluate(t.ease, k));
                t.onUpdate?.Invoke();
                if (k >= 1f && t.IsActive) t.Finish();
            }
            catch (Exception e)
            {
                t.IsActive = false;
                Log.Error($"Tween {t.id} failed: {e}");
            }
        }
        active.RemoveAll(t => !t.IsActive);
    }
}
