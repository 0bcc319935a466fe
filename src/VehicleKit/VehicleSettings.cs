using Engine;

namespace VehicleKit;

/// <summary>Which kind of controls the kit expects: a desktop keyboard/gamepad or a phone's screen.</summary>
public enum VehicleControllerType { Desktop = 0, Mobile = 1 }

/// <summary>How a phone steers: touch buttons, tilting the device, or the on-screen steering wheel.</summary>
public enum MobileControllerMode { Touch = 0, Tilt = 1, SteeringWheel = 2 }

/// <summary>Process-wide settings of the vehicle kit.</summary>
public static class VehicleSettings
{
    public static VehicleControllerType controllerType { get; set; }
    public static MobileControllerMode mobileControllerMode { get; set; }
    /// <summary>Steering per g of sideways device acceleration when steering by tilt.</summary>
    public static float tiltSensitivity { get; set; }
    /// <summary>Index into <see cref="BehaviorPreset.All"/> of the driving behaviour every vehicle uses.</summary>
    public static int behaviorPresetIndex { get; set; }

    public const float DefaultTiltSensitivity = 2.5f;
    public const int DefaultBehaviorPreset = BehaviorPreset.Stunt;

    static VehicleSettings()
    {
        Reset();
        EngineStatics.RegisterReset(Reset);
    }

    public static void Reset()
    {
        controllerType = VehicleControllerType.Desktop;
        mobileControllerMode = MobileControllerMode.Touch;
        tiltSensitivity = DefaultTiltSensitivity;
        behaviorPresetIndex = DefaultBehaviorPreset;
    }

    /// <summary>The preset chosen by <see cref="behaviorPresetIndex"/> (the default one when the index is out of range).</summary>
    public static BehaviorPreset SelectedBehavior => BehaviorPreset.Get(behaviorPresetIndex);
}
