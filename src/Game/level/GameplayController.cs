using Engine;
using Game.Shell;

namespace Game.Level;

/// <summary>The level run controller of the gameplay scene.</summary>
public partial class GameplayController : Behaviour
{
    public override void Awake() => Toolbox.Set_GameplayScript(this);

    /// <summary>Ends the run as failed and opens the level fail panel.</summary>
    public virtual void LevelFailHandling() { }
}
