using System.Numerics;

namespace Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>What a ray hit: the collider, the point, the surface normal and the distance along the ray.</summary>
public struct RaycastHit
{
    public Collider? collider;   // none in a hit that was never filled (a ray that met nothing)
    public Vector3 point;
    public Vector3 normal;
    public float distance;

    /// <summary>The rigid body the hit collider moves with, or null for static scenery.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The transform of the hit body (or of the collider when it is static).</summary>
    public readonly Transform? transform => rigidbody?.transform ?? collider?.transform;
}

/// <summary>The physics world's settings and queries.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer except "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    static readonly int[] layerMasks = new int[32];

    /// <summary>Acceleration of every body that uses gravity, in m/s².</summary>
    public static Vector3 gravity { get; set; } = DefaultGravity;

    /// <summary>Whether queries report trigger colliders when they don't say otherwise.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    static Physics()
    {
        ResetSettings();
        EngineStatics.RegisterReset(ResetSettings);
    }

    static void ResetSettings()
    {
        gravity = DefaultGravity;
        queriesHitTriggers = true;
        Array.Fill(layerMasks, ~0);
    }

    /// <summary>Makes colliders on the two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) return;
        if (ignore)
        {
            layerMasks[layer1] &= ~(1 << layer2);
            layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            layerMasks[layer1] |= 1 << layer2;
            layerMasks[layer2] |= 1 << layer1;
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 < 32 && (uint)layer2 < 32 && (layerMasks[layer1] & (1 << layer2)) == 0;

    internal static bool LayersCollide(int a, int b) => (uint)a >= 32 || (uint)b >= 32 || (layerMasks[a] & (1 << b)) != 0;

    /// <summary>
    /// Casts a ray and reports the nearest collider it meets within <paramref name="maxDistance"/>.
    /// A collider that contains the ray's origin is not hit (the ray leaves it from inside).
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var sys = PhysicsSystem.Active;
        return sys != null && sys.Raycast(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), null, out hitInfo);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Like <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>, passing through the colliders of <paramref name="ignore"/> (a body probing its own surroundings).</summary>
    public static bool Raycast(Rigidbody? ignore, Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore)
    {
        hitInfo = default;
        var sys = PhysicsSystem.Active;
        return sys != null && sys.Raycast(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), ignore, out hitInfo);
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = PhysicsSystem.Active;
        return sys == null ? Array.Empty<RaycastHit>() : sys.RaycastAll(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction));
    }

    /// <summary>Applies transforms that were moved by code to the physics world now, instead of at the next physics step.</summary>
    public static void SyncTransforms() => PhysicsSystem.Active?.SyncTransforms();

    static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };
}
