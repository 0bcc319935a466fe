using System.Numerics;

namespace Engine.UI;

/// <summary>Tints of a selectable's target graphic in its states (multiplied with the graphic's colour).</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    public float fadeDuration;

    public static ColorBlock Default => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        fadeDuration = 0.08f,
    };
}

/// <summary>
/// Base of the widgets the player operates: an interactable flag (together with the canvas groups
/// above), visual states that tint <see cref="targetGraphic"/>, and a slight shrink while pressed.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool isInteractable = true;
    Color currentTint = Color.white;

    /// <summary>The graphic tinted by the states; by default the object's own graphic, if it has one.</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.Default;
    /// <summary>Scale of the target while pressed (1: none).</summary>
    public float pressedScale = 0.95f;
    /// <summary>Scale of the target under the pointer or the keyboard focus (1: none).</summary>
    public float hoverScale = 1.04f;
    /// <summary>Whether the keys and the pad can put the focus here.</summary>
    public bool navigable = true;
    /// <summary>Where the focus lands first on its screen.</summary>
    public bool defaultFocus;
    /// <summary>Esc and gamepad B press this widget while it is on screen (the screen's way back).</summary>
    public bool isBackButton;

    /// <summary>Whether the keyboard or pad focus is on this widget and showing.</summary>
    public bool hasFocus => UINavigation.focusVisible && UINavigation.focused == this;

    /// <summary>What Enter or gamepad A does on a widget that is neither a button nor a toggle.</summary>
    public virtual void OnSubmit() { }

    public bool isPointerDown { get; private set; }
    public bool isPointerInside { get; private set; }

    public bool interactable
    {
        get => isInteractable;
        set
        {
            if (isInteractable == value) return;
            isInteractable = value;
            if (!value) isPointerDown = false;
            UpdateVisual(true);
        }
    }

    /// <summary>Interactable, and no canvas group above says otherwise.</summary>
    public bool IsInteractable() => isInteractable && UISystem.GroupsAllowInteraction(transform);

    public RectTransform? rectTransform => rect ??= GetComponent<RectTransform>();
    RectTransform? rect;

    public override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    public override void OnEnable() => UpdateVisual(true);

    public override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        UpdateVisual(true);
    }

    public override void Update() => UpdateVisual(false);

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        isPointerDown = true;
        UINavigation.NotePressed(this);
        UpdateVisual(true);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        isPointerDown = false;
        UpdateVisual(true);
    }

    public virtual void OnPointerEnter(PointerEventData e) { isPointerInside = true; }
    public virtual void OnPointerExit(PointerEventData e) { isPointerInside = false; }

    Color TargetTint(bool interactable)
    {
        if (!interactable) return colors.disabledColor;
        if (isPointerDown) return colors.pressedColor;
        if (isPointerInside || hasFocus) return colors.highlightedColor;
        return colors.normalColor;
    }

    void UpdateVisual(bool instant)
    {
        if (targetGraphic == null || targetGraphic.IsDestroyed) return;
        // every frame for every widget on screen: the groups above are asked once
        bool interactable = IsInteractable();
        var target = TargetTint(interactable);
        if (instant || colors.fadeDuration <= 0f) currentTint = target;
        else currentTint = Color.Lerp(currentTint, target, Math.Clamp(Time.unscaledDeltaTime / colors.fadeDuration, 0f, 1f));
        targetGraphic.tint = currentTint;
        var rt = rectTransform;
        if (rt != null)
            rt.pressScale = !interactable ? 1f : isPointerDown ? pressedScale : isPointerInside || hasFocus ? hoverScale : 1f;
    }
}
