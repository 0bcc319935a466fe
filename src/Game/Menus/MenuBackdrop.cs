using System.Numerics;
using Engine;
using Game.Common;

namespace Game.Menus;

/// <summary>
/// Behind the main menu the player's chosen car turns on the showroom stand, the camera swaying
/// slowly round it from the side of the screen the buttons leave clear. The screen puts the car
/// there when it opens and takes it away when it closes (a car the vehicle screen left on the stand
/// is shown as it is), and gives the camera back where the other screens had it.
/// </summary>
public class MenuBackdrop : Behaviour
{
    /// <summary>Where the car stands (the showroom's turntable top).</summary>
    public Transform? stand;
    /// <summary>The showroom's camera.</summary>
    public Transform? view;
    /// <summary>From where the camera looks at the stand: distance (m), height over it (m), bearing from its front (degrees).</summary>
    public float distance = 23f, height = 4.6f, bearing = 200f;
    /// <summary>The stand's radius (m), and how near the picture's right edge its rim comes (a share of the way from the middle to the edge).</summary>
    public float standRadius = 3.4f, rimAt = 0.94f;
    /// <summary>The sway round the car: how far (degrees) and how long one sway takes (s).</summary>
    public float sway = 5f, swayPeriod = 24f;

    GameObject? car;
    Vector3 heldPosition;
    Quaternion heldRotation;
    bool holding;
    float since;

    /// <summary>The car this screen put on the stand, if it did.</summary>
    public GameObject? Car => car.IsAlive() ? car : null;

    public override void OnEnable()
    {
        since = 0f;
        if (view != null)
        {
            heldPosition = view.position;
            heldRotation = view.rotation;
            holding = true;
            Place();
        }
        var prefs = Toolbox.DB?.prefs;
        if (stand == null || prefs == null || stand.childCount > 0) return;
        var showroom = Resources.Load<Prefab>(GunSelection_Gun.ShowroomPath(prefs.lastSelectedVehicle));
        if (showroom == null) return;
        car = showroom.Instantiate(stand.position, stand.rotation, stand);
    }

    public override void LateUpdate()
    {
        since += Time.unscaledDeltaTime;
        Place();
    }

    public override void OnDisable()
    {
        if (car.IsAlive()) Destroy(car!);
        car = null;
        if (holding && view != null) view.SetPositionAndRotation(heldPosition, heldRotation);
        holding = false;
    }

    /// <summary>Puts the camera on its slow sway round the stand, the car to the right of the picture's middle.</summary>
    void Place()
    {
        if (view == null || stand == null) return;
        float around = (bearing + sway * MathF.Sin(since * MathF.Tau / MathF.Max(1f, swayPeriod))) * MathUtil.Deg2Rad;
        var target = stand.position + Vector3.UnitY * 0.8f;
        var from = target + new Vector3(MathF.Sin(around) * distance, height, MathF.Cos(around) * distance);
        var look = MathUtil.LookRotation(target - from, Vector3.UnitY);
        // turned left of the car so the car stands right of the middle, the stand's rim inside the
        // right edge whatever the window's shape (a narrow window turns less)
        view.SetPositionAndRotation(from, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -Offset(Vector3.Distance(from, target)) * MathUtil.Deg2Rad) * look);
    }

    /// <summary>The camera's turn from the car (degrees) that puts the stand's right rim at <see cref="rimAt"/> of the half-picture.</summary>
    float Offset(float range)
    {
        var cam = view!.GetComponent<Engine.Rendering.Camera>();
        float fov = cam != null ? cam.fieldOfView : 40f, aspect = cam != null ? cam.aspect : 16f / 9f;
        float halfWidth = MathF.Tan(fov * MathUtil.Deg2Rad / 2f) * aspect;
        float middle = MathF.Max(0f, rimAt * halfWidth - standRadius / range);
        return MathF.Atan(middle) * MathUtil.Rad2Deg;
    }
}
