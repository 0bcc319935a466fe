using Engine;

namespace Game.Visuals;

/// <summary>Keeps its object across scene loads, switched off until someone needs it.</summary>
public class DontDestroyOnLoad : Behaviour
{
    public override void Start()
    {
        EngineObject.DontDestroyOnLoad(gameObject);
        gameObject.SetActive(false);
    }
}
