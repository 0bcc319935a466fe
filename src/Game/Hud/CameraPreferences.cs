using Engine;
using Game.Common;
using VehicleKit;

namespace Game.Hud;

/// <summary>
/// Gives the chase camera on its object the player's view: the field of view, the distance behind
/// the car and whether it shakes. It reads the settings every frame before the camera moves, so a
/// change in the settings shows at once.
/// </summary>
public sealed class CameraPreferences : Behaviour
{
    ChaseCamera? chase;

    public override void Awake()
    {
        chase = GetComponent<ChaseCamera>();
        Apply();
    }

    public override void Update() => Apply();

    void Apply()
    {
        if (chase == null) return;
        chase.fieldOfView = DesktopSettings.FieldOfView;
        chase.distanceScale = DesktopSettings.CameraDistance / 100f;
        chase.shake = DesktopSettings.ScreenShake;
    }
}
