using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Keyboard and gamepad control of the UI. The arrows, the D-pad or the left stick move a visible
/// focus between the widgets a press could reach right now (a widget covered by a dialog, hidden,
/// or switched off is skipped); Enter or gamepad A presses the focused widget (with none, the
/// screen's first choice); Esc or gamepad B
/// presses the back button of the screen on top (a selectable marked <see cref="Selectable.isBackButton"/>),
/// or raises <see cref="BackUnhandled"/> when there is none. Left and right on a slider move its
/// value. The focus ring shows after the first key or pad move and hides when the mouse moves or
/// clicks, so the pointer and the keys never fight over what looks selected.
/// </summary>
public static class UINavigation
{
    /// <summary>Set while the keys drive something else (the car): the UI ignores keys and pad.</summary>
    public static bool suspended { get; set; }

    /// <summary>Raised when Esc or gamepad B finds no back button on screen.</summary>
    public static event Action? BackUnhandled;

    /// <summary>The widget under the focus (null: none).</summary>
    public static Selectable? focused { get; private set; }

    /// <summary>Whether the focus ring is on screen (the last thing the player used was a key or the pad).</summary>
    public static bool focusVisible { get; private set; }

    /// <summary>Seconds a held direction waits before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.14f;
    /// <summary>Stick deflection that counts as a direction.</summary>
    public const float StickThreshold = 0.55f;
    /// <summary>How far one key press moves a slider, as a share of its range.</summary>
    public const float SliderStep = 0.1f;

    static Vector2 heldDirection;
    static float repeatAt;
    static Vector2 lastMouse;
    static bool mouseKnown;
    static GameObject? ring;
    static int nextRefocus;
    static readonly List<Selectable> candidates = new();

    static UINavigation() => EngineStatics.RegisterReset(ResetState);

    static void ResetState()
    {
        suspended = false;
        BackUnhandled = null;
        focused = null;
        focusVisible = false;
        heldDirection = default;
        repeatAt = 0f;
        mouseKnown = false;
        ring = null;
        nextRefocus = 0;
        candidates.Clear();
    }

    /// <summary>Puts the focus on <paramref name="s"/> (shown when <paramref name="visible"/>).</summary>
    public static void Focus(Selectable? s, bool visible = true)
    {
        focused = s;
        focusVisible = visible && s != null;
    }

    /// <summary>The UI's keyboard and pad turn, after the pointer's, at the start of the frame.</summary>
    internal static void Process()
    {
        var mouse = Input.mousePosition;
        if (mouseKnown && mouse != lastMouse || Input.GetMouseButtonDown(0)) focusVisible = false;
        lastMouse = mouse;
        mouseKnown = true;

        if (focused != null && !IsCandidate(focused)) focused = null;

        if (suspended)
        {
            heldDirection = default;
            PlaceRing();
            return;
        }

        var dir = ReadDirection();
        bool alt = Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt) || Input.GetKeyDown(Key.LeftAlt) || Input.GetKeyDown(Key.RightAlt);
        bool submit = Input.GetKeyDown(Key.Enter) && !alt || Input.GetGamepadButtonDown(GamepadButton.South); // Alt+Enter is fullscreen
        bool cancel = Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.East);

        if (dir != Vector2.Zero)
        {
            if (focused == null || !focusVisible)
            {
                focused ??= DefaultFocus();
                focusVisible = focused != null;
            }
            else if (focused is Slider slider && dir.Y == 0f && slider.IsHorizontal)
                slider.normalizedValue += dir.X * (slider.IsReversed ? -SliderStep : SliderStep);
            else
            {
                var next = FindInDirection(focused, dir);
                if (next != null) focused = next;
            }
        }

        // the ring follows onto a new screen or dialog: its first choice is focused
        if (focused == null && focusVisible && dir == Vector2.Zero && Time.frameCount >= nextRefocus)
        {
            focused = DefaultFocus();
            if (focused == null) nextRefocus = Time.frameCount + 10;
        }

        if (submit)
        {
            // with nothing focused, Enter takes the screen's first choice (Play, Yes, Okay ...)
            if (focused == null || !focusVisible) focused = DefaultFocus();
            focusVisible = focused != null;
            if (focused != null) Activate(focused);
        }

        if (cancel)
        {
            var back = FindBackButton();
            if (back != null) Activate(back);
            else BackUnhandled?.Invoke();
        }

        PlaceRing();
    }

    // ---- reading the keys and the pad ----

    static Vector2 ReadDirection()
    {
        // A fresh press moves at once; a direction kept held repeats after a pause.
        Vector2 pressed = default;
        if (Input.GetKeyDown(Key.Up) || Input.GetGamepadButtonDown(GamepadButton.DpadUp)) pressed = new(0, -1);
        else if (Input.GetKeyDown(Key.Down) || Input.GetGamepadButtonDown(GamepadButton.DpadDown)) pressed = new(0, 1);
        else if (Input.GetKeyDown(Key.Left) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft)) pressed = new(-1, 0);
        else if (Input.GetKeyDown(Key.Right) || Input.GetGamepadButtonDown(GamepadButton.DpadRight)) pressed = new(1, 0);

        var held = HeldDirection();
        float now = Time.unscaledTime;
        if (pressed != Vector2.Zero)
        {
            heldDirection = pressed;
            repeatAt = now + RepeatDelay;
            return pressed;
        }
        if (held == Vector2.Zero) { heldDirection = default; return default; }
        if (held != heldDirection)
        {
            // the stick just left its dead zone, or turned to another direction
            heldDirection = held;
            repeatAt = now + RepeatDelay;
            return held;
        }
        if (now >= repeatAt)
        {
            repeatAt = now + RepeatInterval;
            return held;
        }
        return default;
    }

    static Vector2 HeldDirection()
    {
        if (Input.GetKey(Key.Up) || Input.GetGamepadButton(GamepadButton.DpadUp)) return new(0, -1);
        if (Input.GetKey(Key.Down) || Input.GetGamepadButton(GamepadButton.DpadDown)) return new(0, 1);
        if (Input.GetKey(Key.Left) || Input.GetGamepadButton(GamepadButton.DpadLeft)) return new(-1, 0);
        if (Input.GetKey(Key.Right) || Input.GetGamepadButton(GamepadButton.DpadRight)) return new(1, 0);
        if (!Input.gamepadConnected) return default;
        var s = Input.gamepadLeftStick; // y down, as the window reports it
        if (MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)) < StickThreshold) return default;
        return MathF.Abs(s.X) >= MathF.Abs(s.Y) ? new(MathF.Sign(s.X), 0) : new(0, MathF.Sign(s.Y));
    }

    // ---- what can take the focus ----

    /// <summary>Whether a press at the centre of <paramref name="s"/> would reach it now.</summary>
    public static bool IsCandidate([NotNullWhen(true)] Selectable? s)
    {
        if (s == null || s.IsDestroyed || !s.isActiveAndEnabled || !s.navigable || !s.IsInteractable()) return false;
        var rt = s.rectTransform;
        if (rt == null || rt.canvas == null) return false;
        var hit = UISystem.Raycast(ScreenCenter(rt))?.gameObject;
        return hit != null && hit.transform.IsChildOf(s.transform);
    }

    /// <summary>The widgets that can take the focus now, in draw order.</summary>
    public static IReadOnlyList<Selectable> Candidates()
    {
        candidates.Clear();
        foreach (var root in UISystem.Roots)
            foreach (var n in root.nodes)
            {
                if (!n.blocks || n.graphic.IsDestroyed) continue;
                var s = n.graphic.GetComponent<Selectable>();
                if (s != null && !candidates.Contains(s) && IsCandidate(s)) candidates.Add(s);
            }
        return candidates;
    }

    // A candidate has a rectangle on a canvas (IsCandidate); the focus is one, checked at the start of each turn.

    static Selectable? DefaultFocus()
    {
        var list = Candidates();
        foreach (var s in list) if (s.defaultFocus) return s;
        // otherwise reading order: top row first, then left to right
        Selectable? best = null;
        Vector2 bestAt = default;
        foreach (var s in list)
        {
            var c = ScreenCenter(s.rectTransform!);
            if (best == null || c.Y < bestAt.Y - 20f || MathF.Abs(c.Y - bestAt.Y) <= 20f && c.X < bestAt.X)
            {
                best = s;
                bestAt = c;
            }
        }
        return best;
    }

    static Selectable? FindInDirection(Selectable from, Vector2 dir)
    {
        var origin = ScreenBounds(from.rectTransform!);
        var o = origin.center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in Candidates())
        {
            if (s == from) continue;
            var r = ScreenBounds(s.rectTransform!);
            var v = r.center - o;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0f ? v.Y : v.X);
            // a widget that overlaps the current one across the move is in line with it
            bool inLine = dir.X != 0f ? r.yMin < origin.yMax && r.yMax > origin.yMin : r.xMin < origin.xMax && r.xMax > origin.xMin;
            // the nearest widget in line with this one wins; only without one does a widget off to the side
            float score = inLine ? along + across * 0.1f : 1e6f + along + across * 2f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    static Selectable? FindBackButton()
    {
        Selectable? found = null;
        foreach (var s in Candidates()) if (s.isBackButton) found = s; // the last in draw order is on top
        return found;
    }

    static void Activate(Selectable s)
    {
        switch (s)
        {
            case Button b: b.SimulateClick(); break;
            case Toggle t: t.isOn = !t.isOn; break;
            default: s.OnSubmit(); break;
        }
    }

    // ---- geometry ----

    static Vector2 ScreenCenter(RectTransform rt) => ScreenBounds(rt).center;

    /// <summary>Bounds of an element on a canvas in window pixels (top-left origin).</summary>
    public static Rect ScreenBounds(RectTransform rt)
    {
        var c = rt.canvas ?? throw new ArgumentException($"'{rt.name}' is on no canvas.", nameof(rt));
        var b = rt.CanvasBoundsNoRefresh();
        if (rt.layoutStamp != UISystem.LayoutStamp) b = rt.CanvasBounds();
        var p0 = c.CanvasToScreen(new Vector2(b.xMin, b.yMax));
        var p1 = c.CanvasToScreen(new Vector2(b.xMax, b.yMin));
        return Rect.MinMax(p0.X, p0.Y, p1.X, p1.Y);
    }

    // ---- the ring ----

    static void PlaceRing()
    {
        if (!focusVisible || focused == null)
        {
            if (ring != null && !ring.IsDestroyed && ring.activeSelf) ring.SetActive(false);
            return;
        }
        if (ring == null || ring.IsDestroyed) ring = MakeRing();
        if (!ring.activeSelf) ring.SetActive(true);
        // the ring is MakeRing's image, straight under its own canvas and destroyed with it
        var canvas = ring.transform.parent!.gameObject.GetComponent<Canvas>()!;
        var b = ScreenBounds(focused.rectTransform!);
        var lo = canvas.ScreenToCanvas(new Vector2(b.xMin, b.yMax));
        var hi = canvas.ScreenToCanvas(new Vector2(b.xMax, b.yMin));
        const float pad = 10f;
        var rt = ring.GetComponent<RectTransform>()!;
        rt.Place(Vector2.Zero, lo - new Vector2(pad, pad), hi - lo + new Vector2(2 * pad, 2 * pad), Vector2.Zero);
        // a slow pulse, so the eye finds it
        float pulse = 0.75f + 0.25f * MathF.Sin(Time.unscaledTime * 6f);
        var img = ring.GetComponent<Image>()!;
        img.color = new Color(1f, 0.82f, 0.2f, pulse);
    }

    static GameObject MakeRing()
    {
        var canvas = UIFactory.Canvas("FocusCanvas", 29000);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        var img = UIFactory.Image(canvas, "FocusRing", UiSprites.RoundedOutline, new Color(1f, 0.82f, 0.2f), ImageType.Sliced);
        img.raycastTarget = false;
        img.pixelsPerUnitMultiplier = 0.45f; // a bold edge
        return img.gameObject;
    }
}
