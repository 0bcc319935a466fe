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
/// overlap, and no text on screen is smaller than the game's floor.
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

    [Theory]
    [InlineData(960, 540, 100)]
    [InlineData(1280, 960, 100)]
    [InlineData(1920, 1200, 100)]
    [InlineData(2560, 1080, 100)]
    [InlineData(2560, 1440, 100)]
    [InlineData(1000, 750, 100)]
    [InlineData(1920, 1080, 200)]
    [InlineData(2560, 1440, 200)]
    [InlineData(2560, 1440, 75)]
    public void No_widgets_overlap_and_no_text_is_too_small_on_any_screen(int width, int height, int uiScale)
    {
        using var game = MenuPath.BootToMenu();
        Input.SetScreenSize(new Vector2(width, height));
        DesktopSettings.SetUiScale(uiScale);
        game.Step(5);
        var faults = new List<string>();
        foreach (var (name, open, close) in Screens)
        {
            foreach (var b in open)
            {
                Assert.True(game.Click(b), $"{name}: {b} did not take the press at {width}x{height}");
                game.Step(40);
            }
            faults.AddRange(Faults($"{width}x{height} {uiScale}% {name}"));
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
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
