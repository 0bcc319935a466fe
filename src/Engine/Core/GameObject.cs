/*
 * Ties a scene object's parts together: each GameObject holds a component list, and its Transform
 * links it to a parent and children. The constructor attaches the transform before telling Runtime
 * about the object; later additions pass through AttachComponent, which informs Runtime too.
 * Lookups scan the list in order and may walk the transform tree up or down. Activity and scene
 * follow that tree as well: an object counts as active only while its ancestors do, and a scene
 * change spreads to its descendants.
 */
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>A scene object: a name, a tag, an active flag, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// In order of adding, with the transform first; single lookups return the earliest match.
    /// </summary>
    internal readonly List<Component> components = new();
    /// <summary>
    /// This object's own switch only; activeInHierarchy works out the effective state from it and
    /// the ancestors on each read.
    /// </summary>
    bool activeFlag = true;

    public Transform transform { get; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    /// <summary>The scene the object lives in; none only for an object made before the first boot.</summary>
    public Scene? scene { get; internal set; }

    public GameObject(string name = "GameObject")
    {
        ThreadSafety.EnsureMainThread($"Creating the object '{name}'");
        this.name = name;
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        // Comes last, so Runtime receives an object that already has its name and transform.
        Runtime.RegisterObject(this);
    }

    public bool activeSelf => activeFlag;

    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed || !activeFlag) return false;
            var p = transform.parent;
            return p == null || p.gameObject.activeInHierarchy;
        }
    }

    public bool CompareTag(string t) => tag == t;

    public void SetActive(bool value)
    {
        if (IsDestroyed || activeFlag == value) return;
        ThreadSafety.EnsureMainThread($"Switching '{name}' {(value ? "on" : "off")}");
        bool wasActive = activeInHierarchy;
        activeFlag = value;
        // Read before and after the switch because the effective state may not change: turning on
        // a child under an inactive parent gives false both times, and Runtime is not told.
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) Runtime.OnHierarchyActiveChanged(this, nowActive);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        // The constructor runs before the component is attached, so it cannot rely on its game
        // object.
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component of <paramref name="type"/>, made with its parameterless constructor (which the trimmer keeps for a type named here).</summary>
    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!; // null only for a nullable value type, never a component
        AttachComponent(c);
        return c;
    }

    void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        ThreadSafety.EnsureMainThread($"Adding {c.GetType().Name} to '{name}'");
        // Attached and listed before Runtime hears of it, so code reacting there can already find
        // it through GetComponent.
        c.Attach(this);
        components.Add(c);
        Runtime.OnComponentAdded(c);
    }

    /// <summary>
    /// T may be an interface or base class as well as the exact type; destroyed components still in
    /// the list are passed over.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    /// <summary>
    /// Returns a fresh array, so callers may add components while looping over it; it is empty when
    /// nothing matches.
    /// </summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            // Depth first: the first child's entire branch is searched before the second child.
            var found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in transform.children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself, and takes no notice of active flags.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// The live list, not a copy: adding a component while enumerating it makes the loop throw.
    /// </summary>
    public IReadOnlyList<Component> Components => components;

    internal void MoveToScene(Scene? target)
    {
        if (scene == target) return;
        scene?.roots.Remove(this);
        SetSceneRecursive(target);
        // Only parentless objects belong in roots: moving a root with two children changes the
        // scene of all three but adds one entry.
        if (transform.parent == null) target?.roots.Add(this);
    }

    internal void SetSceneRecursive(Scene? target)
    {
        scene = target;
        foreach (var child in transform.children) child.gameObject.SetSceneRecursive(target);
    }

    /// <summary>Finds a game object by name among the active objects of the loaded scenes.</summary>
    public static GameObject? Find(string name) => Runtime.FindGameObject(name);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.FindGameObjectsWithTag(tag);

    public static GameObject? FindWithTag(string tag)
    {
        var all = Runtime.FindGameObjectsWithTag(tag);
        return all.Length > 0 ? all[0] : null;
    }
}
