#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;

namespace Game.Level;

/// <summary>Placed at a level's finish: the objects that present it.</summary>
public class FinishPlane : Behaviour
{
    public GameObject endCamera;
    public GameObject Fireworks;
    public GameObject CharacterModel;
    public List<GameObject> Finalvehicleslist = new();
}
