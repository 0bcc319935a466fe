/*
 * Drives buttons, sliders and toggles with simulated pointer input and checks which events they
 * raise and in what order. Each test builds its widgets in the EngineHost.WithScene callback, then
 * changes the pointer through Input and runs a frame with host.Step, or leaves both to the UITest
 * helpers. Buttons made by MakeButton write their events into a shared Log2 list, which the test
 * compares with the expected sequence. Positions are worked out in 1920 x 1080 reference units,
 * and Pixel converts them to window pixels.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Engine.Tests;

/// <summary>Presses through the real frame: the pointer is written into Input, the frame runs, the UI raises events.</summary>
public class UIPointerTests
{
    /// <summary>
    /// Keeps the events in the order they were raised, so a test can compare whole sequences and
    /// not just whether something happened.
    /// </summary>
    sealed class Log2 { public readonly List<string> events = new(); public void Add(string s) => events.Add(s); }

    /// <summary>
    /// Makes a button placed relative to the centre of its parent: pos (0, 0) is the middle, and a
    /// width of 300 reaches 150 units to each side. The three listeners log "name.press",
    /// "name.release" and "name.click".
    /// </summary>
    static Button MakeButton(Transform parent, string name, Vector2 pos, Vector2 size, Log2 log)
    {
        var b = UIFactory.Button(parent.GetComponent<RectTransform>(), name, name, Color.gray, size);
        b.rectTransform.Place(new(0.5f, 0.5f), pos, size);
        b.onPress.AddListener(() => log.Add(name + ".press"));
        b.onRelease.AddListener(() => log.Add(name + ".release"));
        b.onClick.AddListener(() => log.Add(name + ".click"));
        return b;
    }

    /// <summary>
    /// Flips the vertical axis, since canvas units count upwards and window pixels downwards: a
    /// height of 740 becomes pixel row 340. One unit equals one pixel only at this window size, so
    /// the result is wrong for any other.
    /// </summary>
    static Vector2 Pixel(float cx, float cy) => new(cx, 1080 - cy); // reference units at 1920 x 1080 to window pixels

    /// <summary>
    /// Plays a tap over three frames: press, an optional move with the button still held, then
    /// release. A Step follows each change because the UI reads Input once the frame runs; without
    /// it, the press and the release would collapse into one state and no press would be seen.
    /// </summary>
    static void Tap(EngineHost host, Vector2 pixel, Vector2? releaseAt = null)
    {
        Input.SetMousePosition(pixel);
        Input.SetMouseButton(0, true);
        host.Step();
        Input.SetMousePosition(releaseAt ?? pixel);
        host.Step();
        Input.SetMouseButton(0, false);
        host.Step();
    }

    [Fact]
    public void Press_release_and_click_follow_the_pointer()
    {
        var log = new Log2();
        using var host = EngineHost.WithScene(_ =>
        {
            var c = UIFactory.Canvas("UI");
            MakeButton(c.transform, "A", Vector2.Zero, new(300, 100), log);
        });
        Input.SetScreenSize(new(1920, 1080));

        Tap(host, Pixel(960, 540));
        Assert.Equal(new[] { "A.press", "A.release", "A.click" }, log.events);

        // dragged off before release: released, but not clicked
        log.events.Clear();
        Tap(host, Pixel(960, 540), releaseAt: Pixel(100, 100));
        Assert.Equal(new[] { "A.press", "A.release" }, log.events);

        // pressed beside it: nothing
        log.events.Clear();
        // The button ends 150 units from the centre, so a press at 200 is 50 units outside it.
        Tap(host, Pixel(960 + 200, 540));
        Assert.Empty(log.events);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void A_button_grows_under_the_pointer_and_shrinks_while_pressed()
    {
        var log = new Log2();
        Button b = null;
        using var host = EngineHost.WithScene(_ =>
        {
            var c = UIFactory.Canvas("UI");
            b = MakeButton(c.transform, "A", Vector2.Zero, new(300, 100), log);
        });
        Input.SetScreenSize(new(1920, 1080));
        // Runs a frame before measuring, so that the button has reacted to the pointer state set
        // just before. CanvasBounds includes the scale, which is how growing and shrinking show up
        // in the width.
        float Width() { host.Step(); return b.rectTransform.CanvasBounds().width; }

        Input.SetMousePosition(Pixel(100, 100));
        host.Step();
        Input.SetMousePosition(Pixel(100, 110));                  // the pointer in use: the keys' focus ring goes
        Assert.Equal(300f, Width(), 1);
        Input.SetMousePosition(Pixel(960, 540));                 // hover
        Assert.Equal(300f * b.hoverScale, Width(), 1);
        Input.SetMouseButton(0, true);                            // pressed
        Assert.Equal(300f * b.pressedScale, Width(), 1);
        Input.SetMouseButton(0, false);
        Input.SetMousePosition(Pixel(100, 100));                  // let go and left
        Assert.Equal(300f, Width(), 1);
        b.interactable = false;                                   // a switched-off button does not answer the pointer
        Input.SetMousePosition(Pixel(960, 540));
        Assert.Equal(300f, Width(), 1);
    }

    [Fact]
    public void Topmost_widget_takes_the_press()
    {
        var log = new Log2();
        using var host = EngineHost.WithScene(_ =>
        {
            // the high canvas is created first but sorts on top
            var top = UIFactory.Canvas("Top", sortingOrder: 5);
            MakeButton(top.transform, "TopBtn", new(400, 0), new(200, 100), log);
            var low = UIFactory.Canvas("Low", sortingOrder: 0);
            MakeButton(low.transform, "Under", new(0, 0), new(300, 100), log);
            MakeButton(low.transform, "Over", new(50, 0), new(300, 100), log);  // later sibling overlaps Under
            MakeButton(low.transform, "Hidden", new(400, 0), new(200, 100), log); // beneath TopBtn
            var panel = UIFactory.Image(low.rectTransform, "Panel", null, Color.white);
            panel.rectTransform.Place(new(0.5f, 0.5f), new(-500, 0), new(200, 200));
            // Created after the panel but moved to the front of the sibling list, so it is drawn
            // first and lies beneath the panel.
            MakeButton(low.transform, "UnderPanel", new(-500, 0), new(100, 50), log).transform.SetAsFirstSibling();
        });

        // Horizontal spans, measured from the centre: Under -150 to 150, Over -100 to 200, TopBtn
        // and Hidden 300 to 500, the panel -600 to -400. So -130 meets Under alone, while 100 lies
        // inside both Under and Over.
        Tap(host, Pixel(960 - 130, 540)); // only Under there
        Tap(host, Pixel(960 + 100, 540)); // Under and Over overlap: Over is later
        Tap(host, Pixel(960 + 400, 540)); // TopBtn's canvas sorts above
        Tap(host, Pixel(960 - 500, 540)); // the panel covers UnderPanel
        // Four taps give three clicks: the panel takes the last one without being a button, and
        // neither Hidden nor UnderPanel may answer.
        Assert.Equal(new[] { "Under.click", "Over.click", "TopBtn.click" }, log.events.Where(e => e.EndsWith(".click")));
        Assert.Equal(host.Errors, Array.Empty<string>());
    }

    /// <summary>
    /// The flag separates two kinds of disabled widget. One that is not interactable still blocks
    /// the pointer and swallows the press, while a faded or non-blocking group lets it through to
    /// the button below.
    /// </summary>
    [Theory]
    [InlineData("button-not-interactable", false)]
    [InlineData("group-not-interactable", false)]
    [InlineData("group-faded-out", true)]
    [InlineData("group-not-blocking", true)]
    public void Disabled_and_faded_widgets_take_no_press(string setup, bool fallsThroughToBelow)
    {
        var log = new Log2();
        Button front = null;
        CanvasGroup group = null;
        using var host = EngineHost.WithScene(_ =>
        {
            var c = UIFactory.Canvas("UI");
            MakeButton(c.transform, "Below", Vector2.Zero, new(400, 120), log);
            var holder = UIFactory.Rect(c, "Group");
            holder.Stretch();
            // The group sits on a holder that contains only Front, so changing it leaves Below, a
            // sibling of the holder, unaffected.
            group = holder.gameObject.AddComponent<CanvasGroup>();
            front = MakeButton(holder.transform, "Front", Vector2.Zero, new(300, 100), log);
        });

        // A first tap with everything enabled proves that Front really is the widget hit there.
        // Without it, a misplaced button would also pass the check that Front stays silent.
        Tap(host, Pixel(960, 540));
        Assert.Equal(new[] { "Front.press", "Front.release", "Front.click" }, log.events);
        log.events.Clear();

        switch (setup)
        {
            case "button-not-interactable": front.interactable = false; break;
            case "group-not-interactable": group.interactable = false; break;
            case "group-faded-out": group.alpha = 0f; break;
            case "group-not-blocking": group.blocksRaycasts = false; break;
        }
        Tap(host, Pixel(960, 540));
        Assert.DoesNotContain(log.events, e => e.StartsWith("Front"));
        if (fallsThroughToBelow) Assert.Contains("Below.click", log.events);
        else Assert.Empty(log.events); // the front button still covers the one below
    }

    [Fact]
    public void Window_size_scales_the_canvas_and_pointer()
    {
        var log = new Log2();
        using var host = EngineHost.WithScene(_ =>
        {
            var c = UIFactory.Canvas("UI");
            var b = MakeButton(c.transform, "Corner", Vector2.Zero, new(200, 100), log);
            b.rectTransform.Place(new(1, 0), new(-20, 20), new(200, 100)); // bottom-right corner, 20 units in
        });
        // 1280 / 1920 and 720 / 1080 are both 2/3, so the canvas shrinks evenly. The finally block
        // puts the size back because some tests here use Pixel, which assumes 1920 x 1080, without
        // setting the size themselves.
        Input.SetScreenSize(new(1280, 720));
        try
        {
            var btn = EngineHost.Find("Corner");
            // From the corner, the centre is 20 + 200 / 2 = 120 units in and 20 + 100 / 2 = 70
            // units up. At scale 2/3 that makes 80 and about 46.7 pixels, so the point is near
            // (1200, 673.3).
            var center = UITest.ScreenCenter(btn);
            // scale 2/3: the button's centre is 120 x 70 units from the corner
            Assert.Equal(1280 - 120 * 2f / 3f, center.X, 2);
            Assert.Equal(720 - 70 * 2f / 3f, center.Y, 2);
            Tap(host, center);
            Assert.Contains("Corner.click", log.events);
        }
        finally { Input.SetScreenSize(new(1920, 1080)); }
    }

    [Fact]
    public void One_touch_button_fires_on_the_first_press_only()
    {
        int touched = 0;
        GameObject target = null;
        using var host = EngineHost.WithScene(_ =>
        {
            var c = UIFactory.Canvas("UI");
            var img = UIFactory.Image(c, "Skip", UiSprites.RoundedPanel, Color.white);
            img.rectTransform.sizeDelta = new(200, 80);
            var one = img.gameObject.AddComponent<UIButtonOneTouch>();
            // The listeners add 1 and 10, so the total tells them apart: 11 means that both ran
            // exactly once, while 1, 10 or 22 would each show a different mistake.
            one.OnTouch.AddListener(() => touched++);
            one.OnTouch.AddListener(() => touched += 10);
            target = img.gameObject;
        });

        Input.SetMousePosition(UITest.ScreenCenter(target));
        // The count is checked before the button is let go, because the handlers fire on the press
        // and not on the release.
        Input.SetMouseButton(0, true); host.Step();
        Assert.Equal(11, touched); // every handler once
        Input.SetMouseButton(0, false); host.Step();
        Input.SetMouseButton(0, true); host.Step();
        Input.SetMouseButton(0, false); host.Step();
        // The click still reaches the widget and reports success, yet no handler runs: the
        // listener list was emptied after the first touch.
        Assert.True(UITest.Click(target));
        Assert.Equal(11, touched);
        Assert.Equal(0, target.GetComponent<UIButtonOneTouch>().OnTouch.Count);
    }

    [Fact]
    public void Test_helper_presses_what_a_player_would_hit()
    {
        var log = new Log2();
        using var host = EngineHost.WithScene(_ =>
        {
            var c = UIFactory.Canvas("UI");
            MakeButton(c.transform, "Play", Vector2.Zero, new(300, 100), log);
            var dialog = UIFactory.Panel(c, "Dialog", Color.white);
            // Starts inactive so that the first click reaches Play; switching it on later is what
            // covers the button.
            dialog.gameObject.SetActive(false);
        });
        var play = EngineHost.Find("Play");
        Assert.True(UITest.Click(play));
        Assert.Equal(new[] { "Play.press", "Play.release", "Play.click" }, log.events);

        // a full-screen dialog now covers the button: the press lands on the dialog
        EngineHost.FindAny("Dialog").SetActive(true);
        log.events.Clear();
        Assert.False(UITest.IsPressable(play));
        // The helper refuses to click a covered button: it returns false and raises no event, so a
        // test cannot press what a player could not reach.
        Assert.False(UITest.Click(play));
        Assert.Empty(log.events);
        Assert.Equal("Dialog", UITest.HitAt(play).name);

        // held press: release comes with the release, even after the pointer moved away
        EngineHost.FindAny("Dialog").SetActive(false);
        Assert.True(UITest.Press(play));
        Assert.Equal(new[] { "Play.press" }, log.events);
        // Play gets its release although the pointer is elsewhere, because it took the press. No
        // click follows, as the pointer was not over it.
        UITest.ReleaseAt(Vector2.Zero);
        Assert.Equal(new[] { "Play.press", "Play.release" }, log.events);
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_toggle_flips_on_click()
    {
        Slider slider = null;
        Toggle a = null, b = null;
        var values = new List<float>();
        using var host = EngineHost.WithScene(_ =>
        {
            var c = UIFactory.Canvas("UI");
            slider = UIFactory.Slider(c, "Volume", new(600, 60), Color.gray, Color.green, Color.white, 0.5f);
            slider.rectTransform.anchoredPosition = new(0, 200);
            slider.onValueChanged.AddListener(values.Add);
            var group = c.gameObject.AddComponent<ToggleGroup>();
            a = UIFactory.Switch(c, "A", new(120, 60), Color.green, Color.gray, true);
            a.rectTransform.anchoredPosition = new(-200, -200);
            b = UIFactory.Switch(c, "B", new(120, 60), Color.green, Color.gray, false);
            b.rectTransform.anchoredPosition = new(200, -200);
            // Both toggles join the same group with A on and B off, so the group starts with
            // exactly one on.
            a.group = group; b.group = group;
        });

        // the handle slides between 30 units from each end (its radius): 600 - 60 = 540 units of travel
        float left = 960 - 270;
        // A quarter of the travel is 135 units, so the press lands at x = 690 + 135 = 825. The
        // slider jumps there on the press itself, before any drag.
        UITest.PressAt(Pixel(left + 540 * 0.25f, 540 + 200));
        Assert.Equal(0.25f, slider.value, 3);
        UITest.DragTo(Pixel(left + 540 * 0.9f, 540 + 200));
        Assert.Equal(0.9f, slider.value, 3);
        // Far past the end of the travel, and outside the window as well: the value stops at 1 and
        // the drag is still followed.
        UITest.DragTo(Pixel(left + 2000, 540 + 200));
        Assert.Equal(1f, slider.value, 3);
        UITest.ReleaseAt(Pixel(left + 2000, 540 + 200));
        // One entry for each change of value; the release at the same place adds none. Rounding
        // hides the float error from the pixel arithmetic.
        Assert.Equal(new[] { 0.25f, 0.9f, 1f }, values.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1f, slider.fillRect.anchorMax.X);

        // Turning B on makes the group turn A off. The second click would switch B off and leave
        // none on, so the group keeps it on, although the click itself still counts as delivered.
        Assert.True(UITest.Click(b.gameObject));
        Assert.True(b.isOn);
        Assert.False(a.isOn); // the group keeps one on
        Assert.True(UITest.Click(b.gameObject));
        Assert.True(b.isOn); // and does not allow switching the last one off
    }
}
