
/*
 * Dispatches events to listeners by the parameter's type. One map chains the wrappers to run for
 * each type; the other links each listener to its wrapper, so that removal can find the exact
 * delegate that was chained. Adding and removing must therefore keep both maps in step, while
 * triggering reads only the first.
 */
namespace Game.Modules;

/// <summary>One scope of listeners: per parameter type, the wrappers in registration order.</summary>
public class BaseEventManager
{
    protected readonly Dictionary<Type, EventDelegate> delegateExecuteGroup = new();
    protected readonly Dictionary<Delegate, EventDelegate> delegateLookUpGroup = new();

    public virtual void AddListener<T>(EventDelegate<T> eventDelegate, bool IsDontDestroyOnLoad = false) where T : IEventParameterBase
    {
        // A listener already in the lookup map is ignored, so adding it twice still gives one call
        // per event and one removal clears it.
        if (eventDelegate == null || delegateLookUpGroup.ContainsKey(eventDelegate)) return;
        EventDelegate wrapper = e => eventDelegate((T)e);
        delegateLookUpGroup[eventDelegate] = wrapper;
        if (delegateExecuteGroup.TryGetValue(typeof(T), out var list)) delegateExecuteGroup[typeof(T)] = list + wrapper;
        else delegateExecuteGroup[typeof(T)] = wrapper;
    }

    public virtual void TriggerEvent(IEventParameterBase eventParam)
    {
        // The lookup uses the exact runtime type, so listeners registered for a base type are not
        // called for a derived event.
        if (delegateExecuteGroup.TryGetValue(eventParam.GetType(), out var list)) list?.Invoke(eventParam);
    }

    public virtual void RemoveListener<T>(EventDelegate<T> eventDelegate) where T : IEventParameterBase
    {
        if (eventDelegate == null || !delegateLookUpGroup.TryGetValue(eventDelegate, out var wrapper)) return;
        if (!delegateExecuteGroup.TryGetValue(typeof(T), out var list)) return;
        var shortened = list - wrapper;
        // Subtracting the last wrapper yields null; dropping the key then keeps null out of the
        // map, where CountFor would dereference it.
        if (shortened == null) delegateExecuteGroup.Remove(typeof(T));
        else delegateExecuteGroup[typeof(T)] = shortened;
        delegateLookUpGroup.Remove(eventDelegate);
        DebugLogWarning(string.Format("EventManager - Remove listenner: {0}", eventDelegate.GetType().FullName));
    }

    public virtual bool IsListenerRegistered<T>(EventDelegate<T> eventDelegate) where T : IEventParameterBase
        => eventDelegate != null && delegateLookUpGroup.ContainsKey(eventDelegate);

    public virtual void RemoveAllListeners()
    {
        delegateExecuteGroup.Clear();
        delegateLookUpGroup.Clear();
    }

    /// <summary>The bus's warning hook; it writes nothing.</summary>
    protected static void DebugLogWarning(string message) { }

    internal int CountFor(Type t) => delegateExecuteGroup.TryGetValue(t, out var d) ? d.GetInvocationList().Length : 0;
}
