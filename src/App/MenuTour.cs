/*
 * Boots the game in a window on throwaway saves and lets a coroutine press its way through the
 * menus, one level start, a failed run and a finished one, taking numbered pictures as it goes.
 * MenuTour.Run prepares the folders and boot options and hangs a TourWalker on an object that
 * outlives scene changes. The walker's Walk is one fixed script built from Press, Shoot and
 * CloseAd, so each step relies on the screen the step before it left open. Only the script's last
 * line calls onDone, which sets the flag Run turns into the exit code.
 */
using System.Collections;
using Content;
using Engine;
using Engine.UI;

namespace App;

/// <summary>
/// --tour DIR: the game walks through its own menus in the window, pressing the real buttons, and
/// saves a picture of every screen and panel into DIR. It plays a new player (a fresh data folder
/// with a few coins), so the player's saves are never touched.
/// </summary>
static class MenuTour
{
    public static int Run(Options o)
    {
        // The saves live in this uniquely named folder, so two tours at once do not share data. It
        // is deleted in the finally below, while the pictures in o.TourDir stay.
        var dir = Path.Combine(Path.GetTempPath(), "stuntline-tour-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(o.TourDir);
        bool done = false;
        var boot = Program.BootOptionsFor(o, false);
        boot.DataDir = dir;
        boot.EchoLog = false;
        boot.LogListener = (level, text) => { if (level == LogLevel.Error) Console.Error.WriteLine("[error] " + text); };
        boot.BeforeFirstScene = () =>
        {
            var go = new GameObject("MenuTour");
            // The script spans several scene loads, and its coroutine has to live on through them.
            EngineObject.DontDestroyOnLoad(go);
            var walker = go.AddComponent<TourWalker>();
            walker.dir = o.TourDir;
            // The flag is set before the quit, so Run can tell a completed tour from a window
            // closed halfway, which ends with exit code 1.
            walker.onDone = () => { done = true; Platform.Quit(); };
        };
        try
        {
            // The two-argument RunWindowed makes no claim on the player's data folder; the boot
            // options built above already point to the temporary one.
            int rc = Program.RunWindowed(o, () => Program.Boot(boot));
            Console.WriteLine(done ? $"tour: pictures saved in {o.TourDir}" : "tour: the game stopped before the tour ended");
            return done ? rc : 1;
        }
        finally
        {
            // A file still held open must not hide the tour's result, so a failed delete just
            // leaves the folder behind.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

sealed class TourWalker : Behaviour
{
    public string dir;
    public Action onDone;
    /// <summary>
    /// Counts up before each picture, so names start at 01 and sort in the order of the walk, for
    /// example 01-privacy.png, then 02-main-menu.png.
    /// </summary>
    int shot;

    public override void Start() => StartCoroutine(Walk());

    static GameObject Find(string name) => GameObject.Find(name);

    static bool Ready(string name)
    {
        var go = Find(name);
        return go != null && UITest.IsPressable(go);
    }

    IEnumerator Shoot(string name)
    {
        // let fades and the layout settle
        yield return Wait.RealSeconds(0.6f);
        shot++;
        // The two frames yielded after the request keep the next press from changing the screen in
        // the same frame.
        Engine.RaylibBackend.WindowHost.RequestScreenshot(Path.Combine(dir, $"{shot:00}-{name}.png"));
        yield return null;
        yield return null;
    }

    IEnumerator Press(string name)
    {
        // A missing button gets 20 seconds, enough to bridge a scene load or a fade, before the
        // tour gives up.
        float deadline = Time.unscaledTime + 20f;
        yield return Wait.Until(() => Ready(name) || Time.unscaledTime > deadline);
        // The wait above ends for either of two reasons, so readiness is asked again to tell them
        // apart.
        if (!Ready(name))
        {
            Console.Error.WriteLine($"tour: '{name}' never became pressable");
            Platform.Quit();
            // Waits on a condition that stays false, so Walk goes no further while the game shuts
            // down, and onDone is not called.
            yield return Wait.Until(() => false);
        }
        UITest.Click(Find(name));
        yield return null;
    }

    /// <summary>Pictures the full-screen ad when one comes up, and closes it.</summary>
    IEnumerator CloseAd(string when)
    {
        // Whether an ad comes is open, so three seconds without one end this step quietly, where
        // Press would end the tour.
        float deadline = Time.unscaledTime + 3f;
        yield return Wait.Until(() => Ready(Content.Scenes.AdPlaceholders.InterstitialClose) || Time.unscaledTime > deadline);
        if (!Ready(Content.Scenes.AdPlaceholders.InterstitialClose)) yield break;
        yield return Shoot("ad-" + when);
        yield return Press(Content.Scenes.AdPlaceholders.InterstitialClose);
    }

    IEnumerator Walk()
    {
        yield return Wait.Until(() => Ready("PrivacyYesButton"));
        yield return Shoot("privacy");
        yield return Press("PrivacyYesButton");

        yield return Wait.Until(() => Ready("PlayButton"));
        // The not-enough-coins picture further down needs this balance, with the daily gift on
        // top, to stay below the price of the car offered there.
        if (Game.Common.Toolbox.DB != null) Game.Common.Toolbox.DB.prefs.GoldCoins = 1200;
        yield return Shoot("main-menu");
        UINavigation.Focus(Find("ShopButton").GetComponent<Button>());
        yield return Shoot("main-menu-keyboard-focus");
        UINavigation.Focus(null, false); // the rest of the tour is the mouse's

        yield return Press("SettingsButton");
        yield return Shoot("settings");
        yield return Press("ControlsButton");
        yield return Shoot("controls");
        yield return Press("KeyButtonNitro");
        yield return Shoot("controls-waiting-for-key");
        yield return Press("ControlsCloseButton");
        yield return Press("SettingsCloseButton");

        yield return Press("TutorialButton");
        for (int i = 1; i <= 5; i++)
        {
            // the step's text types itself out: the picture waits for the whole of it
            var typing = Find("TutorialBody")?.GetComponent<Game.Visuals.UITextTypeWriter>();
            // One frame passes before Done is first read, so the answer belongs to the step just
            // opened. A text still typing after 60 seconds is pictured as it stands.
            yield return null;
            float typed = Time.unscaledTime + 60f;
            yield return Wait.Until(() => typing == null || typing.Done || Time.unscaledTime > typed);
            yield return Shoot("tutorial-" + i);
            yield return Press("TutorialOkayButton");
        }

        yield return Press("DailyGiftButton");
        yield return Shoot("daily-gift");
        yield return Press("DailyRewardClaimButton");
        yield return Shoot("daily-gift-claimed");
        yield return Press("DailyRewardCloseButton");

        yield return Press("QuitButton");
        yield return Shoot("quit");
        yield return Press("QuitNoButton");

        yield return Press("ModesButton");
        yield return Shoot("modes");
        yield return Press("ModeTile0");
        yield return Shoot("levels");
        yield return Press("LevelButton1");
        yield return Shoot("vehicles");
        yield return Press("NextVehicleButton");
        yield return Press("NextVehicleButton");
        yield return Press("NextVehicleButton");
        yield return Shoot("vehicle-for-sale");
        // Three more steps make six in all, to the car whose purchase has to fail for lack of
        // coins. The loop of six PrevVehicleButton presses below undoes them, so the level starts
        // with the car first shown.
        yield return Press("NextVehicleButton");
        yield return Press("NextVehicleButton");
        yield return Press("NextVehicleButton");
        yield return Press("BuyVehicleButton");
        yield return Shoot("not-enough-coins");
        yield return Press("LowCoinCloseButton");
        yield return Press(Content.Scenes.FreeCoinsOfferPanel.Opener);
        yield return Shoot("free-coins-offer");
        yield return Press(Content.Scenes.FreeCoinsOfferPanel.Decline);
        for (int i = 0; i < 6; i++) yield return Press("PrevVehicleButton");
        yield return Press("VehiclePlayButton");
        yield return CloseAd("level-start");
        yield return Shoot("level-start");
        yield return Wait.RealSeconds(4f);
        yield return Shoot("driving");

        // the results: pause, a crash with the revive offer, the fail panel, a finish with its count-up
        yield return Press("PauseButton");
        yield return Shoot("pause");
        yield return Press("ResumeButton");
        // Kept so that the wait after the restart can tell the new level's controller from this
        // one.
        var run = Game.Common.Toolbox.GameplayController;
        run.lives = -1;
        // The failure is called directly, since nobody drives the car into a crash.
        run.LevelFail_Delay(Game.Level.GameplayController.FailDelay);
        yield return Wait.RealSeconds(1.5f);
        yield return Shoot("revive-offer");
        yield return Press("ReviveCloseButton");
        yield return CloseAd("fail");
        yield return Wait.RealSeconds(2.5f);
        yield return Shoot("fail");
        yield return Press("FailRestartButton");
        yield return CloseAd("restart");
        // Without the comparison with run, the old controller could satisfy this wait at once. The
        // vehicle must exist too before the level is completed below.
        yield return Wait.Until(() => Game.Common.Toolbox.GameplayController != null && Game.Common.Toolbox.GameplayController != run
            && Game.Common.Toolbox.GameplayController.selectedVehicleController != null);
        yield return Wait.RealSeconds(3f);
        Game.Common.Toolbox.GameplayController.LevelCompleteHandling();
        yield return CloseAd("complete");
        yield return Wait.RealSeconds(4f);
        yield return Shoot("complete");
        yield return Press("Complete2xButton");
        yield return Shoot("rewarded-video");
        // and at its end: the bar full, the line saying to close it
        var video = Find(Content.Scenes.AdPlaceholders.RewardPanel)?.GetComponent<Game.Services.Ads.PlaceholderVideo>();
        float played = Time.unscaledTime + 15f;
        // Goes on at once when the panel has no video component, and after 15 seconds at the
        // latest.
        yield return Wait.Until(() => video == null || video.Ended || Time.unscaledTime > played);
        yield return Shoot("rewarded-video-ended");
        yield return Press(Content.Scenes.AdPlaceholders.RewardClose);
        yield return Shoot("complete-doubled");
        onDone?.Invoke();
    }
}
