#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;

namespace Game.Modules;

/// <summary>A plain class with one instance, made on first use.</summary>
public abstract class Singleton<T> where T : class, new()
{
    static T _instance;

    static Singleton() => EngineStatics.RegisterReset(() => _instance = null);

    public static T Instance => _instance ??= new T();
}
