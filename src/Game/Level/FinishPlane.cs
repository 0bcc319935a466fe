#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Progress;
using Game.Services;
using Game.Shell;

namespace Game.Level;

/// <summary>Placed at a level's finish: the objects that present it.</summary>
public class FinishPlane : Behaviour
{
    public GameObject endCamera;
    public GameObject Fireworks;
    public GameObject CharacterModel;
    public List<GameObject> Finalvehicleslist = new();
}
