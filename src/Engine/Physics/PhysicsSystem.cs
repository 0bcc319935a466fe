namespace Engine.Physics;

/// <summary>Steps the physics world once per 0.02 s game step and raises trigger events.</summary>
public sealed class PhysicsSystem : EngineSystem
{
}
