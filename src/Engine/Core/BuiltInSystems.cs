namespace Engine;

/// <summary>The systems every runtime starts with, in the order they take their turns.</summary>
internal static class BuiltInSystems
{
    internal static IEnumerable<EngineSystem> Create()
    {
        yield return new UI.UISystem();
        yield return new Physics.PhysicsSystem();
        yield return new Audio.AudioSystem();
    }
}
