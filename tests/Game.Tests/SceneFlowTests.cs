/*
 * Boots the game, steps it frame by frame and checks what a player meets between scenes: the
 * loading overlay, the message dialog, and the way from the menu into a level and back. Most tests
 * first step until "MainStunt" is active and the overlay is switched off, because the scene
 * becomes active while the overlay still covers it. They then act through SceneLoader, Toolbox or
 * clicks on named buttons, and step again wherever the result takes frames to arrive. An assertion
 * with no step before it demands that the call itself did the work.
 */
using Engine;
using Engine.UI;
using Game.Common;
using Game.Modules;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Game.Tests;

public class SceneFlowTests
{
    /// <summary>
    /// Both accessors go through SceneLoader.Instance on each read, so they follow the game the
    /// current test booted; they are of use only after Boot.
    /// </summary>
    static Text Label => SceneLoader.Instance.labelLoading;
    static CanvasGroup Overlay => SceneLoader.Instance._canvasGroup;

    [Fact]
    public void Start_up_shows_the_overlay_rising_to_full_then_fading_into_the_menu()
    {
        using var game = GameHost.Boot();
        var seen = new List<string>();
        game.Step();
        Assert.True(Overlay.gameObject.activeInHierarchy);
        Assert.Equal(1f, Overlay.alpha);
        // The text is read before each step, so the label of the frame in which the fade begins is
        // not in the list. The cap of 200 frames ends the loop if the overlay never starts to
        // fade.
        for (int i = 0; i < 200 && Overlay.alpha >= 1f; i++) { seen.Add(Label.text); game.Step(); }

        Assert.True(seen[0] is "Loading... 0%" or "Loading... 1%", seen[0]);     // one frame in: just above 0%, in whole percents
        // The current label is added because 100% may first appear in the very frame that ended
        // the loop.
        Assert.Contains("Loading... 100%", seen.Concat(new[] { Label.text }));
        // The range drops the 11 characters of the prefix and the closing percent sign, so
        // "Loading... 37%" gives 37. The invariant culture keeps the parse independent of the
        // machine's settings.
        var numbers = seen.Select(s => float.Parse(s["Loading... ".Length..^1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(numbers.OrderBy(n => n), numbers);                 // only rises
        Assert.Equal("MainStunt", Scenes.GetActiveScene().name);        // the menu is live under the overlay
        Assert.True(Toolbox.UIManager.IsAlive());
        var music = Toolbox.Soundmanager.musicSource;
        Assert.True(music.isPlaying && music.clip == Toolbox.Soundmanager.menuBG && music.loop);

        game.StepUntil(() => !Overlay.gameObject.activeSelf, 90, "overlay hidden");
        Assert.Equal(0f, Overlay.alpha);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_second_load_half_way_wins_and_only_its_callback_runs()
    {
        using var game = GameHost.Boot();
        game.StepUntil(() => Scenes.GetActiveScene().name == "MainStunt" && !Overlay.gameObject.activeSelf, 400);
        var calls = new List<string>();
        // The callback would be due at the end of this load; the second load starts after 0.5 s of
        // the 1 s asked for, when the scene has already changed but the callback has not run.
        SceneLoader.Instance.LoadScene("GamePlay", 1f, () => calls.Add("first"));
        game.StepSeconds(0.5f);
        Assert.Equal("GamePlay", Scenes.GetActiveScene().name);
        SceneLoader.Instance.LoadScene("MainStunt", 1f, () => calls.Add("second"));
        // No step lies between the call and these checks, so LoadScene itself must put the overlay
        // back to full and the label back to 0%.
        Assert.Equal(1f, Overlay.alpha);
        Assert.Equal("Loading... 0%", Label.text);
        game.StepUntil(() => !Overlay.gameObject.activeSelf, 300);
        // Comparing the whole list catches a late "first" as well as a "second" that runs twice.
        Assert.Equal(new[] { "second" }, calls);
        Assert.Equal("MainStunt", Scenes.GetActiveScene().name);
    }

    [Fact]
    public void An_unknown_scene_is_reported_and_the_game_stays_where_it_is()
    {
        using var game = GameHost.Boot();
        game.StepUntil(() => !Overlay.gameObject.activeSelf && Scenes.GetActiveScene().name == "MainStunt", 400);
        SceneLoader.Instance.LoadScene("NoSuchScene", 1f, null);
        // At 1/60 s a frame this is 2 s, well past the 1 s asked for, so the overlay has had time
        // to go if it was shown at all.
        game.Step(120);
        Assert.False(Overlay.gameObject.activeSelf);
        Assert.Equal("MainStunt", Scenes.GetActiveScene().name);
        Assert.Contains(game.Errors, e => e.Contains("NoSuchScene"));
    }

    [Fact]
    public void Flow_manager_loads_go_through_the_overlay_and_the_direct_load_saves()
    {
        using var game = GameHost.Boot();
        game.StepUntil(() => !Overlay.gameObject.activeSelf && Scenes.GetActiveScene().name == "MainStunt", 400);
        var gm = Toolbox.GameManager;
        gm.Load_GameScene(true, 2, 3.0f);                         // the highway (3) has loading screens of its own
        game.Step();
        Assert.True(Overlay.gameObject.activeSelf);
        // With the single step above, about 1.07 s have passed since the call, so the 3.0f passed
        // there is not the time the label takes to reach 100%.
        game.StepSeconds(1.05f);
        Assert.Equal("GamePlay", Scenes.GetActiveScene().name);
        Assert.Equal("Loading... 100%", Label.text);

        // The flag is set in memory with no save call, so finding it in the stored text below
        // shows that the direct load wrote the record.
        Toolbox.DB.prefs.gamedata[0].levelUnlocked[1] = true;
        gm.PP_Load_MenuScene(false);
        game.Step(3);
        Assert.Equal("MainStunt", Scenes.GetActiveScene().name);
        Assert.Contains("\"levelUnlocked\":[true,true,", KeyValueStore.GetString("Prefs"));
    }

    [Fact]
    public void Coin_labels_refresh_and_those_of_an_unloaded_scene_hear_nothing()
    {
        using var game = GameHost.Boot();
        game.StepUntil(() => Scenes.GetActiveScene().name == "MainStunt", 400);
        // The reference is taken while the menu is loaded and kept past its unloading, so the
        // destroyed label can still be inspected.
        var label = EngineObject.FindObjectOfType<LabelCurrency>();
        Toolbox.DB.prefs.GoldCoins = 1234567;
        // The label must change inside the setter, as no frame passes. Both sides format with the
        // current culture, so the group separator does not matter.
        Assert.Equal(1234567.ToString("N0"), label.label.text);

        Toolbox.GameManager.Load_GameScene(true, 2, 0f);
        game.StepUntil(() => Scenes.GetActiveScene().name == "GamePlay", 200);
        Assert.True(label.IsDestroyed);
        Toolbox.DB.prefs.GoldCoins = 5; // must not reach the destroyed label
        Assert.Equal(1234567.ToString("N0"), label.label.text);
        Assert.Empty(game.Errors);
    }
}

/// <summary>
/// Click returns false when something covers the button, so its result also tells what lies on top.
/// The ad therefore has to be closed before any click on the dialog or the menu counts.
/// </summary>
public class MessageDialogTests
{
    [Fact]
    public void Show_message_puts_the_message_and_heading_in_place_and_okay_closes()
    {
        using var game = GameHost.Boot();
        game.StepUntil(() => Scenes.GetActiveScene().name == "MainStunt" && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf, 400);
        game.CloseAd();                                           // the splash's ad stands over the menu
        Toolbox.GameManager.ShowMessage("the message", "THE HEADING");
        var dialog = Toolbox.GameManager.MessagePopup.GetComponent<Game.Menus.MessageListner>();
        Assert.True(dialog.gameObject.activeInHierarchy);
        Assert.Equal("the message", dialog.messageTxt.text);
        Assert.Equal("THE HEADING", dialog.HeaderTxt.text);
        Assert.False(game.Click("PlayButton"));                      // the dialog covers the menu behind it
        Assert.True(game.Click("OkayButton"));
        Assert.False(dialog.gameObject.activeInHierarchy);
    }

    [Fact]
    public void A_broken_save_is_reported_once_on_the_menu()
    {
        var dir = GameHost.NewDataDir();
        try
        {
            // The file is in place before the boot, so the game meets the unreadable save when it
            // starts.
            File.WriteAllBytes(Path.Combine(dir, "prefs.db"), Enumerable.Repeat((byte)0x5A, 3000).ToArray());
            // The inner block disposes the first game before the second one boots on the same
            // directory.
            using (var game = GameHost.Boot(dir))
            {
                game.StepUntil(() => Scenes.GetActiveScene().name == "MainStunt" && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf, 400);
                game.CloseAd();                                   // the splash's ad stands over the dialog
                var dialog = Toolbox.GameManager.MessagePopup.GetComponent<Game.Menus.MessageListner>();
                Assert.True(dialog.gameObject.activeInHierarchy);
                Assert.Contains("prefs.db.unreadable-", dialog.messageTxt.text);
                Assert.True(game.Click("OkayButton"));
                Assert.False(Game.Progress.SaveRecovery.HasNotice);
            }
            // The second boot finds what the first left on disk; a click that reaches PlayButton
            // proves no dialog came up again.
            using (var again = GameHost.Boot(dir))
            {
                again.StepUntil(() => Scenes.GetActiveScene().name == "MainStunt" && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf, 400);
                again.CloseAd();
                Assert.True(again.Click("PlayButton"));                 // nothing in the way this time
                Assert.False(Toolbox.GameManager.MessagePopup.activeSelf);
            }
        }
        finally { Directory.Delete(dir, true); }
    }
}

public class PlayFromMenuTests
{
    [Fact]
    public void Play_on_the_menu_starts_the_first_level_and_home_on_the_pause_panel_comes_back()
    {
        using var game = GameHost.Boot();
        bool MenuReady() => Scenes.GetActiveScene().name == "MainStunt" && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf;
        game.StepUntil(MenuReady, 400);
        game.CloseAd();                                           // the splash's ad stands over the menu
        // Fixes the vehicle, so the run does not hang on which one was selected before.
        Toolbox.DB.prefs.lastSelectedVehicle = 0;
        MenuPath.PlayFromMenu(game);
        game.StepUntil(() => Scenes.GetActiveScene().name == "GamePlay" && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf, 400);
        Assert.Equal(0, Toolbox.DB.prefs.lastSelectedGameMode);
        Assert.Equal(0, Toolbox.DB.prefs.Get_LastSelectedLevelOfCurrentGameMode());
        Assert.NotNull(EngineObject.FindObjectOfType<VehicleKit.VehicleController>());

        // the engine idles, and revs up under throttle
        var engine = EngineObject.FindObjectOfType<VehicleKit.EngineSound>();
        Assert.True(engine.Source.isPlaying && engine.Source.loop);
        float idle = engine.Source.pitch;
        Input.SetKey(Key.W, true);
        game.StepSeconds(2f);
        Input.SetKey(Key.W, false);
        // Pitch is read straight after the key is released, before another frame can lower it. An
        // idle of 0.8, for instance, would need more than 1.1 here.
        Assert.True(engine.Source.pitch > idle + 0.3f, $"pitch {engine.Source.pitch} after idle {idle}");

        Assert.True(game.Click("PauseButton"));
        Assert.True(game.Click("HomeButton"));
        game.StepUntil(MenuReady, 400);
        // Time.timeScale is static and outlives a scene load, so leaving through the pause panel
        // has to put it back to 1.
        Assert.Equal(1f, Time.timeScale);
        Assert.Empty(game.Errors);
    }
}
