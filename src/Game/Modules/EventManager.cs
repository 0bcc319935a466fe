#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;


namespace Game.Modules;

/// <summary>Marker of every event-parameter type carried by the bus.</summary>
public interface IEventParameterBase { }

public delegate void EventDelegate<in T>(T e) where T : IEventParameterBase;
public delegate void EventDelegate(IEventParameterBase e);

/// <summary>The scope of listeners that stay registered across scene loads.</summary>
public class DontDestroyEventManager : BaseEventManager { }

/// <summary>
/// The process-wide event bus. Its own maps hold the scene-scoped listeners, dropped at every scene
/// unload; <see cref="dontDestroyEventManager"/> holds the persistent ones.
/// </summary>
public class EventManager : BaseEventManager
{
    static EventManager instance;

    static EventManager() => EngineStatics.RegisterReset(() =>
    {
        if (instance != null) Scenes.sceneUnloaded -= instance.SceneUnLoaded;
        instance = null;
    });

    public static EventManager Instance => instance ??= new EventManager();

    protected readonly DontDestroyEventManager dontDestroyEventManager = new();

    EventManager()
    {
        Scenes.sceneUnloaded += SceneUnLoaded;
    }

    public override void AddListener<T>(EventDelegate<T> eventDelegate, bool IsDontDestroyOnLoad = false)
    {
        if (IsDontDestroyOnLoad) dontDestroyEventManager.AddListener(eventDelegate, true);
        else base.AddListener(eventDelegate, false);
    }

    public override void TriggerEvent(IEventParameterBase eventParam)
    {
        base.TriggerEvent(eventParam);
        dontDestroyEventManager.TriggerEvent(eventParam);
    }

    public override void RemoveListener<T>(EventDelegate<T> eventDelegate)
    {
        dontDestroyEventManager.RemoveListener(eventDelegate);
        base.RemoveListener(eventDelegate);
    }

    public override bool IsListenerRegistered<T>(EventDelegate<T> eventDelegate)
        => base.IsListenerRegistered(eventDelegate) || dontDestroyEventManager.IsListenerRegistered(eventDelegate);

    public override void RemoveAllListeners()
    {
        base.RemoveAllListeners();
        dontDestroyEventManager.RemoveAllListeners();
    }

    /// <summary>Drops the scene-scoped listeners; runs for every scene unload.</summary>
    public void SceneUnLoaded(Scene scene)
    {
        delegateExecuteGroup.Clear();
        delegateLookUpGroup.Clear();
    }
}

public enum VolumeType { Sound = 0, Music = 1 }

/// <summary>A currency balance changed: its kind, the change (0 when set outright) and the new balance.</summary>
public class OnCurrencyChange : IEventParameterBase
{
    public int type;
    public int amount;
    public int total;
}

/// <summary>A volume setting changed.</summary>
public class OnVolumeChange : IEventParameterBase
{
    public VolumeType volumeType;
}
