/*
 * Checks objects that outlive scene loads: the message dialog, the older ad manager with its
 * companion, the current-level store and the development overlay. Each test boots the game, takes
 * hold of an object and looks at it again after level starts, scene loads or a second boot on the
 * same data directory. Kept is the common test of survival, and the level starts are borrowed from
 * LevelRunTests.
 */
using Engine;
using Game.Common;
using Game.Level;
using Game.Menus;
using Game.Progress;
using Game.Services.Legacy;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>The objects the first scene makes for the whole run, as the running game holds and uses them.</summary>
public class ShellObjectsTests
{
    /// <summary>
    /// An object outlives scene loads when it belongs to the persistent scene and not to the active
    /// one.
    /// </summary>
    static bool Kept(GameObject go) => go.scene == Scenes.PersistentScene;

    [Fact]
    public void The_message_dialog_is_kept_across_scene_loads_by_its_keeper_switched_off_until_a_message_comes()
    {
        using var game = MenuPath.BootToMenu();
        var dialog = Toolbox.GameManager.MessagePopup;
        Assert.NotNull(dialog.GetComponent<Game.Visuals.DontDestroyOnLoad>());
        Assert.Null(dialog.transform.parent);                     // an object of its own, not a part of the shell
        Assert.True(Kept(dialog));
        Assert.False(dialog.activeSelf, "nothing to say yet");

        // a level that cannot be built sends the player back to the menu with a message: two scene loads later
        LevelBuilder.VehicleCount = 1;
        // The hook is static and makes the level build throw. It must be cleared in the finally
        // block, or later level builds in the same process would fail too.
        LevelBuilder.DisplayCopy = _ => throw new InvalidOperationException("the display copy broke");
        try
        {
            Toolbox.GameManager.Load_GameScene(true, 2, 0f);
            // Waiting for the level scene first proves the load was really begun; otherwise the
            // second wait could be met by the menu the test started from.
            game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.GamePlay, 300);
            game.StepUntil(MenuPath.MenuReady, 600, "back on the menu");
        }
        finally { LevelBuilder.DisplayCopy = null; }

        Assert.Same(dialog, Toolbox.GameManager.MessagePopup);
        Assert.True(dialog.activeInHierarchy, "the player is told");
        var shown = dialog.GetComponent<MessageListner>();
        Assert.Equal(LevelsManager.NotAvailableHeading, shown.HeaderTxt.text);
        Assert.Equal(LevelsManager.NotAvailableText, shown.messageTxt.text);
        Assert.True(game.Click("OkayButton"));
        Assert.False(dialog.activeSelf);
        // Okay only switches the dialog off, so the same object is ready for the next message.
        Assert.True(Kept(dialog));
    }

    [Fact]
    public void The_older_ad_manager_keeps_its_companion_beside_it_through_a_level_and_back()
    {
        using var game = LevelRunTests.Play(0);
        var manager = AdsManagerAAA.Instance;
        Assert.NotNull(manager);
        Assert.True(Kept(manager.gameObject));
        Assert.NotNull(manager.GetComponent<Show_Quenta_InterstitialAd>());
        // Inactive ones are counted too, so a switched-off duplicate would also fail.
        Assert.Single(EngineObject.FindObjectsOfType<Show_Quenta_InterstitialAd>(includeInactive: true));
    }

    [Fact]
    public void The_shell_keeps_the_level_on_the_road_under_its_own_key_and_the_saved_record_keeps_its_form()
    {
        var dir = GameHost.NewDataDir();
        using (var game = MenuPath.BootToMenu(dir))
        {
            var current = Toolbox.DB.GetComponent<UserPrefs>();
            Assert.NotNull(current);
            // Reading has a side effect: with no key stored, the getter creates it, returns 0 and
            // logs the line checked next.
            Assert.Equal(0, current.Get_CurrentLevel());          // no level played yet: the key is made
            Assert.Contains("There is no currentLevel in Prefs. Initializing one.", game.Lines);

            LevelRunTests.Start(game, 2);
            Assert.Equal(2, current.Get_CurrentLevel());
            Assert.Equal(2, KeyValueStore.GetInt(UserPrefs.CurrentLevelKey));
            game.QuitGame();
        }
        using (var again = GameHost.Boot(dir))
        {
            // One frame is enough here, as the stored level is read without going to the menu.
            again.Step();
            Assert.Equal(2, Toolbox.DB.GetComponent<UserPrefs>().Get_CurrentLevel());
            var saved = KeyValueStore.GetString(DB.PrefsKey);
            // The level has a key of its own, so its name must not turn up in the saved record,
            // whose text must still open with gameAudio.
            Assert.DoesNotContain("currentLevel", saved);          // the record's text is as before
            Assert.StartsWith("{\"gameAudio\":", saved);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_development_overlay_is_hidden_by_the_development_switch_except_in_a_development_run(bool development)
    {
        // The switch is set before the first scene because the hider acts on it as that scene
        // starts.
        using var game = MenuPath.BootToMenu(beforeFirstScene: () => Content.Scenes.DevOverlay.DevelopmentRun = development);
        // FindAny is used because the overlay is inactive in the ordinary run.
        var overlay = EngineHost.FindAny(Content.Scenes.DevOverlay.Name);
        Assert.NotNull(overlay);
        var hider = overlay.GetComponent<Game.Modules.EnableOnDevelopment>();
        // The overlay is in the list of the hider that sits on it, so an enabled hider switches
        // off its own object. With development false the hider is enabled and the overlay off;
        // with true it is the other way round.
        Assert.Contains(overlay, hider._objects);
        Assert.Equal(!development, hider.enabled);
        Assert.Equal(development, overlay.activeSelf);
        Assert.True(Kept(overlay));
        if (!development) return;

        LevelRunTests.Start(game, 0);
        game.StepSeconds(1f);
        var readout = EngineHost.Widget<Engine.UI.Text>(Content.Scenes.DevOverlay.Readout).text;
        // Two spaces part the rate from the scene name, as in "60 FPS  GamePlay"; splitting at
        // single spaces still puts the number first.
        Assert.Matches(@"^\d+ FPS  " + GameScenes.GamePlay + "$", readout);
        Assert.Equal("60", readout.Split(' ')[0]);                // the host steps the clock at 1/60 s
    }
}
