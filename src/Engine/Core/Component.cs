using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

/// <summary>Something attached to a game object.</summary>
public abstract class Component : EngineObject
{
    // Set by Attach when an object takes the component (AddComponent); only a component made with
    // `new` and never added anywhere has none, and then has no transform either.
    public GameObject gameObject { get; private set; } = null!;
    public Transform transform => gameObject?.transform!;

    public override string name
    {
        get => gameObject?.name ?? "";
        set { if (gameObject != null) gameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal virtual void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => gameObject.CompareTag(t);
}

/// <summary>
/// A component with an enabled flag and the lifecycle steps the engine calls:
/// Awake (creation), OnEnable, Start (once, before the first per-frame step), FixedUpdate (each
/// 0.02 s physics step), Update, LateUpdate, OnDisable, OnDestroy.
/// The engine looks a behaviour's methods up by name (which steps its type overrides, the calls
/// scheduled by name), so a trimmed build keeps every method of every behaviour type it keeps.
/// </summary>
[DynamicallyAccessedMembers(BehaviourMethods)]
public abstract class Behaviour : Component
{
    /// <summary>The members the engine finds by name on a behaviour's type.</summary>
    internal const DynamicallyAccessedMemberTypes BehaviourMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    bool isEnabled = true;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool enableCalled;

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            if (IsDestroyed || !awoken || gameObject == null || !gameObject.activeInHierarchy) return;
            if (value) Runtime.EnableBehaviour(this); else Runtime.DisableBehaviour(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => enabled && !IsDestroyed && gameObject != null && gameObject.activeInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }
    /// <summary>The application is about to quit (window closed, quit requested).</summary>
    public virtual void OnApplicationQuit() { }
    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    public virtual void OnApplicationPause(bool paused) { }
    /// <summary>
    /// A collider began to overlap a trigger: called on the trigger's object with the entering
    /// collider, on the entering collider's object with the trigger (and on the objects of the
    /// rigid bodies that carry either), after the physics step.
    /// </summary>
    public virtual void OnTriggerEnter(Physics.Collider other) { }
    /// <summary>The overlap that <see cref="OnTriggerEnter"/> reported has ended.</summary>
    public virtual void OnTriggerExit(Physics.Collider other) { }

    // Which steps a type overrides, so the frame loop visits only those.
    internal BehaviourSteps steps;

    // ---- timed sequences ----

    /// <summary>Starts a timed sequence on this component: its first step runs before this returns.</summary>
    public Coroutine? StartCoroutine(IEnumerator? routine)
    {
        if (routine == null) return null;
        if (IsDestroyed || gameObject == null || !gameObject.activeInHierarchy)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{name}' is inactive.");
            return null;
        }
        return Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine) => Coroutines.Stop(routine);
    public void StopAllCoroutines() => Coroutines.StopAll(this);

    // ---- scheduled calls by name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => Scheduler.Add(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float rate) => Scheduler.Add(this, methodName, delay, rate);
    public void CancelInvoke() => Scheduler.Cancel(this, null);
    public void CancelInvoke(string methodName) => Scheduler.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Scheduler.IsInvoking(this, methodName);
    public bool IsInvoking() => Scheduler.IsInvoking(this, null);
}

[Flags]
internal enum BehaviourSteps
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

internal static class BehaviourStepCache
{
    static readonly Dictionary<Type, BehaviourSteps> cache = new();

    public static BehaviourSteps For(Behaviour b)
    {
        var t = b.GetType();
        lock (cache)
        {
            if (cache.TryGetValue(t, out var s)) return s;
            s = BehaviourSteps.None;
            if (Overrides(t, nameof(Behaviour.Update))) s |= BehaviourSteps.Update;
            if (Overrides(t, nameof(Behaviour.FixedUpdate))) s |= BehaviourSteps.FixedUpdate;
            if (Overrides(t, nameof(Behaviour.LateUpdate))) s |= BehaviourSteps.LateUpdate;
            cache[t] = s;
            return s;
        }
    }

    static bool Overrides([DynamicallyAccessedMembers(Behaviour.BehaviourMethods)] Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m != null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
