using Engine;

namespace Game.Shell;

/// <summary>The menu scene's screen stack.</summary>
public partial class UIManager : Behaviour
{
    public override void Awake() => Toolbox.Set_Uimanager(this);
}
