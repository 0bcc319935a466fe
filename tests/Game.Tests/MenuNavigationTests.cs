using Engine;
using Engine.UI;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The arrows, Tab and Esc through the real screens: an arrow goes to the widget that lies that way
/// and skips none, Tab walks every widget in reading order, a closed dialog or screen hands the focus
/// back to the button that opened it, and a slider lets the arrow go at its ends.
/// </summary>
public class MenuNavigationTests
{
    static string Focused => UINavigation.focusVisible ? UINavigation.focused?.name : null;

    static Rect Bounds(Selectable s) => UINavigation.ScreenBounds(s.rectTransform);

    static void FocusOn(GameHost game, string name)
    {
        var s = UINavigation.Candidates().Single(c => c.name == name);
        UINavigation.Focus(s);
        game.Step();
        Assert.Equal(name, Focused);
    }

    /// <summary>
    /// Down from each widget on screen lands on one below it, and no widget in its column lies between
    /// the two (the move skipped nothing); a widget with another under it in its column always moves.
    /// </summary>
    static void DownFromEveryWidget(GameHost game, string screen)
    {
        var widgets = UINavigation.Candidates().ToList();
        Assert.True(widgets.Count > 5, $"{screen}: {widgets.Count} widgets");
        foreach (var w in widgets)
        {
            FocusOn(game, w.name);
            var from = Bounds(w);
            game.Tap(Key.Down);
            var landed = UINavigation.focused;
            bool column(Rect r) => r.xMin < from.xMax && r.xMax > from.xMin;
            var under = widgets.Where(c => c != w && column(Bounds(c)) && Bounds(c).yMin >= from.yMax - 1f).ToList();
            if (landed == w)
            {
                Assert.True(under.Count == 0, $"{screen}: Down from {w.name} stayed, with {string.Join(", ", under.Select(u => u.name))} under it");
                continue;
            }
            var to = Bounds(landed);
            Assert.True(to.center.Y > from.center.Y, $"{screen}: Down from {w.name} went up to {landed.name}");
            var skipped = under.Where(c => c != landed && Bounds(c).yMax <= to.yMin + 1f).Select(c => c.name).ToList();
            Assert.True(skipped.Count == 0, $"{screen}: Down from {w.name} to {landed.name} skipped {string.Join(", ", skipped)}");
        }
    }

    [Fact]
    public void Down_from_every_widget_of_the_main_menu_and_the_settings_reaches_the_widget_below_it()
    {
        using var game = MenuPath.BootToMenu();
        DownFromEveryWidget(game, "main menu");

        // the moves the player reported going astray
        foreach (var (from, to) in new[] { ("DailyGiftButton", "PlayButton"), ("MoreCoinsButton", "AdIconButton"), ("AdIconButton", "PlayButton"), ("ShopButton", "MoreGamesButton") })
        {
            FocusOn(game, from);
            game.Tap(Key.Down);
            Assert.Equal(to, Focused);
        }

        FocusOn(game, "SettingsButton");
        game.Tap(Key.Enter);
        game.Step(30);
        DownFromEveryWidget(game, "settings");
        FocusOn(game, "QualityOptionHIGH");
        foreach (var next in new[] { "FullscreenSwitch", "VSyncSwitch" })
        {
            game.Tap(Key.Down);
            Assert.Equal(next, Focused);                         // a row of choices moves as one
        }
        game.Tap(Key.Up);
        game.Tap(Key.Up);
        Assert.Equal("QualityOptionLOW", Focused);              // back up into the row, at its nearest chip
        FocusOn(game, "FullscreenSwitch");
        game.Tap(Key.Right);
        Assert.Equal("ControlsButton", Focused);                // sideways stays on the row
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Tab_walks_the_focus_order_and_Shift_Tab_walks_it_back()
    {
        using var game = MenuPath.BootToMenu();
        var order = UINavigation.FocusOrder().Select(s => s.name).ToList();
        Assert.Equal(new[] { "MoreCoinsButton", "DailyGiftButton", "AdIconButton", "PlayButton" }, order.Take(4)); // reading order: the top row first
        Assert.True(order.IndexOf("PlayButton") < order.IndexOf("ModesButton"));
        Assert.True(order.IndexOf("ModesButton") < order.IndexOf("ShopButton"));
        FocusOn(game, order[0]);
        var walked = new List<string>();
        for (int i = 0; i < order.Count; i++)
        {
            walked.Add(Focused);
            game.Tap(Key.Tab);
        }
        Assert.Equal(order, walked);
        Assert.Equal(order[0], Focused);                         // round to the start again
        Input.PressKey(Key.LeftShift);
        game.Tap(Key.Tab);
        Input.ReleaseKey(Key.LeftShift);
        game.Step();
        Assert.Equal(order[^1], Focused);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_dialog_opens_on_its_first_choice_and_closing_it_hands_the_focus_back_to_its_opener()
    {
        using var game = GameHost.Boot(privacyAnswered: false);
        game.StepUntil(() => EngineHost.Find("PrivacyNoButton") != null && UITest.IsPressable(EngineHost.Find("PrivacyNoButton")), 120, "the privacy question");
        game.Step(20);
        Assert.StartsWith("Privacy", Focused);                   // the first dialog shows its focus before any key
        Assert.True(game.Click("PrivacyNoButton"));
        game.StepUntil(MenuPath.MenuReady, 600, "the menu");
        Assert.Null(Focused);                                    // after the mouse, no ring until a key
        game.Tap(Key.Down);
        Assert.Equal("PlayButton", Focused);

        void OpenAndClose(string opener, string firstChoice, Action close, string backTo = null)
        {
            FocusOn(game, opener);
            game.Tap(Key.Enter);
            game.Step(20);
            if (firstChoice != null) Assert.Equal(firstChoice, Focused);
            close();
            game.Step(20);
            Assert.Equal(backTo ?? opener, Focused);
        }

        OpenAndClose("SettingsButton", null, () => game.Tap(Key.Escape));
        OpenAndClose("QuitButton", "QuitNoButton", () => game.Tap(Key.Escape));
        OpenAndClose("ShopButton", null, () => game.Tap(Key.Escape));
        OpenAndClose("TutorialButton", null, () => game.Tap(Key.Escape));

        // a dialog opened from a dialog: the keys panel over the settings
        FocusOn(game, "SettingsButton");
        game.Tap(Key.Enter);
        game.Step(20);
        OpenAndClose("ControlsButton", null, () => game.Tap(Key.Escape));
        game.Tap(Key.Escape);
        game.Step(20);
        Assert.Equal("SettingsButton", Focused);

        // Esc on the main menu opens the quit question through the quit button: No hands it back
        game.Tap(Key.Escape);
        game.Step(20);
        Assert.Equal("QuitNoButton", Focused);
        game.Tap(Key.Enter);
        game.Step(20);
        Assert.Equal("QuitButton", Focused);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_slider_takes_the_sideways_arrows_until_its_end_and_then_lets_the_focus_go()
    {
        using var game = MenuPath.BootToMenu();
        Assert.True(game.Click("SettingsButton"));
        game.Step(30);
        var music = EngineHost.Widget<Slider>("MusicSlider");
        music.value = music.maxValue;
        FocusOn(game, "MusicSlider");
        game.Tap(Key.Left);
        Assert.Equal("MusicSlider", Focused);
        Assert.True(music.normalizedValue < 1f);
        game.Tap(Key.Right);
        Assert.Equal("MusicSlider", Focused);
        Assert.Equal(1f, music.normalizedValue, 3);
        game.Tap(Key.Right);                                    // at its end the arrow moves on
        Assert.NotEqual("MusicSlider", Focused);
        FocusOn(game, "MusicSlider");
        game.Tap(Key.Down);
        Assert.Equal("SoundSlider", Focused);                   // up and down go down the column
        music.value = music.minValue;
        FocusOn(game, "MusicSlider");
        game.Tap(Key.Left);
        Assert.Equal("MusicSwitch", Focused);
        Assert.Empty(game.Errors);
    }
}
