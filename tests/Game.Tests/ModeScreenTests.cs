/*
 * Drives the running menu by clicking named objects and stepping simulated time, then checks which
 * screens show, which events were logged and which sounds play. Several tests enter through
 * ToModes, which boots to the menu and opens the mode screen; the others start from the menu
 * itself. Screens change by a click or by Toolbox.UIManager.ShowUI, where index 1 is the mode
 * screen and 2 the level screen. Game state is reached through the static Toolbox, so a preference
 * has to be set before the click or showing that reads it.
 */
using Engine;
using Game.Common;
using Game.Menus;
using Game.Services;
using Game.Visuals;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>The mode screen's start button, shine and chapter row, and the menu's banner and privacy link, in the running menu.</summary>
public class ModeScreenTests
{
    static Game.Progress.Prefs_Data Prefs => Toolbox.DB.prefs;
    /// <summary>
    /// An object under a hidden parent counts as not showing. A name that FindAny can't find gives
    /// null, so this throws instead of answering false.
    /// </summary>
    static bool Showing(string name) => EngineHost.FindAny(name).activeInHierarchy;
    static bool Shines(int mode) => EngineHost.FindAny("ModeTile" + mode).GetComponent<UIShine>().enabled;
    /// <summary>
    /// Goes through the objects by hand so that a missing floor answers false, and so that an
    /// object of the same name without a mesh doesn't count.
    /// </summary>
    static bool ShowroomShows(string floor) => Runtime.AllObjects.Any(o => !o.IsDestroyed && o.name == floor && o.activeInHierarchy && o.GetComponent<Engine.Rendering.MeshRenderer>() != null);
    static bool Logged(GameHost game, string line) => game.Lines.Contains("Analytic | " + line);

    /// <summary>
    /// The caller owns the returned host and must dispose of it. Consent is given before the click,
    /// so later presses can write their event lines.
    /// </summary>
    static GameHost ToModes()
    {
        var game = MenuPath.BootToMenu();
        Prefs.userConsent = true; // the event lines are written only with the player's consent
        Assert.True(game.Click("ModesButton"));
        Assert.True(Showing("ModeSelectionScreen"));
        return game;
    }

    [Fact]
    public void The_menu_asks_for_its_banner_and_the_privacy_link_opens_the_privacy_page()
    {
        using var game = MenuPath.BootToMenu();
        Assert.Equal(1, GameServicesController.Instance.BannerRequests);
        Assert.True(Showing("AdBannerTop"));
        Assert.True(game.Click("PrivacyButton"));
        // AbsoluteUri puts the address in its normalised form, for example with a slash after a
        // bare host name, and the opened address is compared with that.
        Assert.Equal(new Uri(GameLinks.PrivacyPolicyAddress).AbsoluteUri, Platform.LastOpenedUrl);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Start_on_the_training_mode_shows_the_levels_five_seconds_later_and_leaving_first_cancels_it()
    {
        using var game = ToModes();
        Prefs.lastSelectedGameMode = 0;
        Assert.True(game.Click("StartMissionButton"));
        Assert.True(Logged(game, "ModeSelection_Press_Shop"));
        Assert.False(Toolbox.GameManager.godirectlevelselectionfrommode);
        // 4.8 seconds, then 0.4 more, bracket the five-second pause: still the mode screen at 4.8,
        // the levels by 5.2.
        game.StepSeconds(4.8f);
        Assert.True(Showing("ModeSelectionScreen"));
        game.StepSeconds(0.4f);
        Assert.True(Showing("LevelSelectionScreen"));
        Assert.False(Showing("ModeSelectionScreen"));

        // again, but the player goes back to the main menu during the pause: nothing follows
        Toolbox.UIManager.ShowUI(1);
        Assert.True(game.Click("StartMissionButton"));
        game.StepSeconds(2f);
        Assert.True(game.Click("ModeBackButton"));
        Assert.True(Showing("MainMenuScreen"));
        // Two seconds had passed before the back press, so four more reach six. A countdown that
        // had survived the press would have opened the levels by now.
        game.StepSeconds(4f);
        Assert.True(Showing("MainMenuScreen"));
        Assert.False(Showing("LevelSelectionScreen"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Start_on_another_mode_goes_straight_to_its_levels_with_the_direct_start_raised()
    {
        using var game = ToModes();
        Prefs.lastSelectedGameMode = 4;
        Assert.True(game.Click("StartMissionButton"));
        // The flag is up right after the click, before the pause has run; for mode 0 it stays
        // down.
        Assert.True(Toolbox.GameManager.godirectlevelselectionfrommode);
        // The pause applies to this mode too: the mode screen still stands at 4.95 seconds and the
        // levels show by 5.15.
        game.StepSeconds(4.95f);
        Assert.True(Showing("ModeSelectionScreen"));
        game.StepSeconds(0.2f);
        Assert.True(Showing("LevelSelectionScreen"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_selected_mode_shines_and_a_showing_never_puts_a_shine_out()
    {
        using var game = ToModes();
        Assert.True(Shines(0));
        Assert.False(Shines(4));
        // The mode screen is left and shown again because a new selection lights its tile on a
        // showing, not when the preference is written.
        Toolbox.UIManager.ShowUI(0);
        Prefs.lastSelectedGameMode = 4;             // chosen elsewhere: the old tile keeps its shine
        Toolbox.UIManager.ShowUI(1);
        Assert.True(Shines(0) && Shines(4));
        Assert.True(game.Click("ModeTile5"));       // a press moves the shine to its tile alone
        // The array's index is the mode number, so just the sixth entry, mode 5, may be true;
        // tiles 0 and 4 have gone dark.
        Assert.Equal(new[] { false, false, false, false, false, true }, Enumerable.Range(0, 6).Select(Shines));

        var modes = EngineHost.FindAny("ModeSelectionScreen").GetComponent<ModeSelectionListner>();
        var tile = EngineHost.FindAny("ModeTile1").GetComponent<Engine.UI.Button>();
        // Disabling the tile by hand makes the next assertion depend on ModeLockCheck itself,
        // since the tile might have been interactable already.
        tile.interactable = false;
        modes.ModeLockCheck();
        Assert.True(tile.interactable);
        Assert.All(modes.Locked, l => Assert.False(l.activeSelf));
    }

    [Fact]
    public void The_showroom_stands_on_the_road_for_the_road_modes_and_on_its_plain_floor_otherwise()
    {
        using var game = MenuPath.BootToMenu();
        Assert.True(ShowroomShows("Floor"));
        Assert.False(ShowroomShows("RoadFloor"));
        // Starts from a value other than 0, so that the last assertion shows the menu load put it
        // back.
        Game.Progress.Constants.DayNight = 1;
        // The mode is set before the menu is loaded again, because the floor is checked on the
        // newly built showroom.
        Prefs.lastSelectedGameMode = 1;
        Toolbox.GameManager.Load_MenuScene(true);
        // A few frames let the load get under way before the wait begins, as the old menu may
        // still look ready.
        game.Step(3);
        game.StepUntil(() => MenuPath.MenuReady() && EngineHost.FindAny("RoadFloor") != null, 600, "the menu again");
        game.Step(2);
        Assert.True(ShowroomShows("RoadFloor"));
        Assert.False(ShowroomShows("Floor"));
        Assert.Equal(0, Game.Progress.Constants.DayNight); // the showroom is a daylight set
    }

    [Fact]
    public void The_chapter_rows_back_and_daily_gift_report_their_events()
    {
        using var game = ToModes();
        Assert.True(game.Click("ModesDailyGiftButton"));
        Assert.True(Logged(game, "ModeSelection_Press_DailyReward"));
        Assert.True(Showing("DailyRewardPanel"));
        Toolbox.UIManager.ShowUI(1);
        // Hides the gift panel directly, without a press of its own, before the back button is
        // tried.
        EngineHost.FindAny("DailyRewardPanel").SetActive(false);
        Assert.True(game.Click("ModeBackButton"));
        Assert.True(Logged(game, "ChapSelection_OnPress_Back"));
        Assert.True(Showing("MainMenuScreen"));
        Assert.Empty(game.UnexpectedErrors);
    }

    [Fact]
    public void The_chapter_rows_levels_button_opens_the_selected_modes_levels_at_once_and_they_go_on_to_the_garage()
    {
        using var game = ToModes();
        Assert.True(game.Click("ModeTile4"));                   // the highway mode, chosen on an earlier visit
        // The trip back through the main menu keeps mode 4 selected, so the levels button below
        // has to work from the stored choice and not from a fresh tile press.
        Assert.True(game.Click("LevelBackButton"));
        Assert.True(game.Click("ModesButton"));
        var sounds = Toolbox.Soundmanager;

        Assert.True(game.Click("ChapterPlayButton"));
        Assert.True(Showing("LevelSelectionScreen"));           // no loading pause
        Assert.False(Showing("ModeSelectionScreen"));
        Assert.Contains(sounds.PlayButtonMainMenuclick, sounds.soundSource.playingOneShots);
        Assert.True(Logged(game, "ChapSelection_Press_Play"));
        // Buttons count from 1 and levels from 0, so LevelButton1 carries the name of level 0 of
        // mode 4.
        Assert.Equal(Game.Level.LevelNames.Of(4, 0, Prefs), EngineHost.FindAny("LevelButton1").transform.Find("Name").GetComponent<Engine.UI.Text>().text);
        Assert.Equal(4, Prefs.lastSelectedGameMode);
        // Start would have raised this flag for mode 4. It stays down here, which is why the level
        // press below leads to the garage.
        Assert.False(Toolbox.GameManager.godirectlevelselectionfrommode);

        Assert.True(game.Click("LevelButton1"));                // not the direct start: the garage comes next
        Assert.True(Showing("VehicleSelectionScreen"));
        Assert.Empty(game.UnexpectedErrors);
    }

    [Fact]
    public void A_mode_tile_is_a_chapter_of_the_row_too_and_one_press_moves_on_one_screen()
    {
        using var game = ToModes();
        var sounds = Toolbox.Soundmanager;
        // Modes 1 and 2 are unlocked for the two tile presses below, and before the screen is
        // shown again, since the tiles take up their locks on a showing.
        Prefs.gamedata[1].modeunlocked = Prefs.gamedata[2].modeunlocked = true;
        Toolbox.UIManager.ShowUI(0);
        Toolbox.UIManager.ShowUI(1);                            // the tiles show their locks again
        Assert.True(game.Click("ModeTile1"));
        Assert.True(Showing("LevelSelectionScreen"));           // the levels, not the garage after them
        // One press runs two handlers, as the two sounds below show, yet the screen index must
        // move just from 1 to 2. A second advance would leave the level screen behind.
        Assert.Equal(2, Toolbox.UIManager.curUiIndex);
        Assert.Equal(1, Prefs.lastSelectedGameMode);
        Assert.Contains(sounds.levelpress, sounds.soundSource.playingOneShots); // the chapter's press ran too
        Assert.Contains(sounds.PrivacyPolicyPress, sounds.soundSource.playingOneShots);

        // the row's own press, on its own, moves on from the row and only for one of its tiles
        Toolbox.UIManager.ShowUI(1);
        var tile = EngineHost.FindAny("ModeTile0");
        var stranger = EngineHost.FindAny("ModeBackButton");
        // The argument is the object that was pressed. The back button isn't a tile of the row, so
        // the screen stays; the same call with the tile itself moves on.
        tile.GetComponent<ModebtnListner>().OnPress_chapterButton(stranger);
        Assert.True(Showing("ModeSelectionScreen"));
        tile.GetComponent<ModebtnListner>().OnPress_chapterButton(tile);
        Assert.True(Showing("LevelSelectionScreen"));

        // the endless tile starts the road at once: no chapter press follows it to the level screen
        Toolbox.UIManager.ShowUI(1);
        Assert.True(game.Click("ModeTile2"));
        // Neither handler may open the levels for this tile, so the mode screen is still the one
        // showing straight after the press.
        Assert.True(Showing("ModeSelectionScreen"));
        Assert.False(Showing("LevelSelectionScreen"));
        Assert.Empty(game.UnexpectedErrors);
    }
}
