using System.Numerics;
using Raylib_cs;
using EKey = Engine.Key;
using EPad = Engine.GamepadButton;

namespace Engine.RaylibBackend;

/// <summary>
/// Copies the keyboard, mouse and first gamepad into the engine's input state before each frame,
/// as events: a key tapped or a button clicked between two frames reaches the game as a press and
/// a release in the same frame instead of being lost.
/// </summary>
/// <remarks>
/// Keys come from raylib's queue of keys pressed since the last frame plus its pressed/released
/// state, which together see every press. Mouse buttons: raylib keeps only the current and the
/// previous state, so where <see cref="MouseEvents"/> can hook the window's button reports (Linux x64
/// with the bundled library) each report is recorded as it arrives; elsewhere the buttons are
/// sampled once a frame. Gamepads are read by polling in raylib, so per frame is all there is.
/// </remarks>
internal static class InputBridge
{
    static readonly (EKey, KeyboardKey)[] keys = BuildKeys();
    static readonly Dictionary<int, EKey> keyOf = keys.ToDictionary(p => (int)p.Item2, p => p.Item1);
    static readonly HashSet<EKey> queued = new();
    static readonly (EPad, Raylib_cs.GamepadButton)[] pad =
    {
        (EPad.South, Raylib_cs.GamepadButton.RightFaceDown), (EPad.East, Raylib_cs.GamepadButton.RightFaceRight),
        (EPad.West, Raylib_cs.GamepadButton.RightFaceLeft), (EPad.North, Raylib_cs.GamepadButton.RightFaceUp),
        (EPad.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1), (EPad.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (EPad.Start, Raylib_cs.GamepadButton.MiddleRight), (EPad.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (EPad.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (EPad.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EPad.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (EPad.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    static (EKey, KeyboardKey)[] BuildKeys()
    {
        var l = new List<(EKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++) l.Add((EKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) l.Add((EKey.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) l.Add((EKey.F1 + i, KeyboardKey.F1 + i));
        l.AddRange(new[]
        {
            (EKey.Up, KeyboardKey.Up), (EKey.Down, KeyboardKey.Down), (EKey.Left, KeyboardKey.Left), (EKey.Right, KeyboardKey.Right),
            (EKey.Space, KeyboardKey.Space), (EKey.Enter, KeyboardKey.Enter), (EKey.Escape, KeyboardKey.Escape),
            (EKey.Backspace, KeyboardKey.Backspace), (EKey.Delete, KeyboardKey.Delete), (EKey.Tab, KeyboardKey.Tab),
            (EKey.LeftShift, KeyboardKey.LeftShift), (EKey.RightShift, KeyboardKey.RightShift),
            (EKey.LeftControl, KeyboardKey.LeftControl), (EKey.RightControl, KeyboardKey.RightControl),
            (EKey.LeftAlt, KeyboardKey.LeftAlt), (EKey.RightAlt, KeyboardKey.RightAlt),
        });
        return l.ToArray();
    }

    /// <summary>Starts taking mouse button events from the open window (or says once why it cannot).</summary>
    public static void Attach() => MouseEvents.Attach();

    /// <summary>Gives the window its own button handling back; call before the window closes.</summary>
    public static void Detach() => MouseEvents.Detach();

    public static void Poll()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Input.SetScreenSize(new Vector2(w, h));

        // Every press since the last frame is in raylib's queue, even one whose key is up again.
        queued.Clear();
        for (int i = 0, code; i < 64 && (code = Raylib.GetKeyPressed()) != 0; i++)
            if (keyOf.TryGetValue(code, out var qk)) queued.Add(qk);
        foreach (var (k, rk) in keys)
        {
            bool now = Raylib.IsKeyDown(rk);
            if (queued.Contains(k))
            {
                Input.ReleaseKey(k); // held from before: it was let go before this press
                Input.PressKey(k);
                if (!now) Input.ReleaseKey(k); // and let go again within the frame
            }
            else Input.SetKey(k, now);
        }

        var m = Raylib.GetMousePosition();
        Input.SetMousePosition(m);
        Input.SetMouseWheel(Raylib.GetMouseWheelMove());
        MouseEvents.Flush();
        // what raylib says now has the last word (it is the same as the events' end state when they were recorded)
        Input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        bool padOn = Raylib.IsGamepadAvailable(0);
        if (padOn)
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < 0.12f) stick = Vector2.Zero; // dead zone
            float lt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) / 2f;
            float rt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) / 2f;
            Input.SetGamepad(true, stick, Math.Clamp(lt, 0, 1), Math.Clamp(rt, 0, 1));
            foreach (var (b, rb) in pad) Input.SetGamepadButton(b, Raylib.IsGamepadButtonDown(0, rb));
        }
        else
        {
            Input.SetGamepad(false, Vector2.Zero, 0, 0);
            foreach (var (b, _) in pad) Input.ReleaseGamepadButton(b); // unplugged while held
        }

        // Tilt: the stick, else the mouse across the window (left edge -1 g, right edge +1 g), held flat face up.
        float tilt = padOn ? Input.gamepadLeftStick.X : (w > 0 ? Math.Clamp(m.X / w * 2f - 1f, -1f, 1f) : 0f);
        Input.acceleration = new Vector3(tilt, 0f, -1f);
    }
}
