using System.Numerics;
using Engine;
using Engine.UI;
using Game.Common;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>
/// Every menu screen and panel, laid out at the window shapes a desktop player has (16:9 from its
/// smallest, 4:3, 16:10, 21:9) and at the largest UI size: no two widgets a press could reach
/// overlap, no text on screen is smaller than the game's floor, and the focus ring round any widget
/// covers no text.
/// </summary>
public class MenuLayoutTests
{
    /// <summary>Each screen: the buttons that open it from the main menu, and those that take it back there.</summary>
    static readonly (string name, string[] open, string[] close)[] Screens =
    {
        ("main menu", Array.Empty<string>(), Array.Empty<string>()),
        ("settings", new[] { "SettingsButton" }, new[] { "SettingsCloseButton" }),
        ("keys", new[] { "SettingsButton", "ControlsButton" }, new[] { "ControlsCloseButton", "SettingsCloseButton" }),
        ("tutorial", new[] { "TutorialButton" }, new[] { "TutorialSkipButton" }),
        ("quit", new[] { "QuitButton" }, new[] { "QuitNoButton" }),
        ("daily gift", new[] { "DailyGiftButton" }, Array.Empty<string>()),
        ("modes", new[] { "ModesButton" }, new[] { "ModeBackButton" }),
        ("levels", new[] { "PlayButton" }, new[] { "LevelBackButton" }),
        ("cars", new[] { "PlayButton", "LevelButton1" }, new[] { "VehicleBackButton", "LevelBackButton" }),
        ("garage", new[] { "ShopButton" }, new[] { "VehicleBackButton" }),
    };

    static List<string> Faults(string where)
    {
        UISystem.BuildDrawList(new UIDrawList()); // lays out and writes every text as it would be drawn
        var faults = new List<string>();
        var widgets = UINavigation.Candidates().ToList();
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
            {
                var (a, b) = (widgets[i], widgets[j]);
                if (a.transform.IsChildOf(b.transform) || b.transform.IsChildOf(a.transform)) continue;
                var ra = UINavigation.ScreenBounds(a.rectTransform);
                var rb = UINavigation.ScreenBounds(b.rectTransform);
                var o = Rect.Intersect(ra, rb);
                if (o.width > 1f && o.height > 1f) faults.Add($"{where}: {a.name} overlaps {b.name}");
            }
        foreach (var t in EngineObject.FindObjectsOfType<Text>())
        {
            if (!t.isActiveAndEnabled || string.IsNullOrWhiteSpace(t.text) || t.canvas == null) continue;
            float px = t.drawnFontSize * t.canvas.scaleFactor;
            if (px < DesktopSettings.MinTextPixels - 0.01f) faults.Add($"{where}: '{t.text}' ({t.name}) is {px:0.0} px");
        }
        return faults;
    }

    /// <summary>
    /// Where the focus ring lies around each widget of the screen, the letters of no text on that
    /// screen reach into the ring's band (its outline outside the widget); text inside the widget is
    /// the ring's hole and stays clear by itself.
    /// </summary>
    static List<string> RingFaults(GameHost game, string where)
    {
        var faults = new List<string>();
        foreach (var w in UINavigation.Candidates().ToList())
        {
            UINavigation.Focus(w);
            game.Step(2);
            UISystem.BuildDrawList(new UIDrawList());
            var ring = UINavigation.RingBounds ?? throw new InvalidOperationException($"{where}: no ring around {w.name}");
            var hole = UINavigation.ScreenBounds(w.rectTransform);
            var screen = ScreenOf(w.transform);
            foreach (var t in EngineObject.FindObjectsOfType<Text>())
            {
                if (!t.isActiveAndEnabled || string.IsNullOrWhiteSpace(t.text) || t.color.a < 0.05f || t.canvas == null || ScreenOf(t.transform) != screen) continue;
                var ink = Letters(t);
                var covered = Rect.Intersect(ink, ring);
                if (covered.width <= 1f || covered.height <= 1f) continue;
                // the part under the ring's outer edge must lie within the widget, the ring's hole
                if (covered.xMin < hole.xMin - 1f || covered.xMax > hole.xMax + 1f || covered.yMin < hole.yMin - 1f || covered.yMax > hole.yMax + 1f)
                    faults.Add($"{where}: the ring around {w.name} covers '{t.text}' ({t.name})");
            }
        }
        UINavigation.Focus(null, false);
        game.Step();
        return faults;
    }

    /// <summary>The screen or dialog a widget belongs to: its ancestor straight under the canvas.</summary>
    static Transform ScreenOf(Transform t)
    {
        while (t.parent != null && t.parent.gameObject.GetComponent<Canvas>() == null) t = t.parent;
        return t;
    }

    /// <summary>Where a text's letters were drawn, in window pixels.</summary>
    static Rect Letters(Text t)
    {
        var b = t.drawnBounds;
        var c = t.canvas;
        var p0 = c.CanvasToScreen(t.rectTransform.LocalToCanvas(new Vector2(b.xMin, b.yMax)));
        var p1 = c.CanvasToScreen(t.rectTransform.LocalToCanvas(new Vector2(b.xMax, b.yMin)));
        return Rect.MinMax(MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y), MathF.Max(p0.X, p1.X), MathF.Max(p0.Y, p1.Y));
    }

    /// <summary>Opens each screen from the main menu at the window size and UI size given, looks at it, and closes it again.</summary>
    static void EachScreen(int width, int height, int uiScale, Action<GameHost, string> look)
    {
        using var game = MenuPath.BootToMenu();
        Input.SetScreenSize(new Vector2(width, height));
        DesktopSettings.SetUiScale(uiScale);
        game.Step(5);
        foreach (var (name, open, close) in Screens)
        {
            foreach (var b in open)
            {
                Assert.True(game.Click(b), $"{name}: {b} did not take the press at {width}x{height}");
                game.Step(40);
            }
            look(game, $"{width}x{height} {uiScale}% {name}");
            foreach (var b in close)
            {
                Assert.True(game.Click(b), $"{name}: {b} did not take the press at {width}x{height}");
                game.Step(20);
            }
            if (name == "daily gift")
            {
                // today's gift may wait to be claimed (no close button yet): the layout is all this looks at
                var closeGift = EngineHost.Find("DailyRewardCloseButton");
                if (closeGift != null && UITest.IsPressable(closeGift)) game.Click("DailyRewardCloseButton");
                else EngineHost.FindAny("DailyRewardPanel").SetActive(false);
                game.Step(20);
            }
            Assert.True(EngineHost.Find("MainMenuScreen") != null && EngineHost.Find("SettingsPanel") == null, $"{name} did not close");
        }
        Assert.Empty(game.UnexpectedErrors);
    }

    /// <summary>The window shapes a desktop player has (16:9 from its smallest, 4:3, 16:10, 21:9) and the UI sizes at their ends.</summary>
    public static readonly TheoryData<int, int, int> Sizes = new()
    {
        { 960, 540, 100 }, { 1280, 960, 100 }, { 1920, 1200, 100 }, { 2560, 1080, 100 }, { 2560, 1440, 100 },
        { 1000, 750, 100 }, { 1920, 1080, 200 }, { 2560, 1440, 200 }, { 2560, 1440, 75 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_widgets_overlap_and_no_text_is_too_small_on_any_screen(int width, int height, int uiScale)
    {
        var faults = new List<string>();
        EachScreen(width, height, uiScale, (_, where) => faults.AddRange(Faults(where)));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_focus_ring_never_covers_text_on_any_screen(int width, int height, int uiScale)
    {
        var faults = new List<string>();
        EachScreen(width, height, uiScale, (game, where) => faults.AddRange(RingFaults(game, where)));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }

    [Fact]
    public void The_pause_panel_keeps_its_text_clear_of_the_focus_ring()
    {
        using var game = LevelRunTests.Play(0);
        Input.SetScreenSize(new Vector2(1280, 720));
        Assert.True(game.Click("PauseButton"));
        game.Step(30);
        var faults = Faults("pause");
        faults.AddRange(RingFaults(game, "pause"));
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
        Assert.Empty(game.Errors);
    }
}
