/*
 * Boots the game, presses menu buttons by name and checks what follows on the screens, in the save
 * record, in the key-value store and in the platform's last opened address. MenuPath is the shared
 * way in: it boots a host, waits for the menu scene, clears the ad over it and can press on into a
 * level. The tests in MenuTests each boot a host of their own and dispose it at the end, so a
 * change to the save record in one is made on that test's own boot. Order matters throughout: a
 * save value is set before the screen that shows it is opened, and a button under a dialog refuses
 * the press until the dialog is closed.
 */
using Engine;
using Engine.UI;
using Game.Common;
using Game.Menus;
using Game.Services;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>The way from the menu into a level, as the player takes it: Play, the first level's tile, the car's Play.</summary>
public static class MenuPath
{
    /// <summary>
    /// Two conditions, because the scene's name can already be right while the loader's cover still
    /// hides the menu. With no active scene the first half is false, so the loader's instance is
    /// not touched at all.
    /// </summary>
    public static bool MenuReady() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf;

    /// <summary>From the main menu into the level selected by the tile <paramref name="levelTile"/> (1-based) of the training mode, with the shown car.</summary>
    public static void PlayFromMenu(GameHost game, int levelTile = 1)
    {
        // The game must be at the main menu with nothing over it, and the level must be unlocked:
        // a locked tile's button refuses the press, so the next assertion would fail. Tile 1
        // selects level index 0.
        Assert.True(game.Click("PlayButton"));
        Assert.True(game.Click("LevelButton" + levelTile));
        Assert.True(game.Click("VehiclePlayButton"));
        game.CloseAd();                                           // the level loads once the ad before it is closed
    }

    /// <summary>Boots to the menu and closes the splash's ad, which stands over it.</summary>
    public static GameHost BootToMenu(string dataDir = null, Action beforeFirstScene = null)
    {
        // The caller owns the returned host and must dispose it, which the tests do with a using
        // declaration.
        var game = GameHost.Boot(dataDir, beforeFirstScene);
        ReachMenu(game);
        return game;
    }

    /// <summary>Steps until the menu is up and closes the splash's ad over it.</summary>
    public static void ReachMenu(GameHost game, int maxFrames = 600)
    {
        // The wait comes first because the ad to be closed stands over the finished menu. If the
        // menu is not up within maxFrames, the wait ends the test with the text given here.
        game.StepUntil(MenuReady, maxFrames, "the menu");
        game.CloseAd();
    }
}

/// <summary>
/// The menu's screens driven through the real hit test: main menu, modes, levels, the vehicle screen
/// with its shop, and the overlay panels.
/// </summary>
public class MenuTests
{
    /// <summary>
    /// Read anew at each use, so after the menu scene is loaded again this gives the manager that
    /// is current then; a copy kept in a local would still be the old one.
    /// </summary>
    static UIManager Stack => Toolbox.UIManager;
    /// <summary>
    /// The live save record the game itself works on, so a test can both arrange the state by
    /// writing here and read back what a press changed.
    /// </summary>
    static Game.Progress.Prefs_Data Prefs => Toolbox.DB.prefs;

    static GameHost BootToMenu() => MenuPath.BootToMenu();

    /// <summary>
    /// FindAny also finds inactive objects, which is needed to ask about a hidden screen. Testing
    /// activeInHierarchy counts a screen as hidden when a parent of it is switched off.
    /// </summary>
    static bool Showing(string screen) => EngineHost.FindAny(screen).activeInHierarchy;

    static void AssertOnly(string screen)
    {
        // Compares showing with expected for the four full screens, so one left open under another
        // fails as surely as one that did not open. Overlay panels such as the settings are not
        // looked at, and a name outside these four would demand that all four be hidden.
        foreach (var s in new[] { "MainMenuScreen", "ModeSelectionScreen", "LevelSelectionScreen", "VehicleSelectionScreen" })
            Assert.True(Showing(s) == (s == screen), $"{s} showing: {Showing(s)}");
    }

    /// <summary>
    /// Takes the 1-based number in the tile's name, so Status(1) is the text of level index 0.
    /// </summary>
    static string Status(int tile) => EngineHost.FindAny("LevelTile" + tile).GetComponent<LevelButtonListner>().levelStatusTxt.text;

    [Fact]
    public void Play_goes_through_the_level_and_vehicle_screens_into_the_level()
    {
        using var game = BootToMenu();
        AssertOnly("MainMenuScreen");
        Assert.Equal(0, Stack.curUiIndex);
        // Set to another mode first, so that finding 0 after the press proves that Play wrote it
        // and did not merely leave it alone.
        Prefs.lastSelectedGameMode = 1;

        Assert.True(game.Click("PlayButton"));
        AssertOnly("LevelSelectionScreen");                       // the mode screen is skipped
        Assert.Equal(0, Prefs.lastSelectedGameMode);              // Play is the training mode
        // Level index 0 is the open one here, so tile 1 offers PLAY; a locked tile n names the
        // level before it, as tile 5 shows AFTER LEVEL 4.
        Assert.Equal(new[] { "PLAY", "AFTER LEVEL 1", "AFTER LEVEL 2", "AFTER LEVEL 3", "AFTER LEVEL 4" }, Enumerable.Range(1, 5).Select(Status));
        Assert.True(EngineHost.FindAny("LevelTile1").transform.FindDeep("Selected").gameObject.activeSelf);
        Assert.False(EngineHost.FindAny("LevelTile6").activeSelf); // the training mode has five levels

        Assert.True(game.Click("LevelButton1"));
        AssertOnly("VehicleSelectionScreen");
        var screen = EngineHost.FindAny("VehicleSelectionScreen").GetComponent<VehicleSelectionListner>();
        Assert.True(screen.SpawnedVehicle.IsAlive());             // the car stands on the turntable
        Assert.Equal(0, screen.CurVehicleIndex);
        // Car 0 is already owned, so there is nothing to buy.
        Assert.False(EngineHost.FindAny("BuyVehicleButton").activeSelf);

        // Counted before the press and compared as a difference, so requests made earlier do not
        // matter.
        int ads = GameServicesController.Instance.InterstitialRequests;
        Assert.True(game.Click("VehiclePlayButton"));
        Assert.Equal(ads + 1, GameServicesController.Instance.InterstitialRequests);
        game.Step(30);
        Assert.Equal(GameScenes.MainStunt, Scenes.GetActiveScene().name);   // the level waits for the ad
        game.CloseAd();
        // Waits for the loader's cover to go as well as for the scene to change, so the checks
        // below look at a level that is fully up.
        game.StepUntil(() => Scenes.GetActiveScene().name == GameScenes.GamePlay && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf, 600, "the level");
        // Stored as an index from 0: LevelButton1 gives 0.
        Assert.Equal(0, Prefs.Get_LastSelectedLevelOfCurrentGameMode());
        Assert.Equal(0, Prefs.lastSelectedVehicle);
        Assert.NotNull(EngineObject.FindObjectOfType<VehicleKit.VehicleController>());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Modes_lead_to_the_chosen_modes_levels_and_back_goes_where_each_screen_says()
    {
        using var game = BootToMenu();
        Assert.True(game.Click("ModesButton"));
        AssertOnly("ModeSelectionScreen");
        Assert.True(game.Click("ModeBackButton"));
        AssertOnly("MainMenuScreen");
        Assert.Equal(0, Stack.curUiIndex);

        Assert.True(game.Click("ModesButton"));
        // Mode tiles are numbered from 0 and level tiles from 1: ModeTile1 is mode index 1, while
        // LevelButton1 is level index 0.
        Assert.True(game.Click("ModeTile1"));                     // the master mode
        AssertOnly("LevelSelectionScreen");
        Assert.Equal(1, Prefs.lastSelectedGameMode);
        // The master mode reaches tile 8, where the training mode already hides tile 6, so this
        // shows that the tiles were set up for the chosen mode.
        Assert.True(EngineHost.FindAny("LevelTile8").activeSelf);
        Assert.True(game.Click("LevelBackButton"));               // back to the main menu, not to the modes
        AssertOnly("MainMenuScreen");

        Assert.True(game.Click("PlayButton"));
        Assert.True(game.Click("LevelButton1"));
        // The vehicle screen goes back one step to the levels, unlike the level screen above,
        // which goes right back to the main menu.
        Assert.True(game.Click("VehicleBackButton"));
        AssertOnly("LevelSelectionScreen");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Locked_modes_and_levels_take_the_press_and_start_nothing()
    {
        using var game = BootToMenu();
        // Locked before the mode screen is opened, so the lock is in place when its tiles are
        // shown.
        Prefs.gamedata[4].modeunlocked = false;
        Assert.True(game.Click("ModesButton"));
        foreach (var mode in new[] { 3, 4 })                      // coming soon, and locked
        {
            Assert.True(EngineHost.FindAny("ModeLock" + mode).activeSelf);
            // The result of the press is left unasserted because the overlay may take it; what
            // counts is that the screen and the selected mode stay as they were.
            game.Click("ModeTile" + mode);                        // lands on the lock overlay, a child of the tile
            AssertOnly("ModeSelectionScreen");
            Assert.Equal(0, Prefs.lastSelectedGameMode);
        }
        Assert.False(EngineHost.FindAny("ModeLock1").activeSelf);

        Assert.True(game.Click("ModeBackButton"));
        Assert.True(game.Click("PlayButton"));
        // A locked level's button refuses the press outright, so Click gives false here, and the
        // selected level checked below stays at index 0.
        Assert.False(game.Click("LevelButton2"));
        AssertOnly("LevelSelectionScreen");
        Assert.Equal(0, Prefs.Get_LastSelectedLevelOfCurrentGameMode());
        game.Step(10);
        Assert.Equal(GameScenes.MainStunt, Scenes.GetActiveScene().name);
    }

    [Fact]
    public void Level_tiles_show_complete_up_to_the_last_unlocked_level()
    {
        using var game = BootToMenu();
        // This is the save's own array and not a copy, so the writes below change what the level
        // screen reads when Play opens it.
        var unlocked = Prefs.gamedata[0].levelUnlocked;
        unlocked[1] = unlocked[2] = true;
        Assert.True(game.Click("PlayButton"));
        // With indices 0, 1 and 2 unlocked, the last unlocked is index 2, which is tile 3 and
        // shows PLAY. Tiles 1 and 2 lie before it and show COMPLETE; tiles 4 and 5 are locked and
        // name levels 3 and 4.
        Assert.Equal(new[] { "COMPLETE", "COMPLETE", "PLAY", "AFTER LEVEL 3", "AFTER LEVEL 4" }, Enumerable.Range(1, 5).Select(Status));
        Assert.Equal(LevelSelectionListner.CompleteColor, EngineHost.FindAny("LevelTile1").GetComponent<LevelButtonListner>().levelStatusTxt.color);
        Assert.True(game.Click("LevelButton3"));
        Assert.Equal(2, Prefs.Get_LastSelectedLevelOfCurrentGameMode());
    }

    [Fact]
    public void Level_tiles_show_the_names_of_their_level_files_and_no_two_levels_share_one()
    {
        using var game = BootToMenu();
        Assert.True(game.Click("ModesButton"));
        Assert.True(game.Click("ModeTile1"));
        string Name(int tile) => EngineHost.FindAny("LevelTile" + tile).GetComponent<LevelButtonListner>().LevelName.text;
        Assert.Equal("NITRO CANYON", Name(3));
        Assert.Equal("MASTER FINAL", Name(8));
        // every level with a file is named by it, and the names are all different
        var names = new List<string>();
        // Walks every mode and level index in the save and keeps those whose template has a text
        // file, so a new level file is covered without a change here.
        for (int m = 0; m < Prefs.gamedata.Length; m++)
            for (int l = 0; l < Prefs.gamedata[m].levelUnlocked.Length; l++)
                if (Resources.LoadText(Game.Progress.LevelsData.TemplatePath(m, l) + ".json") != null) names.Add(Game.Level.LevelNames.Of(m, l, Prefs));
        // Guards the two checks after it, which would pass on an empty list if the path pattern
        // stopped matching any file.
        Assert.NotEmpty(names);
        Assert.DoesNotContain("", names);
        Assert.Equal(names.Count, names.Distinct().Count());
        // a level with no file keeps the record's name
        Assert.Equal(Prefs.Get_CurGameLevelName(1), Game.Level.LevelNames.Of(3, 1, Prefs)); // mode 3 is still to come
    }

    /// <summary>The vehicle screen on car 1 (locked), with <paramref name="shortBy"/> coins less than its price.</summary>
    static GameHost ToSecondCar(int shortBy)
    {
        // The coins are set before the vehicle screen opens. The screen starts on car 0, so a
        // single press of Next reaches car 1, and the missing Play button confirms that it is
        // locked. The caller disposes the host.
        var game = BootToMenu();
        Prefs.GoldCoins = Price(1) - shortBy;
        Assert.True(game.Click("PlayButton"));
        Assert.True(game.Click("LevelButton1"));
        Assert.True(game.Click("NextVehicleButton"));
        Assert.False(EngineHost.FindAny("VehiclePlayButton").activeSelf);
        return game;
    }

    /// <summary>
    /// Read from the car's own record, so the tests hold when a price is changed.
    /// </summary>
    static int Price(int vehicle) => Resources.Load<GunSelection_Gun>(GunSelection_Gun.RecordPath(vehicle)).cost;

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_is_saved_at_once()
    {
        using var game = ToSecondCar(shortBy: 0);
        Assert.Equal(CoinText.Of(Price(1)), Widget<Text>("VehiclePrice").text);
        // the purchase asks first, with the price and what is left; Cancel keeps the coins
        Assert.True(game.Click("BuyVehicleButton"));
        Assert.Contains($"for {CoinText.Of(Price(1))} coins", Widget<Text>("BuyConfirmMessage").text);
        Assert.Contains("You will have 0 coins left", Widget<Text>("BuyConfirmMessage").text);
        Assert.True(game.Click("BuyConfirmNoButton"));
        // Cancel must leave both the coins and the lock untouched, and the Buy button must work
        // again afterwards.
        Assert.Equal(Price(1), Prefs.GoldCoins);
        Assert.False(Prefs.vehiclesUnlocked[1]);
        Assert.True(game.Click("BuyVehicleButton"));
        Assert.True(game.Click("BuyConfirmYesButton"));
        Assert.Equal(0, Prefs.GoldCoins);
        Assert.True(Prefs.vehiclesUnlocked[1]);
        // Reads the stored text and not the record in memory, which is what proves the save. The
        // open-ended fragment covers the first three cars, owned, owned and locked, and leaves the
        // number of cars free.
        Assert.Contains("\"vehiclesUnlocked\":[true,true,false", KeyValueStore.GetString("Prefs"));
        Assert.Contains("\"lastSelectedVehicle\":1", KeyValueStore.GetString("Prefs"));
        Assert.True(EngineHost.FindAny("VehiclePlayButton").activeSelf);
        Assert.False(EngineHost.FindAny("BuyVehicleButton").activeSelf);
        Assert.Equal(1, Prefs.lastSelectedVehicle);               // the car just bought is the one driven next
        Assert.False(Stack.LowCoinUnlockCar_Panel.activeSelf);
        // the new car's picture, until Okay removes the message for this visit
        Assert.True(EngineHost.FindAny("UnlockMessagePanel").activeInHierarchy);
        Assert.Same(Content.Ui.CarPictures.For(1), Widget<Image>("UnlockedCarPicture").sprite);
        Assert.True(game.Click("UnlockOkayButton"));
        // The frame lets the removal take effect. FindAny finds hidden objects too, so null below
        // means that the panel is gone and not just switched off.
        game.Step();
        Assert.Null(EngineHost.FindAny("UnlockMessagePanel"));
    }

    [Fact]
    public void The_settings_show_the_save_folder_and_open_it()
    {
        using var game = BootToMenu();
        Assert.True(game.Click("SettingsButton"));
        Assert.Equal("Saves: " + SettingsListner.ShortPath(Platform.DataPath), Widget<Text>("SaveFolderText").text);
        // The limit allows 44 characters for the path after the label, which ShortPath has to keep
        // to.
        Assert.True(Widget<Text>("SaveFolderText").text.Length <= "Saves: ".Length + 44); // one line, however deep the folder
        Assert.True(game.Click("SaveFolderButton"));
        // The trailing separator makes the address that of a folder, and AbsoluteUri escapes
        // characters such as spaces, so the game must build its address the same way to match.
        Assert.Equal(new Uri(Platform.DataPath + Path.DirectorySeparatorChar).AbsoluteUri, Platform.LastOpenedUrl);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void One_coin_short_opens_the_low_coin_panel_and_takes_nothing()
    {
        using var game = ToSecondCar(shortBy: 1);
        Assert.True(game.Click("BuyVehicleButton"));
        Assert.True(Stack.LowCoinUnlockCar_Panel.activeSelf);
        // The panel has to know which car was wanted, here index 1, the one on show when Buy was
        // pressed.
        Assert.Equal(1, Stack.LowCoinUnlockCar_Panel.GetComponent<LowCoinVehicleBuy>().CurVehicle);
        Assert.Equal(Price(1) - 1, Prefs.GoldCoins);
        Assert.False(Prefs.vehiclesUnlocked[1]);
        Assert.False(game.Click("NextVehicleButton"));            // the panel covers the screen
        Assert.True(game.Click("LowCoinCloseButton"));
        Assert.False(Stack.LowCoinUnlockCar_Panel.activeSelf);
    }

    [Fact]
    public void The_low_coin_panel_pays_one_of_the_five_amounts_for_a_watched_video_and_closes()
    {
        using var game = ToSecondCar(shortBy: 1);
        int before = Prefs.GoldCoins;
        Assert.True(game.Click("BuyVehicleButton"));
        var amounts = new[] { 1500, 2000, 2500, 3000, 5000 };
        var bonus = Widget<Game.Results.ButtonBonusCoin>("FreeCoinsButton");
        // The amount is drawn from these five, so the test checks membership and then works with
        // whatever was drawn.
        Assert.Contains(bonus.bonusCoin, amounts);
        Assert.Equal("+" + CoinAmount.Of(bonus.bonusCoin), Widget<Text>("FreeCoinsAmount").text); // "+2,500"

        // a skipped video pays nothing and keeps the offer and the panel
        int offer = bonus.bonusCoin;
        Assert.True(game.Click("FreeCoinsButton"));
        Assert.True(game.Click(Content.Scenes.AdPlaceholders.RewardSkip));
        game.Step(2);
        Assert.Equal(before, Prefs.GoldCoins);
        // Skipping must not draw again, or a player could skip until the highest amount came up.
        Assert.Equal(offer, bonus.bonusCoin);
        Assert.True(Stack.LowCoinUnlockCar_Panel.activeSelf);

        // a watched one pays the offer once, saves it, closes the panel and draws a new offer
        Assert.True(game.Click("FreeCoinsButton"));
        Assert.True(game.Click(Content.Scenes.AdPlaceholders.RewardClose));
        game.Step(2);
        // Uses the copy taken before the video, because bonusCoin has been drawn anew by this
        // point and may hold another amount.
        Assert.Equal(before + offer, Prefs.GoldCoins);
        // The coins have a store key of their own, for currency type 0, apart from the "Prefs"
        // text that holds the unlocked cars.
        Assert.Equal(before + offer, KeyValueStore.GetInt(Game.Modules.CurrencySystem.GetTypeKeyPref(0)));  // saved at once
        Assert.False(Stack.LowCoinUnlockCar_Panel.activeSelf);
        // The new draw can equal the old one, so the test does not ask for a different amount.
        Assert.Contains(bonus.bonusCoin, amounts);
        game.Step(10);
        Assert.Equal(before + offer, Prefs.GoldCoins);            // once

        // the coin badge's "+" opens the panel from any screen; the next payout closes it again
        Assert.True(game.Click("MoreCoinsButton"));
        Assert.True(Stack.LowCoinUnlockCar_Panel.activeSelf);
        int second = bonus.bonusCoin;
        Assert.True(game.Click("FreeCoinsButton"));
        Assert.True(game.Click(Content.Scenes.AdPlaceholders.RewardClose));
        game.Step(2);
        // Both payouts add up on the starting coins: offers of 2,500 and then 1,500 would leave
        // 4,000 more than before.
        Assert.Equal(before + offer + second, Prefs.GoldCoins);
        Assert.False(Stack.LowCoinUnlockCar_Panel.activeSelf);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_promotion_icon_cycles_through_the_other_games_and_opens_the_one_shown()
    {
        using var game = BootToMenu();
        var handler = Toolbox.AdIconHandler;
        var icon = Widget<AdiconListner>("AdIconButton");
        Assert.Equal(0, icon.curricon);
        Assert.Same(handler.GameIcon[0], Widget<Image>("AdIconImage").sprite);
        // Just past one delay, so the icon has changed once and not twice.
        game.StepSeconds(icon.DelayForNext + 0.1f);
        Assert.Equal(1, icon.curricon);
        Assert.Same(handler.GameIcon[1], Widget<Image>("AdIconImage").sprite);
        Assert.True(game.Click("AdIconButton"));
        // The link is taken at the same index as the icon, so the two lists must keep the same
        // order.
        Assert.Equal(handler.GameLinks[1], Platform.LastOpenedUrl);

        // hidden with the main menu, it keeps its place; the last game wraps to the first
        Assert.True(game.Click("ModesButton"));
        // Three delays would move the icon on if its timer ran while the menu is hidden; the index
        // must still be 1.
        game.StepSeconds(icon.DelayForNext * 3);
        Assert.Equal(1, icon.curricon);
        Assert.True(game.Click("ModeBackButton"));
        game.StepSeconds(icon.DelayForNext + 0.1f);
        // One step from index 1 comes to 0, which holds while the list has two games; a longer
        // list needs more steps here to reach the wrap.
        Assert.Equal(0, icon.curricon);
    }

    static T Widget<T>(string name) where T : class => EngineHost.Widget<T>(name);

    [Fact]
    public void Browsing_wraps_around_and_the_next_showing_starts_at_the_car_played_with()
    {
        using var game = BootToMenu();
        int count = Prefs.vehiclesUnlocked.Length;
        Assert.True(game.Click("PlayButton"));
        Assert.True(game.Click("LevelButton1"));
        var screen = Widget<VehicleSelectionListner>("VehicleSelectionScreen");
        // Kept so that the check below can tell that browsing destroys the car it replaces and
        // does not leave it on the turntable.
        var first = screen.SpawnedVehicle;
        Assert.True(game.Click("PrevVehicleButton"));
        // Previous from index 0 wraps to the last car, count - 1, and the Next after it wraps to 0
        // again.
        Assert.Equal(count - 1, screen.CurVehicleIndex);
        Assert.True(first.IsDestroyed && screen.SpawnedVehicle.IsAlive());
        Assert.True(game.Click("NextVehicleButton"));
        Assert.Equal(0, screen.CurVehicleIndex);
        Assert.True(game.Click("NextVehicleButton"));
        Assert.True(game.Click("VehicleBackButton"));
        Assert.True(game.Click("LevelButton1"));
        // Browsing had moved to car 1, but the screen was left without playing or buying, so it
        // opens again on car 0.
        Assert.Equal(0, screen.CurVehicleIndex);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_garage_is_a_shop_without_play_and_its_back_returns_to_the_main_menu()
    {
        using var game = BootToMenu();
        Assert.True(game.Click("ShopButton"));
        AssertOnly("VehicleSelectionScreen");
        // This flag is what marks the visit as a garage visit; Back has to clear it, or the next
        // way in through Play would count as one too.
        Assert.True(Toolbox.GameManager.godirectshopfromMenu);
        Assert.False(EngineHost.FindAny("VehiclePlayButton").activeSelf);   // car 0 is owned, still no Play
        Assert.False(EngineHost.FindAny("BuyVehicleButton").activeSelf);
        Assert.True(game.Click("VehicleBackButton"));
        AssertOnly("MainMenuScreen");
        Assert.False(Toolbox.GameManager.godirectshopfromMenu);

        Assert.True(game.Click("PlayButton"));
        Assert.True(game.Click("LevelButton1"));
        // The same car, reached through Play, has its button again, so nothing of the garage visit
        // is left over.
        Assert.True(EngineHost.FindAny("VehiclePlayButton").activeSelf);
    }

    [Fact]
    public void After_a_level_the_menu_can_open_on_the_vehicle_screen_once()
    {
        using var game = BootToMenu();
        Toolbox.GameManager.directShowVehicleSelectionOnMenu = true;
        Toolbox.GameManager.Load_MenuScene(true);
        // The old and the new menu are the same scene by name, so the wait also asks for a living
        // manager and for the vehicle screen to exist.
        game.StepUntil(() => MenuPath.MenuReady() && Stack.IsAlive() && EngineHost.FindAny("VehicleSelectionScreen") != null, 600, "the menu again");
        AssertOnly("VehicleSelectionScreen");
        Assert.Equal(Stack.shopIndex, Stack.curUiIndex);
        Assert.True(Stack.DirectShowingShop);
        // The new menu uses the request up, which is why the second load below opens on the main
        // menu.
        Assert.False(Toolbox.GameManager.directShowVehicleSelectionOnMenu);

        Toolbox.GameManager.Load_MenuScene(true);
        // Lets the load get under way first, as MenuReady can still hold for the menu being left.
        game.Step(3);
        game.StepUntil(MenuPath.MenuReady, 600, "the menu once more");
        AssertOnly("MainMenuScreen");
    }

    [Fact]
    public void Settings_switch_music_and_sound_rate_opens_the_store_and_quit_asks_first()
    {
        using var game = BootToMenu();
        Assert.True(game.Click("SettingsButton"));
        Assert.True(Stack.Settings_Panel.activeSelf);
        Assert.True(game.Click("MusicSwitch"));
        // The music switch works on gameAudio and the sound switch on gameSound. Both start on, so
        // one press turns each off.
        Assert.False(Prefs.gameAudio);
        Assert.True(game.Click("SoundSwitch"));
        Assert.False(Prefs.gameSound);
        Assert.True(game.Click("SettingsCloseButton"));
        Assert.False(Stack.Settings_Panel.activeSelf);
        Assert.Contains("\"gameAudio\":false", KeyValueStore.GetString("Prefs"));

        Assert.True(game.Click("RateButton"));                    // the game's store page; the game runs on
        Assert.Equal(Toolbox.GameManager.Get_RateUsLink(), Platform.LastOpenedUrl);

        Assert.True(game.Click("QuitButton"));
        Assert.False(game.Click("PlayButton"));                   // the dialog covers the menu
        Assert.True(game.Click("QuitNoButton"));
        // Declining must leave the request unset, so that the later check shows Yes alone made it.
        // QuitRequested is a flag the test can read while the host runs on.
        Assert.False(Runtime.QuitRequested);
        Assert.True(game.Click("QuitButton"));
        Assert.True(game.Click("QuitYesButton"));
        Assert.False(EngineHost.FindAny("QuitPanel").activeSelf);
        Assert.True(Runtime.QuitRequested);
    }
}
