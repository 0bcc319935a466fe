using Engine;

namespace Game.Modules;

/// <summary>A plain class with one instance, made on first use.</summary>
public abstract class Singleton<T> where T : class, new()
{
    static T _instance;

    static Singleton() => EngineStatics.RegisterReset(() => _instance = null);

    public static T Instance => _instance ??= new T();
}

/// <summary>A scene component found in the loaded scenes on first use; it is not kept across loads.</summary>
public abstract class SingletonMono<T> : Behaviour where T : Behaviour
{
    static T _instance;

    static SingletonMono() => EngineStatics.RegisterReset(() => _instance = null);

    public static T Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = EngineObject.FindObjectOfType<T>();
            return _instance;
        }
    }
}

/// <summary>
/// A manager that lives once for the whole process: the first one to wake keeps its object across
/// scene loads; any later copy destroys its whole object at once, before its hooks run.
/// </summary>
public abstract class SingletonDontDestroyMono<T> : Behaviour where T : Behaviour
{
    protected static T instance;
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

/// <summary>Like <see cref="SingletonDontDestroyMono{T}"/>, but the first read of Instance creates the object when there is none.</summary>
public abstract class SingletonDontDestroyMonoAuto<T> : SingletonDontDestroyMono<T> where T : Behaviour, new()
{
    public static new T Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                var go = new GameObject(typeof(T).Name);
                go.transform.localPosition = System.Numerics.Vector3.Zero;
                instance = go.AddComponent<T>();
            }
            return instance;
        }
    }
}
