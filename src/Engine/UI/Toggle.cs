namespace Engine.UI;

/// <summary>An on/off switch: a click flips <see cref="isOn"/>; <see cref="graphic"/> shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool on = true;
    ToggleGroup? grp;

    /// <summary>Shown while on (for example a check mark or the knob's "on" colour).</summary>
    public Graphic? graphic;
    /// <summary>Shown while off, when set.</summary>
    public Graphic? offGraphic;
    public readonly UIEvent<bool> onValueChanged = new();
    /// <summary>Runs each time the toggle shows its state, also when it is set without notifying (a switch's knob follows it).</summary>
    public Action<bool>? onShown;

    public bool isOn
    {
        get => on;
        set => Set(value, true);
    }

    public ToggleGroup? group
    {
        get => grp;
        set
        {
            grp?.Unregister(this);
            grp = value;
            grp?.Register(this);
            if (grp != null && on) grp.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (on == value) { UpdateGraphic(); return; }
        if (!value && grp != null && !grp.allowSwitchOff && grp.IsOnlyOn(this) && notify) return;
        on = value;
        if (on && grp != null) grp.NotifyOn(this);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(on);
    }

    void UpdateGraphic()
    {
        if (graphic != null && !graphic.IsDestroyed) graphic.enabled = on;
        if (offGraphic != null && !offGraphic.IsDestroyed) offGraphic.enabled = !on;
        onShown?.Invoke(on);
    }

    public override void OnEnable()
    {
        base.OnEnable();
        UpdateGraphic();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        isOn = !isOn;
    }

    public override void OnDestroy() => grp?.Unregister(this);
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> toggles = new();
    public bool allowSwitchOff;

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => t.isOn && toggles.TrueForAll(o => o == t || !o.isOn);

    internal void NotifyOn(Toggle t)
    {
        foreach (var o in toggles.ToArray())
            if (o != t && o.isOn) o.isOn = false;
    }

    public Toggle? ActiveToggle() => toggles.Find(t => t.isOn);
}
