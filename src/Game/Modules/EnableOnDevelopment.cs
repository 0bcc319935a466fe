using Engine;

namespace Game.Modules;

/// <summary>Hides objects that exist only for development builds.</summary>
public class EnableOnDevelopment : Behaviour
{
    public List<GameObject> _objects = new();

    public override void Start()
    {
        foreach (var o in _objects)
            if (o.IsAlive()) o.SetActive(false);
    }
}
