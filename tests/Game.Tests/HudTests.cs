/*
 * Checks pausing, restarting, control schemes, input devices and result panels against a running
 * game that the tests advance by hand. Each test boots its own GameHost and disposes it at the
 * end; most reach the level through PlayFirstLevel, which waits for LevelReady and lets the car
 * settle. Input changes are made through the static Input state and need a step before the static
 * HUDListner values are read. The accessors below look the scene's objects up again on each use,
 * so a test that restarts the level keeps the old controller in a local to tell the two runs
 * apart.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Common;
using Game.Hud;
using Game.Level;
using Game.Progress;
using Game.Shell;
using TestSupport;
using VehicleKit;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The gameplay scene's HUD, played as a player would: through the menu's Play button into the first
/// level, then the on-screen buttons through the real hit test, the keys and the gamepad through
/// the input state, and the window's focus through the runtime.
/// </summary>
public class HudTests
{
    /// <summary>
    /// The loader's own canvas object: while it is active a scene change is still covered, so both
    /// readiness checks wait for it to go down.
    /// </summary>
    static GameObject Overlay => SceneLoader.Instance._canvasGroup.gameObject;
    static HUDListner Hud => Toolbox.HUDListner;
    static GameplayController Run => Toolbox.GameplayController;
    static VehicleController Car => Run.selectedVehicleController;
    static bool PauseOpen => Hud.PausePanel.activeSelf;

    static bool MenuReady() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt && !Overlay.activeSelf;

    /// <summary>
    /// The order matters: the scene and the overlay are checked first, and Car is read through Run,
    /// so Run has to be alive before Car is asked for.
    /// </summary>
    static bool LevelReady() =>
        Scenes.GetActiveScene()?.name == GameScenes.GamePlay && !Overlay.activeSelf
        && Run.IsAlive() && Car.IsAlive() && Hud.IsAlive();

    /// <summary>Boots the game and plays the first level from the menu; <paramref name="beforePlay"/> changes the record first.</summary>
    static GameHost PlayFirstLevel(Action<Prefs_Data> beforePlay = null)
    {
        // The record is changed between the menu and the press of Play, so the level starts with
        // the changed values. The caller owns the returned host and disposes it.
        var game = MenuPath.BootToMenu();
        beforePlay?.Invoke(Toolbox.DB.prefs);
        MenuPath.PlayFromMenu(game);
        game.StepUntil(LevelReady, 600, "the car on the first level");
        game.Step(30); // settle on the wheels
        return game;
    }

    static void Tap(GameHost game, Key key) => game.Tap(key);

    /// <summary>Calls <see cref="Fire"/> later, on the game's own scheduler.</summary>
    sealed class Alarm : Behaviour
    {
        /// <summary>
        /// A count and not a flag, so the check for exactly one call after the resume would also
        /// catch a repeat.
        /// </summary>
        public int fired;
        public void Fire() => fired++;
    }

    /// <summary>
    /// StepSeconds keeps running frames while the time scale is 0, so a paused second can be played
    /// and shown to change nothing: not the position, the clock or the pending call.
    /// </summary>
    [Fact]
    public void Pause_freezes_time_physics_and_scheduled_calls_and_resume_lets_them_run_on()
    {
        using var game = PlayFirstLevel();
        Input.PressKey(Key.W);
        game.StepSeconds(2f);
        Assert.True(Car.speed > 20f, $"speed {Car.speed}");
        // The label shows the speed rounded to a whole number: 23.6 reads as "24".
        Assert.Equal(((int)MathF.Round(Car.speed)).ToString(), Hud.Speed.text);
        Assert.True(EngineHost.FindComponent<SpeedGauge>().arcFill.fillAmount > 0f);

        var alarm = new GameObject("Alarm").AddComponent<Alarm>();
        // Due in 0.25 s of game time. The paused second must not use that up, and the half second
        // after the resume is long enough for it to fire once.
        alarm.Invoke(nameof(Alarm.Fire), 0.25f);
        Assert.True(game.Click("PauseButton"));
        Assert.True(PauseOpen);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(0f, AudioListener.volume);
        Assert.False(Hud.pauseBtn.gameObject.activeInHierarchy);
        // Position and clock are taken after the click, once the pause already holds, so the
        // comparison after the paused second can be exact.
        var at = Car.transform.position;
        float clock = Time.time;
        game.StepSeconds(1f);
        Assert.Equal(at, Car.transform.position);
        Assert.Equal(clock, Time.time);
        Assert.Equal(0, alarm.fired);
        Assert.False(UITest.IsPressable(EngineHost.FindAny("PauseButton")));   // hidden while the panel is open

        Assert.True(game.Click("ResumeButton"));
        Assert.False(PauseOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1f, AudioListener.volume);
        Assert.True(Hud.pauseBtn.gameObject.activeInHierarchy);
        Assert.Equal(1f, HUDListner.Throtle);                    // W is still held: it drives on
        game.StepSeconds(0.5f);
        Assert.Equal(1, alarm.fired);
        Assert.True(Vector3.Distance(at, Car.transform.position) > 1f);
        Input.ReleaseKey(Key.W);
        game.Step();
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The time scale is checked straight after each click, before any step, so leaving the pause
    /// has to restore it at once and not when the next scene arrives.
    /// </summary>
    [Fact]
    public void Restart_on_the_pause_panel_starts_the_level_again_and_home_goes_to_the_menu()
    {
        using var game = PlayFirstLevel();
        var firstRun = Run;
        Assert.True(game.Click("PauseButton"));
        Assert.True(game.Click("RestartButton"));
        Assert.Equal(1f, Time.timeScale);
        // LevelReady alone could still be true of the level being left, so the wait also asks for
        // a different controller.
        game.StepUntil(() => Run != firstRun && LevelReady(), 600, "the level again");
        Assert.True(firstRun.IsDestroyed);
        Assert.False(PauseOpen);
        Assert.True(Hud.pauseBtn.gameObject.activeInHierarchy);

        Assert.True(game.Click("PauseButton"));
        Assert.True(game.Click("HomeButton"));
        Assert.Equal(1f, Time.timeScale);
        game.StepUntil(MenuReady, 600, "the menu");
        Assert.Equal(1f, AudioListener.volume);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The saved level index counts from 0 and the label from 1, so index 0 reads "1". The heart is
    /// visible only while there are spare tries: 2 shows it, 0 hides it again.
    /// </summary>
    [Fact]
    public void The_first_level_reads_level_1_hides_the_empty_heart_and_shows_the_keys_for_a_few_seconds()
    {
        using var game = PlayFirstLevel();
        Assert.Equal(0, Toolbox.DB.prefs.Get_LastSelectedLevelOfCurrentGameMode());
        Assert.Equal("1", Hud.LevelText.text);
        Assert.False(Hud.livesPanel.activeInHierarchy);
        Hud.SetTotalLives(2);                                    // spare tries show as a number on the heart
        Assert.True(Hud.livesPanel.activeInHierarchy);
        Assert.Equal("2", Hud.totalLivesTxt.text);
        Hud.SetTotalLives(0);
        Assert.False(Hud.livesPanel.activeInHierarchy);

        Assert.True(Hud.keyHint.Showing);
        Assert.Contains("BACKSPACE  restart", Hud.keyHint.label.text);
        Assert.Contains("W S  gas, brake", Hud.keyHint.label.text);
        // The hint's own hold and fade times set the wait, with half a second to spare, so the
        // test follows if those fields change.
        game.StepSeconds(Hud.keyHint.holdSeconds + Hud.keyHint.fadeSeconds + 0.5f);
        Assert.False(Hud.keyHint.Showing);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Walks the switch both ways: a key hides the buttons, mouse movement shows them, a pad button
    /// hides them, a click shows them. Each change gets half a second before it is read.
    /// </summary>
    [Fact]
    public void The_on_screen_buttons_hide_while_keys_or_a_pad_drive_and_come_back_with_the_mouse()
    {
        using var game = PlayFirstLevel();
        var controls = EngineHost.FindComponent<DesktopControls>();
        Assert.True(controls.PointerControlsShown);               // until a key drives, the buttons are there
        Assert.Equal(1f, controls.pointerControls.alpha);

        Input.PressKey(Key.W);
        game.StepSeconds(0.5f);
        Assert.False(controls.PointerControlsShown);
        Assert.Equal(1f, HUDListner.Throtle);                      // the key still drives
        Input.ReleaseKey(Key.W);
        game.Step();

        // An offset from the current position makes this a real movement wherever the pointer
        // stood.
        Input.SetMousePosition(Input.mousePosition + new Vector2(-30, 10));
        game.StepSeconds(0.5f);
        Assert.True(controls.PointerControlsShown);
        game.Tap(GamepadButton.RightBumper);
        game.StepSeconds(0.5f);
        Assert.False(controls.PointerControlsShown);

        // a click brings them back as well
        Input.PressMouseButton(0);
        // A frame has to run between press and release, so that the game sees the button held
        // down.
        game.Step();
        Input.ReleaseMouseButton(0);
        game.StepSeconds(0.5f);
        Assert.True(controls.PointerControlsShown);
        // Being shown is not enough: the pedal must also take a press again.
        Assert.True(UITest.IsPressable(EngineHost.Find("GasPedal")));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// This test skips the menu: AutopilotRun brings up the level itself. The mode, level and
    /// vehicle are chosen before the game is stepped, and the wait ends only when the car carries
    /// the Autopilot component.
    /// </summary>
    [Fact]
    public void The_autopilot_drives_as_a_key_player_does_so_the_on_screen_buttons_hide()
    {
        using var game = GameHost.Boot();
        var run = new GameObject("Autopilot").AddComponent<Game.Tools.AutopilotRun>();
        run.mode = 0; run.level = 0; run.vehicle = 0;
        game.StepUntil(() => Toolbox.GameplayController.IsAlive() && Toolbox.GameplayController.selectedVehicleController.IsAlive()
            && Toolbox.GameplayController.selectedVehicleController.GetComponent<Game.Tools.Autopilot>() != null, 1200, "the autopilot driving");
        game.StepSeconds(1f);
        var controls = EngineHost.FindComponent<DesktopControls>();
        Assert.False(controls.PointerControlsShown);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The counterpart of the touch scheme, where a driving key hides the buttons. Schemes 1 and 2
    /// are the steering wheel and the tilt, saved before Play so that the level starts in them.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_wheel_and_tilt_schemes_keep_their_buttons_while_keys_drive(int scheme)
    {
        using var game = PlayFirstLevel(p => p.SelectedControltype = (Controls)scheme);
        var controls = EngineHost.FindComponent<DesktopControls>();
        game.Tap(Key.W);
        game.StepSeconds(0.5f);
        Assert.True(controls.PointerControlsShown);
    }

    /// <summary>
    /// Each row uses one device: a null button means the key is tapped, and Key.None stands in the
    /// row where the pad button is tapped instead.
    /// </summary>
    [Theory]
    [InlineData(Key.Backspace, null)]
    [InlineData(Key.Delete, null)]
    [InlineData(Key.None, GamepadButton.Back)]
    public void The_restart_key_plays_the_level_again_from_its_start_within_a_second_and_asks_for_no_ad(Key key, GamepadButton? button)
    {
        using var game = PlayFirstLevel();
        // Taken after the car has settled on its wheels, as the reference for where the new run
        // must begin.
        var start = Car.transform.position;
        Input.PressKey(Key.W);
        game.StepSeconds(2f);
        Input.ReleaseKey(Key.W);
        Assert.True(Vector3.Distance(start, Car.transform.position) > 10f);
        var firstRun = Run;
        // The request counter is compared before and after, which also catches an ad that was
        // asked for but never shown.
        int ads = Game.Services.GameServicesController.Instance.InterstitialRequests;
        if (button is { } b) game.Tap(b); else game.Tap(key);
        int frames = game.StepUntil(() => Run != firstRun && Run.IsAlive() && Car.IsAlive() && !Overlay.activeSelf, 600, "the level again");
        // StepUntil counts only from after the tap, so two frames are added. With a frame of 0.02
        // s, 40 counted frames make 42 * 0.02 = 0.84 s, which passes.
        Assert.True((frames + 2) * EngineHost.FrameTime <= 1f, $"the retry took {(frames + 2) * EngineHost.FrameTime:0.00} s");
        Assert.True(firstRun.IsDestroyed);
        // The new car has had no settling steps, so it may stand up to 3 units from the settled
        // start.
        Assert.True(Vector3.Distance(start, Car.transform.position) < 3f, $"car at {Car.transform.position}, start {start}");
        Assert.Equal(ads, Game.Services.GameServicesController.Instance.InterstitialRequests);
        Assert.False(GameHost.AdShowing);
        Input.PressKey(Key.W);                                    // and it drives at once
        game.StepSeconds(1f);
        Input.ReleaseKey(Key.W);
        Assert.True(Car.speed > 10f, $"speed {Car.speed}");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Each row gives the saved number, which controls must be pressable, the vehicle mode, the
    /// logged name and the number saved back. The last row shows the fallback: 5 plays as touch and
    /// is saved back as 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, MobileControllerMode.Touch, "TouchScreen", 0)]
    [InlineData(1, false, true, MobileControllerMode.SteeringWheel, "SteeringWheel", 1)]
    [InlineData(2, false, false, MobileControllerMode.Tilt, "Gyro", 2)]
    [InlineData(5, true, false, MobileControllerMode.Touch, "DefaultTouchScreen", 0)]   // an unknown saved value plays as touch
    public void Each_control_scheme_shows_its_own_controls(int saved, bool arrows, bool wheel, MobileControllerMode mode, string logged, int savedBack)
    {
        // The cast accepts numbers without a named member, which is how the unknown value 5 gets
        // into the record.
        using var game = PlayFirstLevel(p => p.SelectedControltype = (Controls)saved);
        Assert.Equal(arrows, UITest.IsPressable(Hud.Left));
        Assert.Equal(arrows, UITest.IsPressable(Hud.right));
        Assert.Equal(wheel, UITest.IsPressable(Hud.Steering));
        foreach (var name in new[] { "BrakePedal", "GasPedal", "NitroButton", "ResetButton", "PauseButton" })
            Assert.True(UITest.IsPressable(EngineHost.Find(name)), name + " is not pressable");
        Assert.Equal(mode, VehicleSettings.mobileControllerMode);
        Input.PressKey(Key.D);                                   // the keys steer in every scheme, over the wheel and the tilt
        game.Step(10);
        Assert.Equal(1f, HUDListner.steering);
        Input.ReleaseKey(Key.D);
        game.Step();
        // The leading space keeps the names apart: without it, a line ending in
        // "DefaultTouchScreen" would also satisfy the row that expects "TouchScreen".
        Assert.Contains(game.Lines, l => l.EndsWith(" " + logged));
        Assert.Equal((Controls)savedBack, Toolbox.DB.prefs.SelectedControltype);
        // The record in memory was checked above; saving it and reading the stored JSON shows that
        // the corrected number is written out too.
        Toolbox.DB.Save_Json_Prefs();
        Assert.Contains($"\"SelectedControltype\":{savedBack}", KeyValueStore.GetString("Prefs"));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Each row pairs a widget with a delegate that reads its value afresh, so the same lambda
    /// serves for the held and the released check. The rows share one car, so their order matters.
    /// </summary>
    [Fact]
    public void The_on_screen_pedal_and_arrow_hold_while_pressed()
    {
        using var game = PlayFirstLevel();
        foreach (var (name, read, pressed) in new (string, Func<float>, float)[]
        {
            ("GasPedal", () => HUDListner.Throtle, 1f),
            ("NitroButton", () => HUDListner.Boostinput, 2f),      // before the brake: braking at rest reverses, and reverse takes no nitrous
            ("BrakePedal", () => HUDListner.Brake, 1f),
            ("LeftButton", () => HUDListner.steering, -1f),
            ("RightButton", () => HUDListner.steering, 1f),
        })
        {
            var widget = EngineHost.Find(name);
            Assert.True(UITest.Press(widget), name + " did not take the press");
            // Ten frames show that the value holds while the press lasts and is not just a pulse
            // on the first frame.
            game.Step(10);
            Assert.True(pressed == read(), $"{name} held: {read()}");
            UITest.Release(widget);
            game.Step();
            Assert.True(read() == 0f, $"{name} let go: {read()}");
        }
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Every key gets one frame down and one frame up, and is released before the next row starts,
    /// so no row is affected by a key left over from another.
    /// </summary>
    [Fact]
    public void Keys_drive_through_the_handlers_and_a_key_let_go_hands_the_steering_back()
    {
        using var game = PlayFirstLevel();
        foreach (var (key, read, pressed) in new (Key, Func<float>, float)[]
        {
            (Key.W, () => HUDListner.Throtle, 1f), (Key.Up, () => HUDListner.Throtle, 1f),
            (Key.LeftShift, () => HUDListner.Boostinput, 2f), (Key.RightShift, () => HUDListner.Boostinput, 2f),
            (Key.S, () => HUDListner.Brake, 1f), (Key.Down, () => HUDListner.Brake, 1f),
            (Key.A, () => HUDListner.steering, -1f), (Key.Left, () => HUDListner.steering, -1f),
            (Key.D, () => HUDListner.steering, 1f), (Key.Right, () => HUDListner.steering, 1f),
            (Key.Space, () => HUDListner.Handbrake, 1f),
        })
        {
            Input.PressKey(key);
            game.Step();
            Assert.True(pressed == read(), $"{key} held: {read()}");
            Input.ReleaseKey(key);
            game.Step();
            Assert.True(read() == 0f, $"{key} let go: {read()}");
        }

        // holding Right, a press of Left steers left, and letting it go steers right again
        Input.PressKey(Key.Right);
        // The latest press wins while both are held: Right gives 1, Left on top gives -1, and
        // releasing Left returns to 1 without a new press of Right.
        game.Step();
        Input.PressKey(Key.Left);
        game.Step();
        Assert.Equal(-1f, HUDListner.steering);
        Input.ReleaseKey(Key.Left);
        game.Step();
        Assert.Equal(1f, HUDListner.steering);
        Input.PressKey(Key.A);                                   // a tap within one frame
        // With no step in between, the press and release reach the game in the same frame. The tap
        // must leave neither a stuck -1 nor a 0, as Right is still held.
        Input.ReleaseKey(Key.A);
        game.Step();
        Assert.Equal(1f, HUDListner.steering);
        Input.ReleaseKey(Key.Right);
        game.Step();
        Assert.Equal(0f, HUDListner.steering);

        // the nitrous gives the throttle back to the gas key still held
        Input.PressKey(Key.W);
        game.Step(5);
        Input.PressKey(Key.LeftShift);
        game.Step();
        // Read from the car itself, so this shows the boost reaching the vehicle and not only the
        // HUD's static value.
        Assert.True(Car.nitrousActive);
        Input.ReleaseKey(Key.LeftShift);
        game.Step();
        Assert.False(Car.nitrousActive);
        // W was never released, so ending the boost must leave the throttle at 1; it drops to 0
        // only once W goes up.
        Assert.Equal(1f, HUDListner.Throtle);
        Input.ReleaseKey(Key.W);
        game.Step();
        Assert.Equal(0f, HUDListner.Throtle);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void R_puts_the_car_back_on_its_save_point()
    {
        using var game = PlayFirstLevel();
        Input.PressKey(Key.W);
        game.StepSeconds(2f);
        Input.ReleaseKey(Key.W);
        // Read after the drive, so the comparison uses whichever save point the car holds when R
        // is pressed. The car must first be more than 5 units away, or the reset would prove
        // nothing.
        var save = Car.GetComponent<PlayerTriggerListener>().Lastsavepoint.position;
        Assert.True(Vector3.Distance(save, Car.transform.position) > 5f);
        Tap(game, Key.R);
        Assert.True(Vector3.Distance(save, Car.transform.position) < 1f, $"car at {Car.transform.position}, save point {save}");
        Assert.True(Car.speed < 5f, $"speed {Car.speed}");
    }

    /// <summary>
    /// Escape works as a toggle during play. Once the complete panel is up, neither Escape nor a
    /// focus loss may open the pause panel or stop time.
    /// </summary>
    [Fact]
    public void Escape_pauses_and_resumes_but_not_over_a_result()
    {
        using var game = PlayFirstLevel();
        Tap(game, Key.Escape);
        Assert.True(PauseOpen);
        Assert.Equal(0f, Time.timeScale);
        Tap(game, Key.Escape);
        Assert.False(PauseOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Hud.playerControlsPanel.activeInHierarchy);

        // The result is raised directly, which spares the test the drive to the finish.
        Run.LevelCompleteHandling();
        game.Step();
        Assert.True(Hud.CompletePanel.activeInHierarchy);
        Tap(game, Key.Escape);
        Runtime.SetApplicationPaused(true);
        game.Step();
        Runtime.SetApplicationPaused(false);
        Assert.False(PauseOpen);
        Assert.Equal(1f, Time.timeScale);
        // The ad stands over the panel, so it has to be closed before the menu button can be
        // clicked.
        game.CloseAd();                                           // the full-screen ad over the result
        Assert.True(game.Click("CompleteMenuButton"));
        game.StepUntil(MenuReady, 600, "the menu");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// The first half loses focus during normal play, where the panel opens and stays open when
    /// focus returns. The second half loses it between the failed headline and the fail panel.
    /// </summary>
    [Fact]
    public void Losing_the_window_focus_pauses_but_not_while_the_run_is_failing()
    {
        using var game = PlayFirstLevel();
        Runtime.SetApplicationPaused(true);
        game.Step();
        Assert.True(PauseOpen);
        Runtime.SetApplicationPaused(false);
        game.Step();
        Assert.True(PauseOpen);                                   // the player resumes, not the window
        Assert.True(game.Click("ResumeButton"));

        Run.lives = -1;
        Run.isRevived = true;                                     // no revive offer this time
        Run.LevelFail_Delay(GameplayController.FailDelay);        // the mission-failed headline, then the panel
        game.Step();
        Assert.True(Hud.MissionFailtext.activeInHierarchy);
        // One step after the fail began, the headline is up and the fail panel is still to come; a
        // pause here would stand in the way of that sequence.
        Runtime.SetApplicationPaused(true);
        game.Step();
        Runtime.SetApplicationPaused(false);
        Assert.False(PauseOpen);
        game.StepUntil(() => Hud.FailPanel.activeInHierarchy, 200, "the fail panel");
        Assert.True(GameHost.AdShowing);                          // the fail panel's ad stands over it
        Tap(game, Key.Escape);                                    // Esc closes the ad, and pauses nothing
        Assert.False(PauseOpen);
        Assert.False(GameHost.AdShowing);
        Assert.True(game.Click("FailMenuButton"));
        game.StepUntil(MenuReady, 600, "the menu");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_gamepad_plugged_in_mid_level_drives_at_once_and_unplugging_it_pauses()
    {
        using var game = PlayFirstLevel();
        // The stick's x becomes the steering, the third argument the brake and the fourth the
        // throttle: 0, 0.7 reads as no brake and 0.7 throttle. Analog values are compared to three
        // decimals.
        Input.SetGamepad(true, new Vector2(-0.5f, 0f), 0f, 0.7f);
        game.Step();
        Assert.Equal(0.7f, HUDListner.Throtle, 3);
        Assert.Equal(-0.5f, HUDListner.steering, 3);
        Input.SetGamepad(true, Vector2.Zero, 0.4f, 0f);
        game.Step();
        // Let go, the stick and the throttle must return to exactly 0 and leave no remainder
        // behind.
        Assert.Equal(0f, HUDListner.Throtle);
        Assert.Equal(0f, HUDListner.steering);
        Assert.Equal(0.4f, HUDListner.Brake, 3);

        Input.PressGamepadButton(GamepadButton.RightBumper);
        game.Step();
        Assert.Equal(2f, HUDListner.Boostinput);
        Input.ReleaseGamepadButton(GamepadButton.RightBumper);
        game.Step();
        Assert.Equal(0f, HUDListner.Boostinput);

        Input.SetGamepad(false, Vector2.Zero, 0f, 0f);
        game.Step();
        Assert.True(PauseOpen);
        // The last pad state held the brake at 0.4; unplugging must clear it, or the car would go
        // on braking with no pad to release it.
        Assert.Equal(0f, HUDListner.Brake);
        // The pad comes back with everything at rest, and its Start button then closes the panel
        // that the unplugging opened.
        Input.SetGamepad(true, Vector2.Zero, 0f, 0f);
        Input.PressGamepadButton(GamepadButton.Start);
        game.Step();
        Input.ReleaseGamepadButton(GamepadButton.Start);
        game.Step();
        Assert.False(PauseOpen);
        Assert.Empty(game.Errors);
    }
}
