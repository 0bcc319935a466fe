/*
 * Hands itself to Toolbox on Awake and again each time it is enabled.
 */
using Engine;
using Game.Shell;

namespace Game.Hud;

/// <summary>The in-level HUD.</summary>
public partial class HUDListner : Behaviour
{
    public override void Awake() => Toolbox.Set_HUD(this);
    public override void OnEnable() => Toolbox.Set_HUD(this);
}
