#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Common;

/// <summary>The driving actions a player can put on keys of their choosing.</summary>
public enum DriveAction { Gas, Brake, Left, Right, Nitro, Handbrake, Reset }

/// <summary>
/// The settings a desktop player expects beside the sound ones in the player record: fullscreen,
/// vertical sync, a frame-rate cap, the graphics quality, pausing when the window loses focus, the
/// chase camera's field of view, distance and shake, and the keys of the driving actions. Each lives under its own key in the store, is written the
/// moment it changes and applied at start. Values that cannot be read fall back to the defaults.
/// </summary>
public static class DesktopSettings
{
    public const string KeyFullscreen = "window.fullscreen"; // shared with the window's own memory of F11
    public const string KeyVSync = "settings.vsync";
    public const string KeyFrameCap = "settings.frameCap";
    public const string KeyQuality = "settings.quality";
    public const string KeyPauseOnFocusLoss = "settings.pauseOnFocusLoss";
    public const string KeyBindingPrefix = "settings.key.";
    public const string KeyUiScale = "settings.uiScale";
    public const string PadBindingPrefix = "settings.pad.";
    public const string KeyFieldOfView = "settings.fieldOfView";
    public const string KeyCameraDistance = "settings.cameraDistance";
    public const string KeyScreenShake = "settings.screenShake";

    /// <summary>The chase camera's fields of view offered, in degrees, in order.</summary>
    public static readonly int[] FieldsOfView = { 55, 62, 70, 80, 90 };
    public const int DefaultFieldOfView = 62;
    /// <summary>The chase camera's distances offered, in percent of its usual distance behind the car, in order.</summary>
    public static readonly int[] CameraDistances = { 80, 100, 125 };
    public const int DefaultCameraDistance = 100;

    /// <summary>The actions on gamepad buttons (gas, brake and steering are on the triggers and the stick), and their buttons at first.</summary>
    public static readonly DriveAction[] PadActions = { DriveAction.Nitro, DriveAction.Handbrake, DriveAction.Reset };
    public static readonly GamepadButton[] DefaultPadButtons = { GamepadButton.RightBumper, GamepadButton.East, GamepadButton.North };
    /// <summary>The button a driving action cannot take: Start pauses.</summary>
    public const GamepadButton ReservedPadButton = GamepadButton.Start;

    /// <summary>The UI sizes offered, in percent, in order.</summary>
    public static readonly int[] UiScales = { 75, 100, 125, 150, 200 };
    public const int DefaultUiScale = 100;
    /// <summary>No text on screen is smaller than this, in window pixels.</summary>
    public const float MinTextPixels = 14f;

    /// <summary>The frame-rate caps offered, in order; 0 is unlimited.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };
    public const int DefaultFrameCap = 60;

    public static readonly Key[] DefaultKeys = { Key.W, Key.S, Key.A, Key.D, Key.LeftShift, Key.Space, Key.R };

    /// <summary>Keys that also drive an action while nothing else is bound to them.</summary>
    static readonly Key[][] AlternateKeys =
    {
        new[] { Key.Up }, new[] { Key.Down }, new[] { Key.Left }, new[] { Key.Right }, new[] { Key.RightShift }, Array.Empty<Key>(), Array.Empty<Key>(),
    };

    /// <summary>Keys a driving action cannot take: the menu, pause and fullscreen keys.</summary>
    public static readonly Key[] ReservedKeys = { Key.Escape, Key.Enter, Key.F11, Key.None };

    static readonly Key[] bound = (Key[])DefaultKeys.Clone();
    static readonly GamepadButton[] padBound = (GamepadButton[])DefaultPadButtons.Clone();
    static Key[][] keysOf;

    public static bool VSync { get; private set; } = true;
    public static int FrameCap { get; private set; } = DefaultFrameCap;
    public static int Quality { get; private set; } = QualitySettings.DefaultLevel;
    public static bool PauseOnFocusLoss { get; private set; } = true;
    /// <summary>The UI size, in percent.</summary>
    public static int UiScale { get; private set; } = DefaultUiScale;
    /// <summary>The chase camera's field of view at a standstill, in degrees.</summary>
    public static int FieldOfView { get; private set; } = DefaultFieldOfView;
    /// <summary>The chase camera's distance, in percent of its usual one.</summary>
    public static int CameraDistance { get; private set; } = DefaultCameraDistance;
    /// <summary>Whether landings and knocks shake the view.</summary>
    public static bool ScreenShake { get; private set; } = true;

    /// <summary>Bumped on every change of the keys, so readers can refresh what they cached.</summary>
    public static int BindingsVersion { get; private set; }

    static DesktopSettings() => EngineStatics.RegisterReset(ResetState);

    static void ResetState()
    {
        DefaultKeys.CopyTo(bound, 0);
        DefaultPadButtons.CopyTo(padBound, 0);
        keysOf = null;
        VSync = true;
        FrameCap = DefaultFrameCap;
        Quality = QualitySettings.DefaultLevel;
        PauseOnFocusLoss = true;
        UiScale = DefaultUiScale;
        FieldOfView = DefaultFieldOfView;
        CameraDistance = DefaultCameraDistance;
        ScreenShake = true;
        Canvas.uiScale = 1f;
        BindingsVersion = 0;
    }

    public static string ActionName(DriveAction a) => a switch
    {
        DriveAction.Gas => "GAS",
        DriveAction.Brake => "BRAKE / REVERSE",
        DriveAction.Left => "STEER LEFT",
        DriveAction.Right => "STEER RIGHT",
        DriveAction.Nitro => "NITRO",
        DriveAction.Handbrake => "HANDBRAKE",
        DriveAction.Reset => "BACK TO SAVE POINT",
        _ => a.ToString().ToUpperInvariant(),
    };

    public static string KeyName(Key k) => k switch
    {
        Key.LeftShift => "LEFT SHIFT",
        Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL",
        Key.RightControl => "RIGHT CTRL",
        Key.LeftAlt => "LEFT ALT",
        Key.RightAlt => "RIGHT ALT",
        Key.Backspace => "BACKSPACE",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(k - Key.Alpha0)).ToString(),
        _ => k.ToString().ToUpperInvariant(),
    };

    /// <summary>Every key that drives <paramref name="a"/> now, as the screens write them: "W / \u2191".</summary>
    public static string KeysText(DriveAction a) => string.Join(" / ", KeysOf(a).Select(KeyName));

    /// <summary>The short name of the key <paramref name="a"/> is bound to, for the one-line hints ("SHIFT" for either shift).</summary>
    static string Short(DriveAction a) => KeyFor(a) switch
    {
        Key.LeftShift or Key.RightShift => "SHIFT",
        Key.LeftControl or Key.RightControl => "CTRL",
        Key.LeftAlt or Key.RightAlt => "ALT",
        var k => KeyName(k),
    };

    /// <summary>The driving keys in two lines, as they are bound now (the pause panel's reminder).</summary>
    public static string DrivingHint() =>
        $"{Short(DriveAction.Gas)} {Short(DriveAction.Brake)}  gas, brake     {Short(DriveAction.Left)} {Short(DriveAction.Right)}  steer     {Short(DriveAction.Nitro)}  nitrous\n"
        + $"{Short(DriveAction.Handbrake)}  handbrake     {Short(DriveAction.Reset)}  reset     ESC  resume";

    /// <summary>The tutorial's first step, with the keys as they are bound now.</summary>
    public static string DriveTutorialText() =>
        $"{KeysText(DriveAction.Gas)} for gas, {KeysText(DriveAction.Brake)} to brake and reverse, {KeysText(DriveAction.Left)} and {KeysText(DriveAction.Right)} to steer. "
        + "A gamepad works too: triggers and the left stick.";

    // ---- loading, saving, applying ----

    /// <summary>Reads every setting from the store (what is missing or unreadable keeps its default).</summary>
    public static void Load()
    {
        VSync = KeyValueStore.GetInt(KeyVSync, 1) != 0;
        int cap = KeyValueStore.GetInt(KeyFrameCap, DefaultFrameCap);
        FrameCap = Array.IndexOf(FrameCaps, cap) >= 0 ? cap : DefaultFrameCap;
        int q = KeyValueStore.GetInt(KeyQuality, QualitySettings.DefaultLevel);
        Quality = q >= 0 && q < QualitySettings.Levels.Length ? q : QualitySettings.DefaultLevel;
        PauseOnFocusLoss = KeyValueStore.GetInt(KeyPauseOnFocusLoss, 1) != 0;
        int ui = KeyValueStore.GetInt(KeyUiScale, DefaultUiScale);
        UiScale = Array.IndexOf(UiScales, ui) >= 0 ? ui : DefaultUiScale;
        int fov = KeyValueStore.GetInt(KeyFieldOfView, DefaultFieldOfView);
        FieldOfView = Array.IndexOf(FieldsOfView, fov) >= 0 ? fov : DefaultFieldOfView;
        int distance = KeyValueStore.GetInt(KeyCameraDistance, DefaultCameraDistance);
        CameraDistance = Array.IndexOf(CameraDistances, distance) >= 0 ? distance : DefaultCameraDistance;
        ScreenShake = KeyValueStore.GetInt(KeyScreenShake, 1) != 0;
        // the window opens in the stored mode by itself; without one the stored mode is what is reported
        if (!Display.HasWindow) Display.fullScreen = KeyValueStore.GetInt(KeyFullscreen, 0) == 1;

        DefaultKeys.CopyTo(bound, 0);
        var seen = new HashSet<Key>();
        bool clash = false;
        for (int i = 0; i < bound.Length; i++)
        {
            var name = KeyValueStore.GetString(KeyBindingPrefix + (DriveAction)i, "");
            if (name.Length > 0 && Enum.TryParse<Key>(name, out var k) && Enum.IsDefined(k) && !IsReserved(k)) bound[i] = k;
            clash |= !seen.Add(bound[i]);
        }
        if (clash)
        {
            // two actions on one key cannot both work: go back to the default keys
            Log.Warning("The stored driving keys put two actions on one key; the default keys are back.");
            DefaultKeys.CopyTo(bound, 0);
        }
        DefaultPadButtons.CopyTo(padBound, 0);
        for (int i = 0; i < padBound.Length; i++)
        {
            var name = KeyValueStore.GetString(PadBindingPrefix + PadActions[i], "");
            if (name.Length > 0 && Enum.TryParse<GamepadButton>(name, out var b) && Enum.IsDefined(b) && b != ReservedPadButton) padBound[i] = b;
        }
        if (padBound.Distinct().Count() != padBound.Length)
        {
            Log.Warning("The stored gamepad buttons put two actions on one button; the default buttons are back.");
            DefaultPadButtons.CopyTo(padBound, 0);
        }
        keysOf = null;
        BindingsVersion++;
    }

    /// <summary>Puts the settings into effect: quality, vertical sync, the frame cap, the UI size.</summary>
    public static void Apply()
    {
        Canvas.uiScale = UiScale / 100f;
        Text.minimumPixelSize = MinTextPixels;
        QualitySettings.SetQualityLevel(Quality, true);
        QualitySettings.vSyncCount = VSync ? 1 : 0;
        Time.targetFrameRate = FrameCap > 0 ? FrameCap : -1;
    }

    public static void SetVSync(bool on)
    {
        VSync = on;
        KeyValueStore.SetInt(KeyVSync, on ? 1 : 0);
        QualitySettings.vSyncCount = on ? 1 : 0;
    }

    public static void SetFrameCap(int cap)
    {
        if (Array.IndexOf(FrameCaps, cap) < 0) return;
        FrameCap = cap;
        KeyValueStore.SetInt(KeyFrameCap, cap);
        Time.targetFrameRate = cap > 0 ? cap : -1;
    }

    /// <summary>Switches the graphics preset, keeps the choice, and keeps the player's vertical sync over the preset's.</summary>
    public static void SetQuality(int level)
    {
        if (level < 0 || level >= QualitySettings.Levels.Length) return;
        Quality = level;
        KeyValueStore.SetInt(KeyQuality, level);
        QualitySettings.SetQualityLevel(level, true);
        QualitySettings.vSyncCount = VSync ? 1 : 0;
    }

    /// <summary>Sizes the whole UI (<paramref name="percent"/> one of <see cref="UiScales"/>) and keeps the choice.</summary>
    public static void SetUiScale(int percent)
    {
        if (Array.IndexOf(UiScales, percent) < 0) return;
        UiScale = percent;
        KeyValueStore.SetInt(KeyUiScale, percent);
        Canvas.uiScale = percent / 100f;
    }

    /// <summary>The chase camera's field of view (<paramref name="degrees"/> one of <see cref="FieldsOfView"/>), kept; the camera takes it in its next frame.</summary>
    public static void SetFieldOfView(int degrees)
    {
        if (Array.IndexOf(FieldsOfView, degrees) < 0) return;
        FieldOfView = degrees;
        KeyValueStore.SetInt(KeyFieldOfView, degrees);
    }

    /// <summary>The chase camera's distance (<paramref name="percent"/> one of <see cref="CameraDistances"/>), kept.</summary>
    public static void SetCameraDistance(int percent)
    {
        if (Array.IndexOf(CameraDistances, percent) < 0) return;
        CameraDistance = percent;
        KeyValueStore.SetInt(KeyCameraDistance, percent);
    }

    public static void SetScreenShake(bool on)
    {
        ScreenShake = on;
        KeyValueStore.SetInt(KeyScreenShake, on ? 1 : 0);
    }

    public static void SetPauseOnFocusLoss(bool on)
    {
        PauseOnFocusLoss = on;
        KeyValueStore.SetInt(KeyPauseOnFocusLoss, on ? 1 : 0);
    }

    /// <summary>Fullscreen now (the window's own state when there is one, as F11 changes it too).</summary>
    public static bool FullScreen => Display.fullScreen;

    /// <summary>Asks the window for fullscreen or windowed, and keeps the choice for the next start.</summary>
    public static void SetFullScreen(bool on)
    {
        Display.fullScreen = on;
        KeyValueStore.SetInt(KeyFullscreen, on ? 1 : 0);
    }

    // ---- keys ----

    public static Key KeyFor(DriveAction a) => bound[(int)a];

    public static bool IsReserved(Key k) => Array.IndexOf(ReservedKeys, k) >= 0;

    /// <summary>
    /// Puts <paramref name="a"/> on <paramref name="k"/>. An action that had the key takes the
    /// action's old key in exchange, so no key ever drives two actions. Reserved keys are refused.
    /// </summary>
    public static bool Bind(DriveAction a, Key k)
    {
        if (IsReserved(k) || !Enum.IsDefined(k)) return false;
        int i = (int)a;
        if (bound[i] == k) return true;
        int other = Array.IndexOf(bound, k);
        if (other >= 0)
        {
            bound[other] = bound[i];
            KeyValueStore.SetString(KeyBindingPrefix + (DriveAction)other, bound[other].ToString());
        }
        bound[i] = k;
        KeyValueStore.SetString(KeyBindingPrefix + a, k.ToString());
        keysOf = null;
        BindingsVersion++;
        return true;
    }

    /// <summary>The gamepad button of <paramref name="a"/> (null: the action is on the triggers or the stick).</summary>
    public static GamepadButton? PadButtonFor(DriveAction a)
    {
        int i = Array.IndexOf(PadActions, a);
        return i < 0 ? null : padBound[i];
    }

    /// <summary>
    /// Puts <paramref name="a"/> on the gamepad button <paramref name="b"/>; an action that had the
    /// button takes the old one in exchange. Start, and actions that are not on buttons, are refused.
    /// </summary>
    public static bool BindPad(DriveAction a, GamepadButton b)
    {
        int i = Array.IndexOf(PadActions, a);
        if (i < 0 || b == ReservedPadButton || !Enum.IsDefined(b)) return false;
        if (padBound[i] == b) return true;
        int other = Array.IndexOf(padBound, b);
        if (other >= 0)
        {
            padBound[other] = padBound[i];
            KeyValueStore.SetString(PadBindingPrefix + PadActions[other], padBound[other].ToString());
        }
        padBound[i] = b;
        KeyValueStore.SetString(PadBindingPrefix + a, b.ToString());
        BindingsVersion++;
        return true;
    }

    /// <summary>The keys and the gamepad buttons back to how the game came.</summary>
    public static void ResetBindings()
    {
        for (int i = 0; i < DefaultKeys.Length; i++) Bind((DriveAction)i, DefaultKeys[i]);
        for (int i = 0; i < PadActions.Length; i++) BindPad(PadActions[i], DefaultPadButtons[i]);
    }

    public static string PadName(GamepadButton b) => b switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftBumper => "LB",
        GamepadButton.RightBumper => "RB",
        GamepadButton.Back => "BACK",
        GamepadButton.DpadUp => "D-PAD \u2191",
        GamepadButton.DpadDown => "D-PAD \u2193",
        GamepadButton.DpadLeft => "D-PAD \u2190",
        GamepadButton.DpadRight => "D-PAD \u2192",
        _ => b.ToString().ToUpperInvariant(),
    };

    /// <summary>Every key that drives <paramref name="a"/> now: its own and the alternates nobody else has.</summary>
    public static Key[] KeysOf(DriveAction a)
    {
        if (keysOf == null)
        {
            var all = new Key[bound.Length][];
            for (int i = 0; i < bound.Length; i++)
            {
                var list = new List<Key> { bound[i] };
                foreach (var alt in AlternateKeys[i])
                    if (Array.IndexOf(bound, alt) < 0 && !list.Contains(alt)) list.Add(alt);
                all[i] = list.ToArray();
            }
            keysOf = all;
        }
        return keysOf[(int)a];
    }
}
