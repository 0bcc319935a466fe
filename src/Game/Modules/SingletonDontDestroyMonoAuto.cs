using Engine;

namespace Game.Modules;

/// <summary>Like <see cref="SingletonDontDestroyMono{T}"/>, but the first read of Instance creates the object when there is none.</summary>
public abstract class SingletonDontDestroyMonoAuto<T> : SingletonDontDestroyMono<T> where T : Behaviour, new()
{
    public static new T Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                var go = new GameObject(typeof(T).Name);
                go.transform.localPosition = System.Numerics.Vector3.Zero;
                instance = go.AddComponent<T>();
            }
            return instance;
        }
    }
}
