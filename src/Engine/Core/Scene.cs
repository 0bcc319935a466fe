using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>A loaded scene: its name, build position and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public IReadOnlyList<GameObject> GetRootGameObjects() => roots.ToArray();
    public int rootCount => roots.Count;

    public override string ToString() => $"{name} (#{buildIndex})";
}

/// <summary>An entry of the build list: a scene name and the code that builds its objects.</summary>
public sealed class SceneDefinition
{
    public string Name { get; }
    public Action<Scene> Build { get; }

    public SceneDefinition(string name, Action<Scene> build)
    {
        Name = name;
        Build = build;
    }
}

/// <summary>A scene load running in the background: progress, done state and held activation.</summary>
public sealed class AsyncLoad
{
    internal SceneDefinition definition = null!;   // set by Scenes.LoadSceneAsync for every load it queues; a load that could not start never runs
    internal int index;

    /// <summary>0 to 0.9 while loading, held at 0.9 while activation is held back, 1 when done.</summary>
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>When false the load stops at 0.9 and waits until it is set to true.</summary>
    public bool allowSceneActivation { get; set; } = true;
    /// <summary>Set when the load could not start (for example an unknown scene name); such a load never completes.</summary>
    public string? error { get; internal set; }
    [MemberNotNullWhen(true, nameof(error))]
    public bool failed => error != null;
    public event Action<AsyncLoad>? completed;

    internal void RaiseCompleted() => completed?.Invoke(this);
}
