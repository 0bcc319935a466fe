namespace Engine;

/// <summary>
/// Process-wide state of the game (registries, singletons, the event bus) registers how to clear
/// itself here, so that each boot of the runtime starts clean — tests boot the game many times
/// in one process.
/// </summary>
public static class EngineStatics
{
    static readonly List<Action> resets = new();
    static readonly object gate = new();

    public static void RegisterReset(Action reset)
    {
        lock (gate) resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] copy;
        lock (gate) copy = resets.ToArray();
        foreach (var r in copy) r();
    }
}
