using Engine;
using Game.Shell;

namespace Game.Level;

/// <summary>Holds the objective record of the level being played.</summary>
public partial class ObjectiveHandler : Behaviour
{
    public override void Awake() => Toolbox.Set_objectivehandler(this);
}
