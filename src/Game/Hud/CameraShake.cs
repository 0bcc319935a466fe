#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Game.Common;

namespace Game.Hud;

/// <summary>Shakes its camera while the flag is set, unless the player has switched screen shake off.</summary>
public class CameraShake : Behaviour
{
    public Transform camTransform;
    public float shakeDuration;
    public bool Shakeeffectstart;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    Vector3 originalPos;

    public override void Awake() { if (camTransform == null) camTransform = transform; }
    public override void OnEnable() => originalPos = camTransform.localPosition;

    public override void Update()
    {
        if (Shakeeffectstart && DesktopSettings.ScreenShake) camTransform.localPosition = originalPos + Dice.InsideUnitSphere * shakeAmount;
    }

    public void Set_statusCamerashake(bool v) => Shakeeffectstart = v;
}
