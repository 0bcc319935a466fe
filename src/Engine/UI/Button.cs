namespace Engine.UI;

/// <summary>
/// A button: <see cref="onPress"/> when the pointer goes down on it, <see cref="onRelease"/> when
/// that pointer goes up (wherever it is), <see cref="onClick"/> when it goes up over the button
/// again. A button that is not interactable (or sits in a group that is not) raises nothing.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent onClick = new();
    public readonly UIEvent onPress = new();
    public readonly UIEvent onRelease = new();

    bool pressAccepted;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        pressAccepted = true;
        onPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (!pressAccepted) return;
        pressAccepted = false;
        onRelease.Invoke();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        onClick.Invoke();
    }

    /// <summary>Raises press, release and click as a tap would, without the pointer (nothing when not interactable).</summary>
    public void SimulateClick()
    {
        if (!IsInteractable() || !isActiveAndEnabled) return;
        onPress.Invoke();
        onRelease.Invoke();
        onClick.Invoke();
    }

    public override void OnDisable()
    {
        base.OnDisable();
        if (pressAccepted)
        {
            pressAccepted = false;
            onRelease.Invoke();
        }
    }
}

/// <summary>A press target whose <see cref="OnTouch"/> fires on the first press only; later presses do nothing.</summary>
public sealed class UIButtonOneTouch : Behaviour, IPointerDownHandler
{
    public readonly UIEvent OnTouch = new();

    public void OnPointerDown(PointerEventData e)
    {
        OnTouch.Invoke();
        OnTouch.RemoveAllListeners();
    }
}
