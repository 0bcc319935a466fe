using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Keyboard and gamepad control of the UI. The arrows, the D-pad or the left stick move a visible
/// focus between the widgets a press could reach right now (a widget covered by a dialog, hidden,
/// or switched off is skipped); Enter or gamepad A presses the focused widget (with none, the
/// screen's first choice); Esc or gamepad B
/// presses the back button of the screen on top (a selectable marked <see cref="Selectable.isBackButton"/>),
/// or raises <see cref="BackUnhandled"/> when there is none. An arrow goes to the nearest row of
/// widgets in its direction (within a cone from the widget, or from the row of chips it sits in) and
/// there to the one most in line; Tab and Shift+Tab walk the widgets in reading order. Left and right
/// on a slider move its value until it reaches its end, then leave it. When the focused widget goes
/// (a dialog or a screen closed over it), the focus returns to the last widget pressed that can be
/// reached again, its opener; a new dialog gets its first choice. The focus ring shows from the
/// start and after any key or pad move and hides when the mouse moves or clicks, so the pointer and
/// the keys never fight over what looks selected.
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

    /// <summary>The keys are in use and nothing has the focus yet: the next screen or dialog's first choice will take it.</summary>
    internal static bool AwaitingFocus => !suspended && keysInUse && focused == null;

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
    static bool keysInUse = true;
    static readonly List<Selectable> candidates = new();
    static readonly List<Selectable> pressed = new();
    /// <summary>How many of the last pressed widgets are kept to hand the focus back to.</summary>
    const int PressedKept = 32;
    /// <summary>Half-angle of the cone an arrow looks into, as its tangent (60 degrees).</summary>
    const float ConeTan = 1.732f;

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
        ringLight = null;
        nextRefocus = 0;
        keysInUse = true;
        candidates.Clear();
        pressed.Clear();
    }

    /// <summary>
    /// Notes that <paramref name="s"/> was pressed (by a key, the pad or the pointer): when the
    /// dialog or screen it opened closes, the focus comes back to it.
    /// </summary>
    public static void NotePressed(Selectable s)
    {
        if (s == null) return;
        pressed.Remove(s);
        pressed.Add(s);
        if (pressed.Count > PressedKept) pressed.RemoveAt(0);
    }

    /// <summary>
    /// When the widget pressed last has gone from reach (what it opened is over it, or it was on a
    /// screen or dialog that has closed), the last pressed widget that can be reached again is the
    /// opener of what has just closed. Returns it and forgets it and the presses after it, so a
    /// screen opened later starts on its own first choice; null while nothing has closed.
    /// </summary>
    static Selectable? ReturnedOpener()
    {
        pressed.RemoveAll(s => s == null || s.IsDestroyed);
        if (pressed.Count < 2 || IsCandidate(pressed[^1])) return null;
        for (int i = pressed.Count - 2; i >= 0; i--)
        {
            var s = pressed[i];
            if (!IsCandidate(s)) continue;
            pressed.RemoveRange(i, pressed.Count - i);
            return s;
        }
        return null;
    }

    /// <summary>Puts the focus on <paramref name="s"/> (shown when <paramref name="visible"/>).</summary>
    public static void Focus(Selectable? s, bool visible = true)
    {
        focused = s;
        focusVisible = visible && s != null;
        if (visible) keysInUse = true;
    }

    /// <summary>The UI's keyboard and pad turn, after the pointer's, at the start of the frame.</summary>
    internal static void Process()
    {
        var mouse = Input.mousePosition;
        if (mouseKnown && mouse != lastMouse || Input.GetMouseButtonDown(0))
        {
            focusVisible = false;
            keysInUse = false;
        }
        lastMouse = mouse;
        mouseKnown = true;

        // a dialog or screen closed: the focus goes back to the button that opened it
        var opener = ReturnedOpener();
        if (opener != null)
        {
            focused = opener;
            focusVisible = keysInUse;
        }
        else if (focused != null && !IsCandidate(focused))
        {
            // it went (a dialog closed by itself): to the last pressed widget if that is in reach, else the screen's first choice
            focused = pressed.Count > 0 && IsCandidate(pressed[^1]) ? pressed[^1] : null;
            focusVisible = keysInUse && focused != null;
        }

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
        int tab = Input.GetKeyDown(Key.Tab) ? (Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? -1 : 1) : 0;
        if (dir != Vector2.Zero || submit || cancel || tab != 0) keysInUse = true;

        if (dir != Vector2.Zero || tab != 0)
        {
            if (focused == null || !focusVisible)
            {
                focused ??= DefaultFocus();
                focusVisible = focused != null;
            }
            else if (tab != 0) focused = Tabbed(focused, tab) ?? focused;
            else if (!MoveSlider(focused, dir))
            {
                var next = FindInDirection(focused, dir);
                if (next != null) focused = next;
            }
        }

        // the ring follows onto a new screen or dialog: its first choice is focused
        if (focused == null && keysInUse && dir == Vector2.Zero && Time.frameCount >= nextRefocus)
        {
            focused = DefaultFocus();
            focusVisible = focused != null;
            if (focused == null) nextRefocus = Time.frameCount + 10;
        }

        if (submit)
        {
            // with nothing focused, Enter takes the screen's first choice (Play, Yes, Okay ...)
            if (focused == null || !focusVisible) focused = DefaultFocus();
            focusVisible = focused != null;
            if (focused != null)
            {
                NotePressed(focused);
                Activate(focused);
            }
        }

        if (cancel)
        {
            var back = FindBackButton();
            if (back != null)
            {
                NotePressed(back);
                Activate(back);
            }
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

    /// <summary>
    /// Left and right on a slider lying along them change its value; at its end the arrow leaves it.
    /// Returns whether the arrow was spent on the value.
    /// </summary>
    static bool MoveSlider(Selectable s, Vector2 dir)
    {
        if (s is not Slider slider || dir.Y != 0f || !slider.IsHorizontal) return false;
        float step = dir.X * (slider.IsReversed ? -SliderStep : SliderStep);
        float n = slider.normalizedValue;
        if (step > 0f && n >= 1f - 1e-4f || step < 0f && n <= 1e-4f) return false;
        slider.normalizedValue = n + step;
        return true;
    }

    /// <summary>The widgets that can take the focus now, in reading order: row by row, left to right.</summary>
    public static List<Selectable> FocusOrder()
    {
        var list = new List<(Selectable s, Rect r)>();
        foreach (var s in Candidates()) list.Add((s, ScreenBounds(s.rectTransform!))); // a candidate has a rectangle
        list.Sort((a, b) => a.r.center.Y.CompareTo(b.r.center.Y));
        // widgets whose middles lie within the shorter one's half height are one row
        var order = new List<Selectable>(list.Count);
        for (int i = 0; i < list.Count;)
        {
            int j = i + 1;
            while (j < list.Count && list[j].r.center.Y - list[i].r.center.Y <= MathF.Min(list[i].r.height, list[j].r.height) * 0.5f) j++;
            var row = list.GetRange(i, j - i);
            row.Sort((a, b) => a.r.center.X.CompareTo(b.r.center.X));
            foreach (var e in row) order.Add(e.s);
            i = j;
        }
        return order;
    }

    static Selectable? Tabbed(Selectable from, int step)
    {
        var order = FocusOrder();
        if (order.Count == 0) return null;
        int i = order.IndexOf(from);
        if (i < 0) return order[step > 0 ? 0 : order.Count - 1];
        return order[(i + step + order.Count) % order.Count];
    }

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

    /// <summary>
    /// The widget an arrow from <paramref name="from"/> goes to. Of the widgets whose middles lie in
    /// the direction, within a cone from the widget (widened, for up and down, to the row of chips it
    /// sits in, so a row of choices moves as one), the nearest row wins, and in it the one most in
    /// line. Sideways, a widget on the same row goes before any above or below it.
    /// </summary>
    public static Selectable? FindInDirection(Selectable from, Vector2 dir)
    {
        var origin = ScreenBounds(from.rectTransform!);
        var o = origin.center;
        bool vertical = dir.X == 0f;
        (float lo, float hi) span = vertical ? RowSpan(from, origin) : (origin.yMin, origin.yMax);
        var inCone = new List<(Selectable s, Rect r, float edge, float across, bool inLine)>();
        bool anyInLine = false;
        foreach (var s in Candidates())
        {
            if (s == from) continue;
            var r = ScreenBounds(s.rectTransform!);
            var v = r.center - o;
            float along = Vector2.Dot(v, dir);
            // a widget on the same row (its middle a few pixels off, as a focused widget grows) is not below it
            if (along <= MathF.Max(1f, 0.25f * (vertical ? origin.height : origin.width))) continue;
            // how far the widget lies beside the origin's line (0 where they overlap across the move)
            float lo = vertical ? r.xMin : r.yMin, hi = vertical ? r.xMax : r.yMax;
            float gap = MathF.Max(0f, MathF.Max(lo - span.hi, span.lo - hi));
            if (gap > along * ConeTan) continue;
            // the space between the two along the move: the rows come in this order
            float edge = vertical
                ? dir.Y > 0f ? r.yMin - origin.yMax : origin.yMin - r.yMax
                : dir.X > 0f ? r.xMin - origin.xMax : origin.xMin - r.xMax;
            bool inLine = gap <= 0f;
            anyInLine |= inLine;
            inCone.Add((s, r, edge, MathF.Abs(vertical ? v.X : v.Y), inLine));
        }
        bool sameRowOnly = !vertical && anyInLine;
        float nearest = float.MaxValue;
        foreach (var c in inCone)
            if (!sameRowOnly || c.inLine) nearest = MathF.Min(nearest, c.edge);
        Selectable? best = null;
        float bestAcross = float.MaxValue;
        foreach (var c in inCone)
        {
            if (sameRowOnly && !c.inLine) continue;
            float tolerance = MathF.Max(8f, 0.5f * (vertical ? c.r.height : c.r.width));
            if (c.edge > nearest + tolerance) continue;
            if (c.across < bestAcross - 0.5f) { bestAcross = c.across; best = c.s; }
        }
        return best;
    }

    /// <summary>The extent, left to right, of the widget and of the siblings on its row (the chips of one choice).</summary>
    static (float lo, float hi) RowSpan(Selectable from, Rect origin)
    {
        float lo = origin.xMin, hi = origin.xMax;
        var parent = from.transform.parent;
        if (parent == null) return (lo, hi);
        foreach (var s in Candidates())
        {
            if (s == from || s.transform.parent != parent) continue;
            var r = ScreenBounds(s.rectTransform!); // a candidate has a rectangle
            if (MathF.Abs(r.center.Y - origin.center.Y) > 2f) continue;
            lo = MathF.Min(lo, r.xMin);
            hi = MathF.Max(hi, r.xMax);
        }
        return (lo, hi);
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
        if (ring == null || ring.IsDestroyed || ringLight == null || ringLight.IsDestroyed) ring = MakeRing();
        if (!ring.activeSelf) ring.SetActive(true);
        // the ring is MakeRing's image, straight under its own canvas and destroyed with it
        var canvas = ring.transform.parent!.gameObject.GetComponent<Canvas>()!;
        var b = ScreenBounds(focused.rectTransform!);
        var lo = canvas.ScreenToCanvas(new Vector2(b.xMin, b.yMax));
        var hi = canvas.ScreenToCanvas(new Vector2(b.xMax, b.yMin));
        float pad = RingGap + RingWidth;
        var rt = ring.GetComponent<RectTransform>()!;
        rt.Place(Vector2.Zero, lo - new Vector2(pad, pad), hi - lo + new Vector2(2 * pad, 2 * pad), Vector2.Zero);
        // a slow pulse on the light band, so the eye finds it; the dark band keeps it clear on light buttons
        float pulse = 0.8f + 0.2f * MathF.Sin(Time.unscaledTime * 6f);
        ringLight!.color = new Color(1f, 1f, 1f, pulse);
    }

    /// <summary>The ring's gap outside the widget and its width, in canvas units: it never reaches into the widget.</summary>
    public const float RingGap = 4f, RingWidth = 9f;

    static Image? ringLight;

    /// <summary>The canvas of the focus ring: above everything, the ads too, whose buttons it marks as well.</summary>
    public const string RingCanvas = "FocusCanvas";

    /// <summary>Where the focus ring lies now, in window pixels (null: not shown).</summary>
    public static Rect? RingBounds => ring != null && !ring.IsDestroyed && ring.activeInHierarchy ? ScreenBounds(ring.GetComponent<RectTransform>()!) : null;

    static GameObject MakeRing()
    {
        // a light band inside a dark one: one of them stands out on any button colour
        var canvas = UIFactory.Canvas(RingCanvas, 29000);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        var dark = UIFactory.Image(canvas, "FocusRing", UiSprites.RoundedOutline, new Color(0.03f, 0.05f, 0.1f, 0.95f), ImageType.Sliced);
        dark.raycastTarget = false;
        dark.pixelsPerUnitMultiplier = 0.35f;
        ringLight = UIFactory.Image(dark, "FocusRingLight", UiSprites.RoundedOutline, Color.white, ImageType.Sliced);
        ringLight.raycastTarget = false;
        ringLight.pixelsPerUnitMultiplier = 0.6f;
        ringLight.rectTransform.Stretch(2.5f, 2.5f, 2.5f, 2.5f);
        return dark.gameObject;
    }
}
