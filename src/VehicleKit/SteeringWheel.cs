using System.Numerics;
using Engine;
using Engine.UI;

namespace VehicleKit;

/// <summary>
/// The on-screen steering wheel: grab it with the pointer and turn it. While it is shown it writes
/// its position into <see cref="DriverInputs.Steering"/> every frame; let go, and it turns back to
/// the middle. Put it on a UI object (a <see cref="RectTransform"/> with an image of a wheel).
/// </summary>
public sealed class SteeringWheel : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Degrees the wheel turns each way at full lock.</summary>
    public float maximumSteeringAngle = 200f;
    /// <summary>Degrees per second the released wheel turns back.</summary>
    public float releaseSpeed = 450f;

    bool held;
    float pressPointerAngle;
    float pressWheelAngle;
    float lastPointerAngle;
    float unwrapped;   // pointer angle since the press, without the jump at ±180°

    /// <summary>Current angle in degrees, positive clockwise (to the right).</summary>
    public float wheelAngle { get; private set; }
    /// <summary>The wheel's steering, -1 to 1.</summary>
    public float output => maximumSteeringAngle > 0f ? Math.Clamp(wheelAngle / maximumSteeringAngle, -1f, 1f) : 0f;
    public bool isHeld => held;

    RectTransform? rect => GetComponent<RectTransform>();

    public void OnPointerDown(PointerEventData e)
    {
        if (!PointerAngle(e.position, out float a)) return;
        held = true;
        pressPointerAngle = lastPointerAngle = a;
        unwrapped = 0f;
        pressWheelAngle = wheelAngle;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!held || !PointerAngle(e.position, out float a)) return;
        unwrapped += MathUtil.WrapSigned(a - lastPointerAngle);
        lastPointerAngle = a;
        wheelAngle = Math.Clamp(pressWheelAngle + unwrapped, -maximumSteeringAngle, maximumSteeringAngle);
    }

    public void OnPointerUp(PointerEventData e) => held = false;

    public override void OnDisable()
    {
        held = false;
        wheelAngle = 0f;
        ShowAngle();
    }

    public override void Update()
    {
        if (!held) wheelAngle = MathUtil.MoveTowards(wheelAngle, 0f, releaseSpeed * Time.unscaledDeltaTime);
        DriverInputs.Steering = output;
        DriverInputs.SteeringByKeys = false;
        ShowAngle();
    }

    void ShowAngle()
    {
        if (IsDestroyed || transform == null) return;
        // the UI turns anticlockwise for positive angles about Z
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -wheelAngle * MathUtil.Deg2Rad);
    }

    /// <summary>Angle of a window pixel around the wheel's centre: 0 straight up, positive clockwise.</summary>
    bool PointerAngle(Vector2 screenPixel, out float degrees)
    {
        degrees = 0f;
        var rt = rect;
        var c = rt?.canvas;
        if (rt == null || c == null) return false;
        var centre = rt.LocalToCanvas(rt.rect.center);
        var d = c.ScreenToCanvas(screenPixel) - centre;
        if (d.LengthSquared() < 1f) return false; // too close to the hub to tell a direction
        degrees = MathF.Atan2(d.X, d.Y) * MathUtil.Rad2Deg;
        return true;
    }

    /// <summary>Builds a wheel on <paramref name="parent"/> (a canvas or a panel on one), <paramref name="size"/> units across.</summary>
    public static SteeringWheel Create(Component parent, Vector2 anchor, Vector2 anchoredPosition, float size = 360f)
    {
        var img = UIFactory.Image(parent, "SteeringWheel", UiSprites.SteeringWheel, Color.white);
        img.rectTransform.Place(anchor, anchoredPosition, new Vector2(size, size), new Vector2(0.5f, 0.5f)); // turns about its centre
        return img.gameObject.AddComponent<SteeringWheel>();
    }
}
