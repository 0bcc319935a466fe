using Engine;
using Game.Shell;

namespace Game.Level;

/// <summary>The cutscene cameras of the gameplay scene.</summary>
public partial class Cutscenemanager : Behaviour
{
    public override void Awake() => Toolbox.Set_cutscenemanager(this);
}
