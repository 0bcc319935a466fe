using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Common;
using Game.Hud;
using Game.Menus;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The menus without a mouse: the keyboard alone and the gamepad alone take a player from the main
/// menu into a level; the settings are kept across a restart; a rebound key drives the car.
/// </summary>
public class MenuInputTests
{
    static bool LevelReady() => Scenes.GetActiveScene()?.name == GameScenes.GamePlay && Toolbox.GameplayController.IsAlive()
        && Toolbox.GameplayController.selectedVehicleController.IsAlive() && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf;

    static GameHost BootToMenu(string dir = null) => MenuPath.BootToMenu(dir);

    static bool AdUp() => GameHost.AdShowing;

    static void Tap(GameHost game, Key k) => game.Tap(k);

    static void Tap(GameHost game, GamepadButton b) => game.Tap(b);

    static string Focused => UINavigation.focusVisible ? UINavigation.focused?.name : null;
    static bool Showing(string name) => EngineHost.FindAny(name).activeInHierarchy;

    [Fact]
    public void The_keyboard_alone_goes_from_the_main_menu_into_a_level_and_Esc_goes_back_a_screen()
    {
        using var game = GameHost.Boot();
        game.StepUntil(MenuPath.MenuReady, 600, "the menu");
        Assert.True(AdUp());                                   // the splash's ad stands over the menu
        Tap(game, Key.Escape);                                 // Esc closes it
        Assert.False(AdUp());

        // the focus shows on Play from the start; the arrows move it between the buttons a press could reach
        Assert.Equal("PlayButton", Focused);
        Tap(game, Key.Down);
        Assert.True(Focused is "ModesButton" or "ShopButton", $"focus on {Focused}, {UINavigation.focused?.name}");
        Tap(game, Key.Up);
        Assert.Equal("PlayButton", Focused);

        // Esc on the main menu asks whether to quit; Esc again answers no
        Tap(game, Key.Escape);
        Assert.True(Showing("QuitPanel"));
        Assert.Equal("QuitNoButton", Focused);                 // the safe answer is first
        Tap(game, Key.Down);                                   // the menu under the dialog cannot take the focus
        Assert.StartsWith("Quit", Focused);
        Tap(game, Key.Escape);
        Assert.False(Showing("QuitPanel"));
        Assert.False(Runtime.QuitRequested);

        // the ring came back to the quit button that asked; Enter on Play, then back with Esc, then in again
        Assert.Equal("QuitButton", Focused);
        Tap(game, Key.Up);
        Assert.Equal("ShopButton", Focused);
        Tap(game, Key.Up);
        Assert.Equal("PlayButton", Focused);
        Tap(game, Key.Enter);
        Assert.True(Showing("LevelSelectionScreen"));
        Assert.Equal("LevelButton1", Focused);                 // the first open level
        Tap(game, Key.Right);
        Assert.Equal("LevelLock2", Focused);                   // a locked tile takes the focus ...
        Tap(game, Key.Enter);
        Assert.True(Showing("LevelSelectionScreen"));          // ... and starts nothing
        Tap(game, Key.Escape);
        Assert.False(Showing("LevelSelectionScreen"));
        Tap(game, Key.Escape);
        Assert.True(Showing("MainMenuScreen"));
        Assert.True(Showing("QuitPanel"));                     // Esc on the main menu asks whether to quit
        Tap(game, Key.Escape);                                 // and Esc on the question is its No
        Assert.False(Showing("QuitPanel"));
        Assert.True(Showing("MainMenuScreen"));
        Assert.Equal("QuitButton", Focused);                   // the question hands the focus back to QUIT, the button it stands for
        Tap(game, Key.Up);
        Tap(game, Key.Up);
        Assert.Equal("PlayButton", Focused);
        Tap(game, Key.Enter);
        Assert.True(Showing("LevelSelectionScreen"));
        Tap(game, Key.Enter);                                  // level 1
        Assert.True(Showing("VehicleSelectionScreen"));
        Assert.Equal("VehiclePlayButton", Focused);
        Tap(game, Key.Enter);
        game.StepUntil(AdUp, 60, "the ad before the level");
        Tap(game, Key.Enter);                                  // Enter closes it too
        game.StepUntil(LevelReady, 600, "the level");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_gamepad_alone_goes_from_the_main_menu_into_a_level()
    {
        using var game = GameHost.Boot();
        game.StepUntil(MenuPath.MenuReady, 600, "the menu");
        Input.SetGamepad(true, default, 0f, 0f);
        Tap(game, GamepadButton.East);                         // B closes the splash's ad
        Assert.False(AdUp());

        Assert.Equal("PlayButton", Focused);
        // the stick moves the focus too, once per push
        Input.SetGamepad(true, new System.Numerics.Vector2(0f, 1f), 0f, 0f);
        game.Step();
        Input.SetGamepad(true, default, 0f, 0f);
        game.Step();
        Assert.Contains(Focused, new[] { "ModesButton", "ShopButton" });
        Tap(game, GamepadButton.DpadUp);
        Assert.Equal("PlayButton", Focused);

        Tap(game, GamepadButton.South);                        // A: Play
        Assert.True(Showing("LevelSelectionScreen"));
        Tap(game, GamepadButton.East);                         // B: back
        Assert.False(Showing("LevelSelectionScreen"));
        while (!Showing("MainMenuScreen")) Tap(game, GamepadButton.East);

        Tap(game, GamepadButton.South);
        Tap(game, GamepadButton.South);                        // level 1
        Assert.True(Showing("VehicleSelectionScreen"));
        int car = Toolbox.DB.prefs.lastSelectedVehicle;
        Tap(game, GamepadButton.RightBumper);                  // the shoulders leaf through the cars
        Tap(game, GamepadButton.LeftBumper);
        Assert.Equal(car, EngineHost.FindAny("VehicleSelectionScreen").GetComponent<VehicleSelectionListner>().CurVehicleIndex);
        Tap(game, GamepadButton.South);                        // Play
        game.StepUntil(AdUp, 60, "the ad before the level");
        Tap(game, GamepadButton.South);                        // A closes it
        game.StepUntil(LevelReady, 600, "the level");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Enter_on_the_complete_panel_moves_on_and_Esc_on_the_revive_offer_declines_it()
    {
        using var game = BootToMenu();
        MenuPath.PlayFromMenu(game);
        game.StepUntil(LevelReady, 600, "the level");
        game.Step(30);

        // a crash with no life left: the offer's way back is No Thanks
        var run = Toolbox.GameplayController;
        run.lives = -1;
        run.LevelFail_Delay(Game.Level.GameplayController.FailDelay);
        game.Step();
        Assert.True(Toolbox.HUDListner.RevivePanel.activeInHierarchy);
        int coins = Toolbox.DB.prefs.GoldCoins;
        Tap(game, Key.Escape);
        Assert.False(Toolbox.HUDListner.RevivePanel.activeInHierarchy);
        Assert.False(run.isRevived);                           // declined: nothing paid (the fail's consolation may follow)
        Assert.True(Toolbox.DB.prefs.GoldCoins >= coins);
        game.StepUntil(() => Toolbox.HUDListner.FailPanel.activeInHierarchy, 300, "the fail panel");
        game.Step(5);
        if (AdUp()) Tap(game, Key.Escape);                     // the ad over the panel, when there is one
        Tap(game, Key.Enter);                                  // Retry, the panel's first choice
        game.StepUntil(() => Toolbox.GameplayController != run && LevelReady(), 600, "the level again");
        game.Step(30);

        Toolbox.GameplayController.HUD_Status(false);          // as the finish line does: the driving controls go
        Toolbox.GameplayController.LevelCompleteHandling();
        game.Step(5);
        if (AdUp()) Tap(game, GamepadButton.East);             // B closes the ad
        game.StepSeconds(4f);                                  // the count-up
        Assert.Equal(0, Toolbox.DB.prefs.Get_LastSelectedLevelOfCurrentGameMode());
        Tap(game, GamepadButton.South);                        // A: Next
        Assert.Equal(1, Toolbox.DB.prefs.Get_LastSelectedLevelOfCurrentGameMode());
        Assert.False(Toolbox.HUDListner.CompletePanel.activeInHierarchy);
        Assert.Empty(game.Errors);
    }

    static void Click(GameHost game, string name)
    {
        Assert.True(game.Click(name), $"{name} could not be pressed");
        game.Step();
    }

    [Fact]
    public void Every_setting_is_kept_across_a_restart_and_a_rebound_key_drives_the_car()
    {
        var dir = GameHost.NewDataDir();
        using (var game = BootToMenu(dir))
        {
            Toolbox.DB.prefs.userConsent = true;
            Click(game, "SettingsButton");
            Click(game, "MusicSwitch");
            Assert.False(Toolbox.DB.prefs.gameAudio);
            EngineHost.Widget<Slider>("SoundSlider").value = 0.3f;
            Click(game, "QualityOptionLOW");
            Click(game, "FullscreenSwitch");
            Click(game, "VSyncSwitch");
            Click(game, "FrameCapOption144");
            Click(game, "SchemeOptionWHEEL");
            Click(game, "FocusPauseSwitch");
            Click(game, "ConsentSwitch");

            // the key for gas, rebound through the controls panel: G, then S (brake's key) swaps them
            Click(game, "ControlsButton");
            Click(game, "KeyButtonGas");
            Assert.Equal(KeyBindingButton.WaitingText, EngineHost.FindAny("KeyButtonGas").GetComponentInChildren<Text>(true).text);
            Tap(game, Key.Escape);                             // Esc keeps the old key, and does not close the panel
            Assert.Equal(Key.W, DesktopSettings.KeyFor(DriveAction.Gas));
            Assert.True(Showing("ControlsPanel"));
            Click(game, "KeyButtonGas");
            Tap(game, Key.S);
            Assert.Equal(Key.S, DesktopSettings.KeyFor(DriveAction.Gas));
            Assert.Equal(Key.W, DesktopSettings.KeyFor(DriveAction.Brake));
            Assert.Equal("W / \u2193", EngineHost.FindAny("KeyButtonBrake").GetComponentInChildren<Text>(true).text); // every key of it, the arrow drawn as one
            Click(game, "KeyButtonGas");
            Tap(game, Key.Enter);                              // reserved: still waiting
            Tap(game, Key.G);
            Assert.Equal(Key.G, DesktopSettings.KeyFor(DriveAction.Gas));
            Click(game, "ControlsCloseButton");
            Click(game, "SettingsCloseButton");
            Assert.False(Showing("SettingsPanel"));
            game.QuitGame();
        }

        using (var game = BootToMenu(dir))
        {
            var prefs = Toolbox.DB.prefs;
            Assert.False(prefs.gameAudio);
            Assert.Equal(0.3f, prefs.soundVolume, 3);
            Assert.Equal(Game.Progress.Controls.steering, prefs.SelectedControltype);
            Assert.False(prefs.userConsent);
            Assert.Equal(0, QualitySettings.GetQualityLevel());
            Assert.True(DesktopSettings.FullScreen);
            Assert.False(DesktopSettings.VSync);
            Assert.Equal(0, QualitySettings.vSyncCount);        // the player's choice over the preset's
            Assert.Equal(144, Time.targetFrameRate);
            Assert.False(DesktopSettings.PauseOnFocusLoss);
            Assert.Equal(Key.G, DesktopSettings.KeyFor(DriveAction.Gas));
            Assert.Equal(Key.W, DesktopSettings.KeyFor(DriveAction.Brake));

            // the settings panel shows what was kept
            Click(game, "SettingsButton");
            Assert.False(EngineHost.Widget<Toggle>("MusicSwitch").isOn);
            Assert.Equal(0.3f, EngineHost.Widget<Slider>("SoundSlider").value, 3);
            Assert.Equal(0, EngineHost.FindAny("QualityRow").GetComponent<OptionRow>().selected);
            Click(game, "SettingsCloseButton");

            MenuPath.PlayFromMenu(game);
            game.StepUntil(LevelReady, 600, "the level");
            game.Step(30);
            Input.PressKey(Key.G);
            game.Step();
            Assert.Equal(1f, HUDListner.Throtle);
            Input.ReleaseKey(Key.G);
            game.Step();
            Assert.Equal(0f, HUDListner.Throtle);
            Input.PressKey(Key.W);                             // W brakes now
            game.Step();
            Assert.Equal(0f, HUDListner.Throtle);
            Assert.Equal(1f, HUDListner.Brake);
            Input.ReleaseKey(Key.W);
            game.Step();
            Input.PressKey(Key.Up);                            // the arrow still drives as before
            game.Step();
            Assert.Equal(1f, HUDListner.Throtle);
            Input.ReleaseKey(Key.Up);
            game.Step();

            // the pause panel's reminder names the keys as they are bound now
            Assert.True(game.Click("PauseButton"));
            game.Step(5);
            Assert.StartsWith("G W  gas, brake", EngineHost.Find("KeysHint").GetComponent<Text>().text);
            Assert.True(game.Click("ResumeButton"));
            game.Step(5);

            // losing the window's focus no longer pauses
            Runtime.SetApplicationPaused(true);
            game.Step();
            Assert.False(Toolbox.HUDListner.PausePanel.activeSelf);
            Runtime.SetApplicationPaused(false);
            Assert.Empty(game.Errors);
        }
    }

    [Fact]
    public void A_gamepad_button_rebound_on_the_keys_screen_drives_the_car_and_the_defaults_bring_the_old_one_back()
    {
        using var game = BootToMenu();
        Click(game, "SettingsButton");
        Click(game, "ControlsButton");
        Assert.Equal("B", EngineHost.FindAny("PadButtonHandbrake").GetComponentInChildren<Text>(true).text);
        Input.SetGamepad(true, default, 0f, 0f);
        Click(game, "PadButtonHandbrake");
        Assert.Equal(KeyBindingButton.WaitingPadText, EngineHost.FindAny("PadButtonHandbrake").GetComponentInChildren<Text>(true).text);
        Tap(game, GamepadButton.Start);                        // Start pauses: it is not taken
        Tap(game, GamepadButton.RightBumper);                  // nitro's button: the two swap
        Assert.Equal(GamepadButton.RightBumper, DesktopSettings.PadButtonFor(DriveAction.Handbrake));
        Assert.Equal(GamepadButton.East, DesktopSettings.PadButtonFor(DriveAction.Nitro));
        Assert.Equal("RB", EngineHost.FindAny("PadButtonHandbrake").GetComponentInChildren<Text>(true).text);
        Assert.Equal("B", EngineHost.FindAny("PadButtonNitro").GetComponentInChildren<Text>(true).text);
        Click(game, "ControlsCloseButton");
        Click(game, "SettingsCloseButton");

        MenuPath.PlayFromMenu(game);
        game.StepUntil(LevelReady, 600, "the level");
        game.Step(30);
        Input.SetGamepad(true, default, 0f, 0f);
        Input.PressGamepadButton(GamepadButton.RightBumper);   // the handbrake now
        game.Step();
        Assert.Equal(1f, HUDListner.Handbrake);
        Input.ReleaseGamepadButton(GamepadButton.RightBumper);
        game.Step();
        Assert.Equal(0f, HUDListner.Handbrake);
        Input.PressGamepadButton(GamepadButton.East);          // B no longer brakes
        game.Step();
        Assert.Equal(0f, HUDListner.Handbrake);
        Input.ReleaseGamepadButton(GamepadButton.East);
        game.Step();

        DesktopSettings.ResetBindings();                       // what DEFAULTS on the keys screen does
        Assert.Equal(GamepadButton.East, DesktopSettings.PadButtonFor(DriveAction.Handbrake));
        Assert.Equal(GamepadButton.RightBumper, DesktopSettings.PadButtonFor(DriveAction.Nitro));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Stored_keys_that_cannot_work_fall_back_to_the_defaults()
    {
        var dir = GameHost.NewDataDir();
        using (var game = BootToMenu(dir))
        {
            KeyValueStore.SetString(DesktopSettings.KeyBindingPrefix + "Gas", "Escape");      // reserved
            KeyValueStore.SetString(DesktopSettings.KeyBindingPrefix + "Nitro", "NoSuchKey"); // unknown
            KeyValueStore.SetInt(DesktopSettings.KeyFrameCap, 77);
            KeyValueStore.SetInt(DesktopSettings.KeyQuality, 9);
            game.QuitGame();
        }
        using (var game = BootToMenu(dir))
        {
            Assert.Equal(Key.W, DesktopSettings.KeyFor(DriveAction.Gas));
            Assert.Equal(Key.LeftShift, DesktopSettings.KeyFor(DriveAction.Nitro));
            Assert.Equal(DesktopSettings.DefaultFrameCap, DesktopSettings.FrameCap);
            Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.GetQualityLevel());
            game.QuitGame();
        }
        using (var game = BootToMenu(dir))
        {
            // two actions on one key: the whole set goes back to the defaults, with a warning
            KeyValueStore.SetString(DesktopSettings.KeyBindingPrefix + "Brake", "W");
            game.QuitGame();
        }
        using (var game = BootToMenu(dir))
        {
            Assert.Equal(DesktopSettings.DefaultKeys, Enum.GetValues<DriveAction>().Select(DesktopSettings.KeyFor));
            Assert.Contains(game.Lines, l => l.Contains("two actions on one key"));
        }
    }

    [Fact]
    public void The_privacy_question_comes_once_and_No_keeps_analytics_off()
    {
        var dir = GameHost.NewDataDir();
        using (var game = GameHost.Boot(dir, privacyAnswered: false))
        {
            game.StepUntil(() => EngineHost.Find("PrivacyNoButton") != null && UITest.IsPressable(EngineHost.Find("PrivacyNoButton")), 120, "the privacy question");
            Assert.True(game.Click("PrivacyNoButton"));
            game.StepUntil(MenuPath.MenuReady, 600, "the menu");
            Assert.False(AdUp());                              // the first start's menu opens without the splash's ad
            Assert.False(Toolbox.DB.prefs.userConsent);
            game.Lines.Clear();
            Click(game, "ModesButton");                          // a button that reports an event
            Assert.DoesNotContain(game.Lines, l => l.StartsWith("Analytic |"));
            game.QuitGame();
        }
        using (var game = GameHost.Boot(dir, privacyAnswered: false))
        {
            MenuPath.ReachMenu(game);                           // no question this time: the splash and its ad
            Assert.False(Toolbox.DB.prefs.userConsent);
            // the answer can be changed in the settings; then the events are written
            Click(game, "SettingsButton");
            Click(game, "ConsentSwitch");
            Assert.True(Toolbox.DB.prefs.userConsent);
            Click(game, "SettingsCloseButton");
            game.Lines.Clear();
            Click(game, "ModesButton");
            Assert.Contains(game.Lines, l => l.StartsWith("Analytic |"));
        }
    }

    [Fact]
    public void The_tutorial_walks_its_five_steps_with_the_music_down_and_puts_it_back()
    {
        using var game = BootToMenu();
        var sm = Toolbox.Soundmanager;
        Toolbox.DB.prefs.musicVolume = 0.4f;
        sm.Set_MusicVolume(0.4f);
        Click(game, "TutorialButton");
        var tutorial = EngineHost.FindComponent<TutorialListner>();
        Assert.Equal(0f, sm.musicSource.volume);              // 0.4 - 0.5, kept within 0 and 1
        var heading = EngineHost.FindAny("TutorialHeading").GetComponent<Text>();
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            Assert.True(Showing("TutorialPanel"));
            Assert.Single(tutorial.steps, s => s.activeSelf);  // one step's picture at a time
            seen.Add(heading.text);
            Click(game, "TutorialOkayButton");
        }
        Assert.Equal(new[] { "DRIVE", "NITRO", "STUNT ZONES", "SAVE POINTS", "THE FINISH" }, seen);
        Assert.False(Showing("TutorialPanel"));
        Assert.Equal(0.4f, sm.musicSource.volume, 3);
        Assert.Equal(1f, Time.timeScale);

        // a second showing starts from the first step; Skip (or Esc) ends it at once
        Click(game, "TutorialButton");
        Assert.Equal("DRIVE", heading.text);
        Tap(game, Key.Escape);
        Assert.False(Showing("TutorialPanel"));
        Assert.Equal(0.4f, sm.musicSource.volume, 3);
    }

    [Fact]
    public void Menu_text_is_at_least_14_pixels_high_at_1280_by_720()
    {
        using var game = BootToMenu();
        Input.SetScreenSize(new System.Numerics.Vector2(1280, 720));
        game.Step();
        var small = new List<string>();
        void Check(string what)
        {
            game.Step(2);
            UISystem.BuildDrawList(new UIDrawList());
            foreach (var t in EngineObject.FindObjectsOfType<Text>())
            {
                if (!t.isActiveAndEnabled || string.IsNullOrWhiteSpace(t.text) || t.color.a <= 0f) continue;
                float px = t.drawnFontSize * t.canvas.scaleFactor;
                if (px < 14f) small.Add($"{what}: '{t.text}' on {t.name} is {px:0.0} px");
            }
        }
        Check("main menu");
        foreach (var (open, close) in new[]
        {
            ("SettingsButton", "SettingsCloseButton"), ("TutorialButton", "TutorialSkipButton"), ("DailyGiftButton", null), ("QuitButton", "QuitNoButton"),
        })
        {
            Click(game, open);
            Check(open);
            if (close != null) Click(game, close);
            else EngineHost.FindAny("DailyRewardPanel")?.SetActive(false);
        }
        Click(game, "SettingsButton");
        Click(game, "ControlsButton");
        Check("controls");
        Click(game, "ControlsCloseButton");
        Click(game, "SettingsCloseButton");
        Click(game, "ModesButton");
        Check("modes");
        Click(game, "ModeTile0");
        Check("levels");
        Click(game, "LevelButton1");
        Check("vehicles");
        Assert.True(small.Count == 0, string.Join("\n", small));
    }
}
