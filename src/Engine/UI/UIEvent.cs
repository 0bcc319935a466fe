namespace Engine.UI;

/// <summary>
/// A list of handlers a widget calls (a button's click, a slider's change). A handler that throws
/// is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    readonly List<Action> handlers = new();

    public int Count => handlers.Count;

    public void AddListener(Action handler) { if (handler != null) handlers.Add(handler); }
    public void RemoveListener(Action handler) => handlers.Remove(handler);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke()
    {
        if (handlers.Count == 0) return;
        foreach (var h in handlers.ToArray())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"UI handler {h.Method.DeclaringType?.Name}.{h.Method.Name} failed: {e}"); }
        }
    }
}

/// <summary>A list of handlers that receive a value (a slider's new value, a toggle's new state).</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> handlers = new();

    public int Count => handlers.Count;

    public void AddListener(Action<T> handler) { if (handler != null) handlers.Add(handler); }
    public void RemoveListener(Action<T> handler) => handlers.Remove(handler);
    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(T value)
    {
        if (handlers.Count == 0) return;
        foreach (var h in handlers.ToArray())
        {
            try { h(value); }
            catch (Exception e) { Log.Error($"UI handler {h.Method.DeclaringType?.Name}.{h.Method.Name} failed: {e}"); }
        }
    }
}
