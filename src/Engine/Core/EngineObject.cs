using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of everything the engine owns (game objects and components). A destroyed object stays
/// referenced but reports itself destroyed; game code asks <see cref="IsDestroyed"/> (or
/// <see cref="EngineObjectExtensions.IsAlive"/>) wherever it wonders whether a thing still exists.
/// </summary>
public abstract class EngineObject
{
    static int nextId = 1;

    public int InstanceId { get; } = nextId++;
    public virtual string name { get; set; } = "";

    /// <summary>True once the object has really gone (end of the frame after Destroy, or at once for DestroyImmediate).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a Destroy call and the end of the frame that removes the object.</summary>
    public bool IsPendingDestroy { get; internal set; }

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of the current frame (after <paramref name="delay"/> scaled seconds when given).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        ThreadSafety.EnsureMainThread($"Destroying '{obj.name}'");
        if (delay > 0f) { Runtime.ScheduleDestroy(obj, delay); return; }
        if (obj.IsPendingDestroy) return;
        obj.IsPendingDestroy = true;
        Runtime.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now: its destroy steps run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        ThreadSafety.EnsureMainThread($"Destroying '{obj.name}'");
        Runtime.DestroyNow(obj);
    }

    /// <summary>Keeps a root game object (or the root of a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go == null || go.IsDestroyed) return;
        go.transform.root.gameObject.MoveToScene(Scenes.PersistentScene);
    }

    /// <summary>Builds an object from a template; none when there is no template or its build made nothing.</summary>
    public static GameObject? Instantiate(Prefab? prefab, Transform? parent = null) => prefab?.Instantiate(parent);

    public static GameObject? Instantiate(Prefab? prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => prefab?.Instantiate(position, rotation, parent);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Runtime.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Runtime.FindObjectsOfType<T>(includeInactive);
}

public static class EngineObjectExtensions
{
    /// <summary>Not null and not destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj != null && !obj.IsDestroyed;
}
