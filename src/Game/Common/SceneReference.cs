#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"

namespace Game.Common;

/// <summary>A storable reference to a scene; it stands for its scene's name.</summary>
[Serializable]
public class SceneReference
{
    public string scenePath = "";

    public SceneReference() { }
    public SceneReference(string path) => scenePath = path;

    public string ScenePath { get => scenePath; set => scenePath = value; }

    public static implicit operator string(SceneReference r) => r?.scenePath;
}
