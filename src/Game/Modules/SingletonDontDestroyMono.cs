#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;

namespace Game.Modules;

/// <summary>
/// A manager that lives once for the whole process: the first one to wake keeps its object across
/// scene loads; any later copy destroys its whole object at once, before its hooks run.
/// </summary>
public abstract class SingletonDontDestroyMono<T> : Behaviour where T : Behaviour
{
    protected static T instance { get; set; }
    static bool isDestroyed;

    static SingletonDontDestroyMono() => EngineStatics.RegisterReset(() => { instance = null; isDestroyed = false; });

    public static T Instance
    {
        get
        {
            if (!instance.IsAlive()) instance = EngineObject.FindObjectOfType<T>();
            return instance;
        }
    }

    /// <summary>True once any duplicate of this manager type has been destroyed.</summary>
    protected static bool DuplicateWasDestroyed => isDestroyed;

    public sealed override void Awake()
    {
        InitSingleTon();
        if (!isDestroyed) PostAwake();
    }

    public override void Start()
    {
        if (!isDestroyed) PostStart();
    }

    void InitSingleTon()
    {
        if (instance.IsAlive() && !ReferenceEquals(instance, this))
        {
            isDestroyed = true;
            DestroyImmediate(gameObject);
            return;
        }
        instance = this as T;
        DontDestroyOnLoad(gameObject);
    }

    protected virtual void PostAwake() { }
    protected virtual void PostStart() { }
}
