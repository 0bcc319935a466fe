using System.Numerics;

namespace Engine;

/// <summary>Keys the game reads. The backend maps its own key codes to these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Up, Down, Left, Right, Space, Enter, Escape, Backspace, Tab,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Delete,
}

public enum GamepadButton
{
    South, East, West, North, LeftBumper, RightBumper, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>
/// Input state of this frame. The window backend (or a test) writes it before the frame; the game
/// reads it. "Down" and "Up" hold for the one frame in which the change happened. The writers take
/// events, so a tap whose press and release both came since the last frame is not lost: it reads as
/// Down and Up together in that frame, and as not held.
/// </summary>
public static class Input
{
    static readonly HashSet<Key> held = new(), down = new(), up = new();
    static readonly bool[] mouseHeld = new bool[3], mouseDown = new bool[3], mouseUp = new bool[3];
    static readonly HashSet<GamepadButton> padHeld = new(), padDown = new(), padUp = new();

    /// <summary>Pointer position in window pixels, origin at the top-left corner.</summary>
    public static Vector2 mousePosition { get; private set; }
    public static float mouseWheel { get; private set; }
    /// <summary>Window size in pixels, as the backend reports it.</summary>
    public static Vector2 screenSize { get; private set; } = new(1920, 1080);
    /// <summary>The device's acceleration in g; on the desktop the gamepad stick or the mouse across the window stand in for tilt.</summary>
    public static Vector3 acceleration { get; set; }
    public static Vector2 gamepadLeftStick { get; private set; }
    public static float gamepadLeftTrigger { get; private set; }
    public static float gamepadRightTrigger { get; private set; }
    public static bool gamepadConnected { get; private set; }

    public static bool GetKey(Key k) => held.Contains(k);
    public static bool GetKeyDown(Key k) => down.Contains(k);
    public static bool GetKeyUp(Key k) => up.Contains(k);
    /// <summary>A key is held, or one was pressed since the last frame (a tap may already be over).</summary>
    public static bool anyKey => held.Count > 0 || down.Count > 0;
    /// <summary>A key was let go since the last frame.</summary>
    public static bool anyKeyUp => up.Count > 0;
    /// <summary>A gamepad button is held, or went down or up since the last frame.</summary>
    public static bool anyGamepadButton => padHeld.Count > 0 || padDown.Count > 0 || padUp.Count > 0;

    public static bool GetMouseButton(int b) => b is >= 0 and < 3 && mouseHeld[b];
    public static bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && mouseDown[b];
    public static bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && mouseUp[b];

    public static bool GetGamepadButton(GamepadButton b) => padHeld.Contains(b);
    public static bool GetGamepadButtonDown(GamepadButton b) => padDown.Contains(b);
    public static bool GetGamepadButtonUp(GamepadButton b) => padUp.Contains(b);

    // ---- writers (backend and tests) ----
    // Press and Release record one event each; a press of something held, or a release of something
    // not held, changes nothing. Set is the sampled form: it writes the event that leads to the state.

    public static void PressKey(Key k) { if (held.Add(k)) down.Add(k); }
    public static void ReleaseKey(Key k) { if (held.Remove(k)) up.Add(k); }
    public static void SetKey(Key k, bool pressed) { if (pressed) PressKey(k); else ReleaseKey(k); }

    public static void SetMousePosition(Vector2 p) => mousePosition = p;
    public static void SetMouseWheel(float w) => mouseWheel = w;

    public static void PressMouseButton(int b)
    {
        if (b is < 0 or >= 3 || mouseHeld[b]) return;
        mouseHeld[b] = true;
        mouseDown[b] = true;
    }

    public static void ReleaseMouseButton(int b)
    {
        if (b is < 0 or >= 3 || !mouseHeld[b]) return;
        mouseHeld[b] = false;
        mouseUp[b] = true;
    }

    public static void SetMouseButton(int b, bool pressed) { if (pressed) PressMouseButton(b); else ReleaseMouseButton(b); }

    public static void SetScreenSize(Vector2 size) => screenSize = size;

    public static void SetGamepad(bool connected, Vector2 leftStick, float leftTrigger, float rightTrigger)
    {
        gamepadConnected = connected;
        gamepadLeftStick = leftStick;
        gamepadLeftTrigger = leftTrigger;
        gamepadRightTrigger = rightTrigger;
    }

    public static void PressGamepadButton(GamepadButton b) { if (padHeld.Add(b)) padDown.Add(b); }
    public static void ReleaseGamepadButton(GamepadButton b) { if (padHeld.Remove(b)) padUp.Add(b); }
    public static void SetGamepadButton(GamepadButton b, bool pressed) { if (pressed) PressGamepadButton(b); else ReleaseGamepadButton(b); }

    /// <summary>Clears the one-frame flags; the runtime calls it at the end of each frame.</summary>
    internal static void EndFrame()
    {
        down.Clear(); up.Clear(); padDown.Clear(); padUp.Clear();
        Array.Clear(mouseDown); Array.Clear(mouseUp);
        mouseWheel = 0f;
    }

    /// <summary>Releases everything (tests call it between steps; the runtime at boot).</summary>
    public static void Clear()
    {
        held.Clear(); down.Clear(); up.Clear(); padHeld.Clear(); padDown.Clear(); padUp.Clear();
        Array.Clear(mouseHeld); Array.Clear(mouseDown); Array.Clear(mouseUp);
        mousePosition = Vector2.Zero;
        mouseWheel = 0f;
        acceleration = Vector3.Zero;
        gamepadConnected = false;
        gamepadLeftStick = Vector2.Zero;
        gamepadLeftTrigger = gamepadRightTrigger = 0f;
    }
}
