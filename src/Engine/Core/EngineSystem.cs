namespace Engine;

/// <summary>
/// A part of the engine that takes a turn in the frame (physics, the UI's input handling, audio).
/// The runtime creates the built-in systems at boot and calls them at fixed points of the frame.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>After input was polled, before any game step of the frame.</summary>
    public virtual void BeginFrame() { }
    /// <summary>Inside each 0.02 s physics step, after the components' physics steps.</summary>
    public virtual void PhysicsStep(float dt) { }
    /// <summary>
    /// After the frame's physics steps, before the per-frame steps; <paramref name="alpha"/> is how
    /// far (0 to 1) the clock has run past the last physics step towards the next one.
    /// </summary>
    public virtual void AfterPhysicsSteps(float alpha) { }
    /// <summary>After the late per-frame steps.</summary>
    public virtual void EndFrame() { }
    /// <summary>A scene was unloaded (its objects are already destroyed).</summary>
    public virtual void SceneUnloaded(Scene scene) { }
    /// <summary>The runtime is shutting down.</summary>
    public virtual void Shutdown() { }
}
