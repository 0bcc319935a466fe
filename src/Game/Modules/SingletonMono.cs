#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;

namespace Game.Modules;

/// <summary>A scene component found in the loaded scenes on first use; it is not kept across loads.</summary>
public abstract class SingletonMono<T> : Behaviour where T : Behaviour
{
    static T _instance;

    static SingletonMono() => EngineStatics.RegisterReset(() => _instance = null);

    public static T Instance
    {
        get
        {
            if (!_instance.IsAlive()) _instance = EngineObject.FindObjectOfType<T>();
            return _instance;
        }
    }
}
