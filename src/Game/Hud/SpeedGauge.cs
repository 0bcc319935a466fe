#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.UI;
using VehicleKit;

namespace Game.Hud;

/// <summary>
/// The speedometer's dial: an arc that fills with the player car's speed and a marker riding on
/// its end; the arc takes the nitrous colour while the nitrous burns. The number in the middle is
/// the HUD's own speed text.
/// </summary>
public class SpeedGauge : Behaviour
{
    /// <summary>A radial fill laid over the dial's arc, starting at the arc's low end.</summary>
    public Image arcFill;
    /// <summary>Turns about the dial's centre; upright means the middle of the scale.</summary>
    public RectTransform needle;
    /// <summary>km/h at the top of the scale.</summary>
    public float fullScale = 300f;
    /// <summary>Degrees the arc spans (symmetric about straight up).</summary>
    public float arcDegrees = 270f;
    /// <summary>How quickly the dial follows the speed (per second).</summary>
    public float sharpness = 12f;
    public Color normalColor = Color.white;
    public Color nitrousColor = Color.white;

    /// <summary>The speed the dial shows now, in km/h.</summary>
    public float shownSpeed { get; private set; }

    public override void Start() => Show(0f);

    public override void Update()
    {
        var car = VehicleSceneManager.Instance?.activePlayerVehicle;
        float target = car.IsAlive() ? car.speed : 0f;
        if (!float.IsFinite(target)) target = 0f;
        shownSpeed += (target - shownSpeed) * MathF.Min(1f, Time.deltaTime * sharpness);
        Show(shownSpeed);
        if (arcFill != null) arcFill.color = car.IsAlive() && car.nitrousActive ? nitrousColor : normalColor;
    }

    void Show(float kmh)
    {
        float t = fullScale > 0f ? Math.Clamp(kmh / fullScale, 0f, 1f) : 0f;
        if (arcFill != null) arcFill.fillAmount = t * arcDegrees / 360f;
        if (needle != null)
            needle.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (arcDegrees / 2f - arcDegrees * t) * MathUtil.Deg2Rad);
    }
}
