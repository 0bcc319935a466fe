using System.Numerics;
using Engine;
using Game.Common;

namespace Game.Hud;

/// <summary>
/// Shakes its camera while the flag is set, unless the player has switched screen shake off. The
/// shake is centred where the camera stood when it was switched on, or, on a camera that a rig moves
/// every frame (the chase camera), where the rig put it this frame; it runs after the rig has moved.
/// </summary>
public class CameraShake : Behaviour
{
    /// <summary>The camera shaken; its own transform unless the layout gives another (set at creation).</summary>
    public Transform camTransform = null!;
    public float shakeDuration;
    public bool Shakeeffectstart;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    Vector3 originalPos;
    Vector3 shakenPos;   // where the last shake put the camera
    bool shaken;         // the camera stands where the last shake put it

    public override void Awake() { camTransform ??= transform; }

    public override void OnEnable()
    {
        originalPos = camTransform.localPosition;
        shaken = false;
    }

    public override void LateUpdate()
    {
        var now = camTransform.localPosition;
        if (shaken && now != shakenPos) shaken = false;      // something else has moved the camera since
        if (!shaken) originalPos = now;
        if (!DesktopSettings.ScreenShake)
        {
            // switched off in the settings: the camera goes back to the centre of the shake and stays still
            if (shaken) camTransform.localPosition = originalPos;
            shaken = false;
            return;
        }
        if (!Shakeeffectstart) return;                       // the camera stays where the last frame put it
        camTransform.localPosition = shakenPos = originalPos + Dice.InsideUnitSphere * shakeAmount;
        shaken = true;
    }

    public void Set_statusCamerashake(bool v) => Shakeeffectstart = v;
}
