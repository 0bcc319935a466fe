#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Common;
using VehicleKit;

namespace Game.Hud;

/// <summary>
/// The desktop's driving controls, on the HUD next to its <see cref="HUDListner"/>. The keyboard and
/// a gamepad drive through the HUD's own handlers, called when a key goes down and when it comes up,
/// so a key and an on-screen button write the same inputs and neither holds the other down. The
/// triggers and the left stick give analog throttle, brake and steering. Esc or Start pauses and
/// resumes; losing the window's focus or unplugging the gamepad pauses.
/// </summary>
/// <remarks>
/// Keys (the defaults; the controls panel rebinds them): W / Up gas, S / Down brake, A / Left and
/// D / Right steer, Shift nitrous, Space handbrake, R back to the last save point, Backspace or Delete
/// the level again from its start, Esc pause. Gamepad: right trigger gas, left trigger brake, left
/// stick steer, RB nitrous, B handbrake, Y reset, Back restart, Start pause.
/// The on-screen buttons of the touch scheme show while the player uses the mouse and fade away
/// once a key or the gamepad drives; a move or a click of the mouse brings them back. The wheel and
/// tilt schemes keep theirs.
/// Driving keys only act while the driving controls are on screen (not while paused, finishing or
/// failing); when the controls go, whatever the keys hold is let go, and when they come back
/// whatever is still held is pressed again.
/// </remarks>
public class DesktopControls : Behaviour
{
    public HUDListner hud;
    /// <summary>Trigger travel below this reads as released.</summary>
    public float triggerDeadZone = 0.05f;
    /// <summary>Stick deflection below this reads as centred.</summary>
    public float stickDeadZone = 0.15f;

    /// <summary>The on-screen buttons' group (the HUD's controls panel): faded out while keys drive.</summary>
    public CanvasGroup pointerControls;
    /// <summary>Seconds the on-screen buttons take to come and go.</summary>
    public float controlsFadeSeconds = 0.25f;

    static Key[] Keys(DriveAction a) => DesktopSettings.KeysOf(a);

    /// <summary>The keys that play the level again from its start (unless the player bound one to driving).</summary>
    public static readonly Key[] RestartKeys = { Key.Backspace, Key.Delete };

    bool live;
    // the player last used the mouse (or touch), or has not driven with a key yet: the on-screen buttons are for them
    bool pointerInUse = true;
    Vector2 lastMouse;
    bool anyKeyWasHeld, anyPadWasHeld;
    bool padWasConnected;
    // analog values last written by the gamepad (0: the trigger or stick is at rest)
    float padGas, padBrake, padSteer;
    // the way the steering keys last pointed (-1, 1), 0 when no steering key is held
    float keySteer;

    /// <summary>What a group of keys and a gamepad button did since the last frame.</summary>
    readonly struct Edge
    {
        public readonly bool down, up, held;
        public Edge(bool down, bool up, bool held) { this.down = down; this.up = up; this.held = held; }
        /// <summary>The last of the group came up (a tap within one frame is a press and a let-go together).</summary>
        public bool letGo => up && !held;
    }

    static Edge Read(Key[] keys, GamepadButton? button = null)
    {
        bool down = false, up = false, held = false;
        foreach (var k in keys)
        {
            down |= Input.GetKeyDown(k);
            up |= Input.GetKeyUp(k);
            held |= Input.GetKey(k);
        }
        if (button is { } b)
        {
            down |= Input.GetGamepadButtonDown(b);
            up |= Input.GetGamepadButtonUp(b);
            held |= Input.GetGamepadButton(b);
        }
        return new Edge(down, up, held);
    }

    // ---- lifecycle ----

    public override void Awake()
    {
        if (hud == null) hud = GetComponent<HUDListner>();
        padWasConnected = Input.gamepadConnected;
        lastMouse = Input.mousePosition;
        if (pointerControls == null && hud.playerControlsPanel.IsAlive()) pointerControls = hud.playerControlsPanel.GetComponent<CanvasGroup>();
        if (pointerControls != null) pointerControls.alpha = PointerControlsWanted ? 1f : 0f;
    }

    public override void Update()
    {
        if (!hud.IsAlive()) return;

        bool pausePressed = Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.Start);
        if (pausePressed)
        {
            if (PauseOpen) Resume();
            else TryPause();
        }
        bool pad = Input.gamepadConnected;
        if (padWasConnected && !pad) TryPause();
        padWasConnected = pad;

        bool nowLive = ControlsShown;
        // while the car is driven, the arrows and Enter are the car's, not the UI's
        UINavigation.suspended = nowLive;
        if (nowLive != live)
        {
            live = nowLive;
            if (live) PressWhatIsHeld();
            else LetGoOfEverything();
        }
        if (live) Drive(pad);
        if (RestartPressed() && !PauseOpen) hud.OnPress_Restart();
        FollowThePointer();
    }

    // ---- the on-screen buttons coming and going with the mouse ----

    /// <summary>A program drives the car (the autopilot): it drives as a key player does, so the on-screen buttons stay hidden.</summary>
    public bool autoDriven;

    /// <summary>The on-screen buttons are wanted: the mouse was used last, or the scheme steers by the wheel or by tilt.</summary>
    public bool PointerControlsWanted
    {
        get
        {
            if (autoDriven) return false;
            var scheme = Toolbox.DB?.prefs.SelectedControltype ?? Progress.Controls.Touch;
            return pointerInUse || scheme != Progress.Controls.Touch;
        }
    }

    /// <summary>The on-screen buttons are drawn (even part-way through their fade).</summary>
    public bool PointerControlsShown => pointerControls == null || pointerControls.alpha > 0f;

    void FollowThePointer()
    {
        var mouse = Input.mousePosition;
        bool mouseUsed = Vector2.DistanceSquared(mouse, lastMouse) > 4f
            || Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.GetMouseButtonDown(2);
        lastMouse = mouse;
        bool keyPressed = Input.anyKey && !anyKeyWasHeld;
        bool padPressed = Input.anyGamepadButton && !anyPadWasHeld || padGas > 0f || padBrake > 0f || padSteer != 0f;
        anyKeyWasHeld = Input.anyKey;
        anyPadWasHeld = Input.anyGamepadButton;
        if (mouseUsed) pointerInUse = true;
        else if (keyPressed || padPressed) pointerInUse = false;

        if (pointerControls == null) return;
        float want = PointerControlsWanted ? 1f : 0f;
        float step = Time.unscaledDeltaTime / MathF.Max(0.01f, controlsFadeSeconds);
        pointerControls.alpha = want > pointerControls.alpha ? MathF.Min(want, pointerControls.alpha + step) : MathF.Max(want, pointerControls.alpha - step);
    }

    static bool RestartPressed()
    {
        if (Input.GetGamepadButtonDown(GamepadButton.Back)) return true;
        foreach (var k in RestartKeys)
            if (Input.GetKeyDown(k) && !BoundToDriving(k)) return true;
        return false;
    }

    static bool BoundToDriving(Key k)
    {
        foreach (var a in Enum.GetValues<DriveAction>())
            if (Array.IndexOf(Keys(a), k) >= 0) return true;
        return false;
    }

    public override void LateUpdate()
    {
        // The steering wheel and the tilt write the steering every frame; while a key or the stick
        // steers, it has the last word before the car reads it (unless the wheel is in the pointer's hand).
        if (!live || !hud.IsAlive()) return;
        float want = keySteer != 0f ? keySteer : padSteer;
        if (want == 0f || ButtonsSteer) return;
        var wheel = hud.Steering.IsAlive() ? hud.Steering.GetComponent<SteeringWheel>() : null;
        if (wheel != null && wheel.isActiveAndEnabled && wheel.isHeld) return;
        HUDListner.steering = want;
        DriverInputs.SteeringByKeys = keySteer != 0f;
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused && DesktopSettings.PauseOnFocusLoss) TryPause();
    }

    public override void OnDisable() => UINavigation.suspended = false;

    // ---- pause ----

    bool PauseOpen => hud.PausePanel.IsAlive() && hud.PausePanel.activeSelf;

    bool ControlsShown => !hud.playerControlsPanel.IsAlive() || hud.playerControlsPanel.activeInHierarchy;

    /// <summary>The touch scheme's arrows are on screen: they and the keys take turns on the steering.</summary>
    bool ButtonsSteer => hud.Left.IsAlive() && hud.Left.activeInHierarchy;

    /// <summary>The game can be paused exactly when its pause button is offered: not during a finish, a fail or a result.</summary>
    public bool CanPause
    {
        get
        {
            if (!hud.IsAlive() || !hud.PausePanel.IsAlive() || hud.PausePanel.activeSelf) return false;
            if (!hud.pauseBtn.IsAlive() || !hud.pauseBtn.gameObject.activeInHierarchy) return false;
            if (Shown(hud.CompletePanel) || Shown(hud.FailPanel) || Shown(hud.MissionFailtext)) return false;
            var gc = Toolbox.GameplayController;
            return !gc.IsAlive() || (!gc.levelComplete && !gc.levelFail);
        }
    }

    static bool Shown(GameObject go) => go.IsAlive() && go.activeSelf;

    void TryPause()
    {
        if (CanPause) hud.OnPress_Pause();
    }

    void Resume() => hud.PausePanel.GetComponent<PauseListner>()?.OnPress_Resume();

    // ---- driving ----

    void Drive(bool pad)
    {
        var gas = Read(Keys(DriveAction.Gas));
        var brake = Read(Keys(DriveAction.Brake));
        var left = Read(Keys(DriveAction.Left));
        var right = Read(Keys(DriveAction.Right));
        var nitro = Read(Keys(DriveAction.Nitro), DesktopSettings.PadButtonFor(DriveAction.Nitro));
        var handbrake = Read(Keys(DriveAction.Handbrake), DesktopSettings.PadButtonFor(DriveAction.Handbrake));
        var reset = Read(Keys(DriveAction.Reset), DesktopSettings.PadButtonFor(DriveAction.Reset));

        // gas and nitrous: the nitrous handlers set the throttle too, so a let-go of either gives
        // the throttle back to whatever still holds it
        if (gas.down) hud.onpress_Gas();
        if (nitro.down) hud.OnPress_Nos();
        if (gas.letGo && !nitro.held) ReleaseGas();
        if (nitro.letGo)
        {
            hud.OnPress_ReleaseNos();
            if (gas.held) hud.onpress_Gas();
            else if (padGas > 0f) HUDListner.Throtle = padGas;
        }

        if (brake.down) hud.Onpress_Brake();
        if (brake.letGo) ReleaseBrake();

        // steering: the last key pressed wins; letting it go hands back to the other key if held
        if (left.down) { hud.onpress_Left(); keySteer = -1f; }
        if (right.down) { hud.onpress_Right(); keySteer = 1f; }
        if (left.letGo)
        {
            if (right.held) { hud.onpress_Right(); keySteer = 1f; }
            else ReleaseSteer(-1f);
        }
        if (right.letGo)
        {
            if (left.held) { hud.onpress_Left(); keySteer = -1f; }
            else ReleaseSteer(1f);
        }

        if (handbrake.down)
        {
            HUDListner.Handbrake = 1f;
            hud.Onpress_InstantBrake();
        }
        if (handbrake.letGo)
        {
            HUDListner.Handbrake = 0f;
            hud.Onpress_ReleaseinstantBrake();
        }

        if (reset.down) hud.OnPress_resetButton();

        Analog(pad, gas.held || nitro.held, brake.held, left.held || right.held);
    }

    // The triggers and the stick write only when their reading changes, so a button pressed while
    // the gamepad rests is not overruled; going back to rest is a release like a key's.
    void Analog(bool pad, bool gasKeyHeld, bool brakeKeyHeld, bool steerKeyHeld)
    {
        float gas = pad ? DeadZone(Input.gamepadRightTrigger, triggerDeadZone) : 0f;
        float brake = pad ? DeadZone(Input.gamepadLeftTrigger, triggerDeadZone) : 0f;
        float steer = pad ? DeadZone(Input.gamepadLeftStick.X, stickDeadZone) : 0f;

        if (gas != padGas)
        {
            bool wasOn = padGas > 0f;
            padGas = gas;
            if (!gasKeyHeld)
            {
                if (gas > 0f) HUDListner.Throtle = gas;
                else if (wasOn) hud.onpress_ReleaseGas();
            }
        }
        if (brake != padBrake)
        {
            bool wasOn = padBrake > 0f;
            padBrake = brake;
            if (!brakeKeyHeld)
            {
                if (brake > 0f) HUDListner.Brake = brake;
                else if (wasOn) hud.Onpress_ReleaseBrake();
            }
        }
        if (steer != padSteer)
        {
            float was = padSteer;
            padSteer = steer;
            if (!steerKeyHeld)
            {
                if (steer != 0f) { HUDListner.steering = steer; DriverInputs.SteeringByKeys = false; }
                else if (was < 0f) hud.onpress_ReleaseLeft();
                else if (was > 0f) hud.onpress_ReleaseRight();
            }
        }
    }

    static float DeadZone(float v, float zone) => float.IsFinite(v) && MathF.Abs(v) >= zone ? Math.Clamp(v, -1f, 1f) : 0f;

    void ReleaseGas()
    {
        if (padGas > 0f) HUDListner.Throtle = padGas;
        else hud.onpress_ReleaseGas();
    }

    void ReleaseBrake()
    {
        if (padBrake > 0f) HUDListner.Brake = padBrake;
        else hud.Onpress_ReleaseBrake();
    }

    void ReleaseSteer(float side)
    {
        keySteer = 0f;
        if (padSteer != 0f) { HUDListner.steering = padSteer; DriverInputs.SteeringByKeys = false; }
        else if (side < 0f) hud.onpress_ReleaseLeft();
        else hud.onpress_ReleaseRight();
    }

    // ---- the controls going and coming back ----

    void LetGoOfEverything()
    {
        if (Read(Keys(DriveAction.Nitro), DesktopSettings.PadButtonFor(DriveAction.Nitro)).held) hud.OnPress_ReleaseNos();
        if (Read(Keys(DriveAction.Gas)).held || padGas > 0f) hud.onpress_ReleaseGas();
        if (Read(Keys(DriveAction.Brake)).held || padBrake > 0f) hud.Onpress_ReleaseBrake();
        if (keySteer != 0f || padSteer != 0f) hud.onpress_ReleaseLeft();
        if (Read(Keys(DriveAction.Handbrake), DesktopSettings.PadButtonFor(DriveAction.Handbrake)).held)
        {
            HUDListner.Handbrake = 0f;
            hud.Onpress_ReleaseinstantBrake();
        }
        padGas = padBrake = padSteer = keySteer = 0f;
    }

    void PressWhatIsHeld()
    {
        if (Read(Keys(DriveAction.Gas)).held) hud.onpress_Gas();
        if (Read(Keys(DriveAction.Nitro), DesktopSettings.PadButtonFor(DriveAction.Nitro)).held) hud.OnPress_Nos();
        if (Read(Keys(DriveAction.Brake)).held) hud.Onpress_Brake();
        bool l = Read(Keys(DriveAction.Left)).held, r = Read(Keys(DriveAction.Right)).held;
        if (r) { hud.onpress_Right(); keySteer = 1f; }
        else if (l) { hud.onpress_Left(); keySteer = -1f; }
        if (Read(Keys(DriveAction.Handbrake), DesktopSettings.PadButtonFor(DriveAction.Handbrake)).held) HUDListner.Handbrake = 1f;
        // the gamepad's analog readings are picked up by the next reading, as they are 0 now
    }
}
