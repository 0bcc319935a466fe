/*
 * Listens to the Toggle on its own object from Awake on and passes each change to one of two
 * replaceable callbacks; a callback left null is skipped.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.UI;

namespace Game.Modules;

/// <summary>Turns a toggle control's changes into two callbacks.</summary>
public class ToggleStatusUI : Behaviour
{
    public Action onToggleEnable;
    public Action onToggleDisable;
    Toggle toggle;

    public override void Awake()
    {
        toggle = GetComponent<Toggle>();
        toggle?.onValueChanged.AddListener(OnToggleChange);
    }

    /// <summary>
    /// Replaces both callbacks instead of adding to them; passing null disconnects that side.
    /// </summary>
    public void Init(Action onEnable, Action onDisable)
    {
        onToggleEnable = onEnable;
        onToggleDisable = onDisable;
    }

    public void SetToggle(bool enable)
    {
        if (toggle != null) toggle.isOn = enable;
    }

    public void OnToggleChange(bool enable)
    {
        if (enable) onToggleEnable?.Invoke();
        else onToggleDisable?.Invoke();
    }
}
