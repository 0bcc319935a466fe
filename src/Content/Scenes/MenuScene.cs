using System.Numerics;
using Content.Data;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Menus;
using Game.Modules;
using Game.Results;
using Game.Services;
using Game.Services.Review;
using Game.Shell;
using Game.Visuals;

namespace Content.Scenes;

/// <summary>
/// The menu scene: the screen stack on one canvas (main menu, modes, levels, vehicles, in that
/// order), the shared coin badge, the overlay panels (settings, low coins, quit) and the showroom
/// stand that the vehicle screen puts its car on.
/// </summary>
public static class MenuScene
{
    public static readonly Color Tile = Color.Hex("#22385AF0");
    public static readonly Color Dim = new(0f, 0f, 0f, 0.65f);
    public static readonly Color Back = Color.Hex("#C0392B");

    public static void Build(Scene scene)
    {
        var stand = MenuShowroom.Build();
        MenuShowroomModes.Build();

        var canvas = UIFactory.Canvas("MenuCanvas", 0);
        var stack = canvas.gameObject.AddComponent<UIManager>();

        // the main menu stands over the showroom, the chosen car turning behind it
        var main = Screen(canvas, "MainMenuScreen", opaque: false);
        Backdrop(main);
        var backdrop = main.gameObject.AddComponent<MenuBackdrop>();
        backdrop.stand = stand;
        backdrop.view = GameObject.Find("ShowroomCamera")?.transform;
        var modes = Screen(canvas, "ModeSelectionScreen", opaque: true);
        var levels = Screen(canvas, "LevelSelectionScreen", opaque: true);
        var vehicles = Screen(canvas, "VehicleSelectionScreen", opaque: false);
        var coins = CoinsBadge(canvas);

        var controls = MenuPanels.Controls(canvas);
        var settings = MenuPanels.Settings(canvas, controls);
        controls.transform.SetAsLastSibling(); // opened from the settings, drawn over them
        var tutorial = MenuPanels.Tutorial(canvas);
        var lowCoin = LowCoinPanel(canvas);
        var quit = QuitPanel(canvas);
        var unlock = UnlockPanel(canvas);
        var daily = MenuDailyReward.Build(canvas);
        var confirm = BuyConfirmPanel(canvas);

        BuildMain(main, coins, stack, quit, daily, tutorial);
        BuildModes(modes, coins, daily);
        BuildLevels(levels, coins);
        MenuVehicleScreen.Build(vehicles, coins, stand, unlock, confirm);
        FreeCoinsOfferPanel.Build(canvas, vehicles);

        stack.uiList = new[] { main.gameObject, modes.gameObject, levels.gameObject, vehicles.gameObject };
        stack.Settings_Panel = settings;
        stack.LowCoinUnlockCar_Panel = lowCoin;
        foreach (var s in stack.uiList) s.SetActive(false);

        new GameObject("MenuBanner").AddComponent<AutoShowBanner>(); // the menu asks for its banner when it opens
    }

    // ---- pieces ----

    static RectTransform Screen(Canvas canvas, string name, bool opaque)
    {
        var screen = UIFactory.Rect(canvas, name);
        screen.Stretch();
        if (opaque)
        {
            UIFactory.Image(screen, "Background", UiSprites.White, Color.Hex("#13233B")).rectTransform.Stretch();
            var sky = UIFactory.Image(screen, "Sky", UiSprites.GradientDown, Color.Hex("#3D8BFF55"));
            sky.rectTransform.Stretch();
            sky.raycastTarget = false;
        }
        return screen;
    }

    /// <summary>A shade over the 3D scene at the top and the bottom, where the title and the buttons stand, so they read over any car.</summary>
    static void Backdrop(RectTransform screen)
    {
        var top = UIFactory.Image(screen, "TopShade", UiSprites.GradientDown, Color.Hex("#0B1628D8"));
        top.rectTransform.Anchor(new Vector2(0f, 0.5f), Vector2.One);
        top.raycastTarget = false;
        var bottom = UIFactory.Image(screen, "BottomShade", UiSprites.GradientUp, Color.Hex("#0B1628E8"));
        bottom.rectTransform.Anchor(Vector2.Zero, new Vector2(1f, 0.55f));
        bottom.raycastTarget = false;
    }

    static Text CoinsBadge(Canvas canvas)
    {
        var frame = UIFactory.Rect(canvas, "CoinsPanel").Place(new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(340, 90), new Vector2(1f, 1f));
        var back = UIFactory.Image(frame, "Back", UiSprites.Pill, Palette.Panel, ImageType.Sliced);
        back.rectTransform.Stretch();
        UIFactory.Image(back, "CoinIcon", GameSprites.Coin, Color.white).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(56, 56));
        var text = UIFactory.Text(back, "CoinsText", "0", 46, Palette.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        text.rectTransform.Stretch(90, 0, 30, 0);
        text.gameObject.AddComponent<LabelCurrency>();
        // a "+" that offers free coins for a video
        var more = UIFactory.IconButton(frame, "MoreCoinsButton", GameSprites.Plus, Palette.Go, 64, Palette.Ink);
        more.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-44, 0), new Vector2(64, 64));
        more.gameObject.AddComponent<ButtonShowPopupBonusCoin>();
        return text;
    }

    public static void Heading(RectTransform screen, string text)
        => Palette.Title(screen, "Title", text, 96, Palette.Ink).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(1200, 120));

    static Text Label(Component parent, string name, string text, int size, Color color, FontStyle style = FontStyle.Bold)
    {
        var t = UIFactory.Text(parent, name, text, size, color, TextAnchor.MiddleCenter, style);
        t.raycastTarget = false;
        return t;
    }

    static readonly Color Pill = Color.Hex("#2B4468");

    static void BuildMain(RectTransform screen, Text coins, UIManager stack, GameObject quit, GameObject daily, GameObject tutorial)
    {
        var listner = screen.gameObject.AddComponent<MainMenuListner>();
        listner.coinsTxt = coins;
        // the title hangs from the top, the buttons stand on the bottom row: on a short window they close up, never overlap
        Palette.Title(screen, "Title", "STUNTLINE", 130, Palette.Ink)
            .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -195), new Vector2(1000, 170));
        Label(screen, "Tagline", "LOOPS  .  RAMPS  .  JUMPS", 36, Palette.Accent)
            .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -320), new Vector2(1000, 50)); // close under the title, clear of the focus ring round PLAY

        // the big buttons stand a share of the height up from the foot: on a short canvas (a large UI
        // size) they come down, out from under the tagline, and on a tall one they rise towards the middle
        var play = Palette.PlacedButton(screen, "PlayButton", "PLAY", new Vector2(0.5f, 0f), new Vector2(0, 495), new Vector2(560, 130), Palette.Go, listner.OnPressButtonPlay);
        play.rectTransform.Place(new Vector2(0.5f, PlayRise), new Vector2(0, 495 - PlayRise * 1080), new Vector2(560, 130), new Vector2(0.5f, 0f));
        play.defaultFocus = true;
        var modes = Palette.PlacedButton(screen, "ModesButton", "MODES", new Vector2(0.5f, 0f), new Vector2(-300, 340), new Vector2(420, 120), Palette.Accent, listner.OnPress_Next);
        modes.rectTransform.Place(new Vector2(0.5f, ModesRise), new Vector2(-300, 340 - ModesRise * 1080), new Vector2(420, 120), new Vector2(0.5f, 0f));
        var garage = Palette.PlacedButton(screen, "ShopButton", "GARAGE", new Vector2(0.5f, 0f), new Vector2(300, 340), new Vector2(420, 120), Color.Hex("#2D7FF9"), () =>
        {
            listner.On_Press_Shop();
            stack.ShowUI(stack.shopIndex);
        });
        garage.rectTransform.Place(new Vector2(0.5f, ModesRise), new Vector2(300, 340 - ModesRise * 1080), new Vector2(420, 120), new Vector2(0.5f, 0f));

        // the row along the bottom
        BottomButton(screen, "SettingsButton", "SETTINGS", null, 60, listner.OnPress_Settings);
        BottomButton(screen, "TutorialButton", "HOW TO PLAY", null, 340, () =>
        {
            MenuSounds.Play(s => s.buttonPress);
            tutorial.SetActive(true);
        });
        BottomButton(screen, "RateButton", "RATE US", null, 620, listner.OnPress_RateUs);
        BottomButton(screen, "MoreGamesButton", "MORE GAMES", null, 900, listner.OnPress_MoreGames);
        var quitButton = Palette.PlacedButton(screen, "QuitButton", "QUIT", new Vector2(1f, 0f), new Vector2(-60, 150), new Vector2(260, 100), Back, () =>
        {
            listner.OnPress_Quit();
            quit.SetActive(true);
        });
        quitButton.rectTransform.Place(new Vector2(1f, BottomRise), new Vector2(-60, 150 - BottomRise * 1080), new Vector2(260, 100), new Vector2(1f, 0f)); // on the bottom row
        quitButton.isBackButton = true; // Esc on the main menu asks whether to quit

        PromotionIcon(screen);

        // the privacy link opens its page itself; the press only sounds here
        var privacy = LinkButton(screen, "PrivacyButton", "PRIVACY POLICY", new Vector2(-170, 48), () => MenuSounds.Play(s => s.PrivacyPolicyPress));
        privacy.gameObject.AddComponent<ButtonPrivacy>().url = Game.Common.GameLinks.PrivacyPolicyAddress;
        LinkButton(screen, "SocialButton", "COMMUNITY", new Vector2(170, 48), listner.OnPress_FB);
        // which build this is, small in the corner under QUIT (for a player's report of a fault)
        if (Platform.Version.Length > 0)
        {
            var version = UIFactory.Text(screen, "VersionText", "v" + Platform.Version, 26, Color.Hex("#9FB3CF"), TextAnchor.MiddleRight, FontStyle.Normal);
            version.raycastTarget = false;
            version.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-24, 14), new Vector2(300, 36), new Vector2(1f, 0f));
        }

        // the gift's countdown is the button's second line: beside the title it would meet the
        // title on a narrow canvas, and under the button the focus ring
        var gift = UIFactory.Button(screen, "DailyGiftButton", "DAILY GIFT", Palette.Accent, new Vector2(400, 124), 46, icon: UiSprites.Gift);
        gift.rectTransform.Place(new Vector2(0f, 1f), new Vector2(240, -88), new Vector2(400, 124));
        gift.onClick.AddListener(daily.GetComponent<DailyRewardListner>().OnPress_Open);
        gift.GetComponentInChildren<Text>(true).rectTransform.Stretch(124 * 1.1f, 42, 124 * 0.3f, 4);
        var countdown = Label(gift, "DailyRewardTimeText", DailyRewardHandler.ReadyText, 30, Palette.Ink);
        countdown.rectTransform.Place(new Vector2(0f, 0f), new Vector2(124 * 1.1f, 10), new Vector2(400 - 124 * 1.4f, 38));
        countdown.gameObject.AddComponent<DailyRewardHandler>().dailyRewardTimeTxt = countdown;
    }

    /// <summary>The maker's other games, one after another, on a tile at the right of the main menu.</summary>
    static void PromotionIcon(RectTransform screen)
    {
        var tile = UIFactory.Button(screen, "AdIconButton", "", Tile, new Vector2(300, 230));
        tile.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-60, -160), new Vector2(300, 230)); // under the coins, above the garage button however short the window
        TileLook(tile);
        var icon = UIFactory.Image(tile, "AdIconImage", UiSprites.White, Color.white);
        icon.raycastTarget = false;
        icon.preserveAspect = true;
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(260, 130));
        Label(tile, "AdIconCaption", "FROM OUR GARAGE", 26, Color.Hex("#C9D6EA")).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 32), new Vector2(280, 40));
        var badge = UIFactory.Image(tile, "AdBadge", UiSprites.Pill, Palette.Accent, ImageType.Sliced);
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-36, -22), new Vector2(56, 30));
        Label(badge, "Word", "AD", 22, Palette.Deep).rectTransform.Stretch();
        var cycle = tile.gameObject.AddComponent<AdiconListner>();
        cycle.currIconImage = icon;
        tile.onClick.AddListener(cycle.On_PressAdIcon);
    }

    static void BottomButton(RectTransform screen, string name, string label, Sprite icon, float x, Action onClick)
    {
        var b = UIFactory.Button(screen, name, label, Pill, new Vector2(260, 100), 30, icon: icon);
        b.rectTransform.Place(new Vector2(0f, BottomRise), new Vector2(x, 150 - BottomRise * 1080), new Vector2(260, 100), Vector2.Zero);
        b.onClick.AddListener(onClick);
    }

    /// <summary>
    /// The share of the canvas's height by which the main menu's rows rise from the foot: at the
    /// reference height of 1080 they stand where they always did (the bottom row at 150, the modes
    /// and garage at 340, play at 495); at 900, the shortest a large UI size leaves, they stand at
    /// 130, 262 and 385, clear of the tagline and its focus ring.
    /// </summary>
    const float BottomRise = 20f / 180f, ModesRise = 78f / 180f, PlayRise = 110f / 180f;

    static Button LinkButton(RectTransform screen, string name, string label, Vector2 at, Action onClick)
    {
        var b = UIFactory.Button(screen, name, label, new Color(1f, 1f, 1f, 0.08f), new Vector2(300, 56), 26, Color.Hex("#9DB3D3"));
        b.rectTransform.Place(new Vector2(0.5f, 0f), at, new Vector2(300, 56));
        b.onClick.AddListener(onClick);
        return b;
    }

    static void BuildModes(RectTransform screen, Text coins, GameObject daily)
    {
        // the chapter row's own way to the daily gift
        var gift = UIFactory.Button(screen, "ModesDailyGiftButton", "GIFT", Palette.Accent, new Vector2(260, 100), 36, icon: UiSprites.Gift);
        gift.rectTransform.Place(new Vector2(0f, 1f), new Vector2(190, -40), new Vector2(260, 100));
        gift.onClick.AddListener(daily.GetComponent<DailyRewardListner>().OnPress_Open);
        var listner = screen.gameObject.AddComponent<ModeSelectionListner>();
        listner.coinstext = coins;
        var chapters = screen.gameObject.AddComponent<ChapterSelection>(); // the modes are the chapters of the row
        gift.onClick.AddListener(chapters.OnPress_DailyReward);
        Heading(screen, "SELECT MODE");
        var content = UIFactory.Rect(screen, "Modes").Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1560, 560));
        TilesFit(content);
        listner.content = content.transform;
        var blurbs = new[] { "Learn the ropes", "The big tracks", "How far can you go?", "", "Traffic and speed", "Drive as you like" };
        for (int m = 0; m < AuthoredRecord.ModeNames.Length; m++)
        {
            int mode = m;
            var pos = new Vector2(-520 + 520 * (m % 3), m < 3 ? 140 : -140);
            var tile = Palette.PlacedButton(content, "ModeTile" + m, "", new Vector2(0.5f, 0.5f), pos, new Vector2(480, 260), Tile, () => listner.OnPress_Mode(mode));
            TileLook(tile);
            tile.defaultFocus = true;
            ModeShine(tile);
            listner.ModesItem.Add(tile.gameObject);
            var hover = UIFactory.Image(tile, "Hover", UiSprites.RoundedOutline, Palette.Accent, ImageType.Sliced);
            hover.raycastTarget = false;
            hover.rectTransform.Stretch(-8, -8, -8, -8);
            listner.Hover.Add(hover.gameObject);
            Label(tile, "Title", AuthoredRecord.ModeNames[m].ToUpperInvariant(), 64, Palette.Ink).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(440, 90));
            Label(tile, "Blurb", blurbs[m], 30, Color.Hex("#C9D6EA"), FontStyle.Normal).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(440, 50));
            var name = Label(tile, "Name", "", 22, Color.Hex("#7F93B3"), FontStyle.Normal);
            name.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(440, 40));
            var btn = tile.gameObject.AddComponent<ModebtnListner>();
            btn.Nametxt = name;
            // each tile is a chapter of the row as well, pressed after the mode's own press; the
            // endless tile is none: its press starts the road at once
            if (mode != Game.Progress.Constants.gameModeIndex_Mode3) tile.onClick.AddListener(() => btn.OnPress_chapterButton(tile.gameObject));
            bool comingSoon = m == 3;
            var lockObj = LockOverlay(tile, "ModeLock" + m, comingSoon ? "COMING SOON" : "LOCKED",
                comingSoon ? btn.OnPress_ChapterLock_ComingSoon : listner.OnPress_ModeLockButton);
            btn.lockObj = lockObj;
            listner.Locked.Add(lockObj);
        }
        Palette.PlacedButton(screen, "ModeBackButton", "BACK", new Vector2(0f, 0f), new Vector2(170, 60), new Vector2(260, 110), Back, chapters.OnPress_Back).isBackButton = true;
        // starts the selected mode after the loading pause
        Palette.PlacedButton(screen, "StartMissionButton", "START", new Vector2(1f, 0f), new Vector2(-190, 60), new Vector2(300, 110), Palette.Go, listner.OnPress_StartMission);
        // on to the selected mode's levels at once, without the loading pause
        Palette.PlacedButton(screen, "ChapterPlayButton", "LEVELS", new Vector2(1f, 0f), new Vector2(-520, 60), new Vector2(300, 110), Palette.Accent, chapters.OnPress_Play);
        chapters.content = content.transform;
    }

    /// <summary>The tiles of the mode and level screens stay between the heading (its letters end 210 from the top) and the BACK and START buttons (up to 170).</summary>
    static void TilesFit(RectTransform content)
    {
        var fit = content.gameObject.AddComponent<FitHeight>();
        fit.top = 230f;
        fit.bottom = 190f;
        fit.height = 560f + 2f * (UINavigation.RingGap + UINavigation.RingWidth);
    }

    /// <summary>The band of light that sweeps over the selected mode's tile.</summary>
    static void ModeShine(Button tile)
    {
        var band = UIFactory.Image(tile, "Shine", UiSprites.Glow, new Color(1f, 1f, 1f, 0f));
        band.raycastTarget = false;
        band.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 290));
        band.gameObject.SetActive(false);
        var shine = tile.gameObject.AddComponent<UIShine>();
        shine.band = band;
        shine.width = 480f;
        shine.enabled = false;
    }

    static void TileLook(Button tile)
    {
        var look = tile.GetComponent<Image>();
        look.sprite = UiSprites.RoundedPanel;
        look.pixelsPerUnitMultiplier = 1f;
    }

    /// <summary>
    /// A cover over a locked tile that dims it and takes its presses: the lock sits in the corner,
    /// clear of the tile's title and number, and a word (when given) stands on a chip at the foot,
    /// where the tile's own small line would be.
    /// </summary>
    static GameObject LockOverlay(Component tile, string name, string word, Action onPress)
    {
        var cover = UIFactory.Image(tile, name, UiSprites.RoundedPanel, LockCover, ImageType.Sliced);
        cover.rectTransform.Stretch();
        var b = cover.gameObject.AddComponent<Button>();
        b.targetGraphic = cover;
        b.onClick.AddListener(onPress);
        if (word == null)
        {
            var icon = UIFactory.Image(cover, "LockIcon", UiSprites.Lock, Palette.Ink);
            icon.raycastTarget = false;
            icon.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-44, -44), new Vector2(56, 56));
            return cover.gameObject;
        }
        // a long title fills the tile's width: the lock goes on the word's chip, at its left
        var chip = UIFactory.Image(cover, "WordChip", UiSprites.RoundedPanel, Color.Hex("#0B1424E6"), ImageType.Sliced);
        chip.raycastTarget = false;
        chip.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 48), new Vector2(320, 56));
        var lockIcon = UIFactory.Image(chip, "LockIcon", UiSprites.Lock, Palette.Ink);
        lockIcon.raycastTarget = false;
        lockIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(18, 0), new Vector2(36, 36));
        Label(chip, "Word", word, 30, Palette.Accent).rectTransform.Stretch(60, 0, 16, 0);
        return cover.gameObject;
    }

    /// <summary>The dimming of a locked tile: the tile shows through, its title readable.</summary>
    static readonly Color LockCover = Color.Hex("#0B142466");

    static void BuildLevels(RectTransform screen, Text coins)
    {
        var listner = screen.gameObject.AddComponent<LevelSelectionListner>();
        listner.coinsTxt = coins;
        Heading(screen, "SELECT LEVEL");
        var content = UIFactory.Rect(screen, "Levels").Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(1640, 560));
        TilesFit(content);
        listner.content = content.transform;
        int most = AuthoredRecord.LevelCounts.Max();
        for (int l = 0; l < most; l++)
        {
            int n = l + 1;
            var pos = new Vector2(-615 + 410 * (l % 4), l < 4 ? 140 : -140);
            var tile = UIFactory.Rect(content, "LevelTile" + n).Place(new Vector2(0.5f, 0.5f), pos, new Vector2(379, 260));
            var tb = tile.gameObject.AddComponent<LevelButtonListner>();
            var marker = UIFactory.Image(tile, "Selected", UiSprites.RoundedOutline, Palette.Accent, ImageType.Sliced);
            marker.raycastTarget = false;
            marker.rectTransform.Stretch(-8, -8, -8, -8);
            var button = UIFactory.Button(tile, "LevelButton" + n, "", Tile, new Vector2(379, 260));
            button.rectTransform.Stretch();
            TileLook(button);
            button.onClick.AddListener(tb.OnPress_LevelButton);
            button.defaultFocus = true; // the first open level takes the focus
            var number = Label(button, "Number", n.ToString(), 110, Palette.Ink);
            number.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 45), new Vector2(300, 130));
            var name = Label(button, "Name", "", 28, Color.Hex("#C9D6EA"));
            name.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 85), new Vector2(350, 40));
            var status = Label(button, "Status", "", 30, Palette.Ink);
            status.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 38), new Vector2(350, 40));
            tb.Levelselected = marker.gameObject;
            tb.buttonObj = button.gameObject;
            tb.levelNoTxt = number;
            tb.LevelName = name;
            tb.levelStatusTxt = status;
            LevelTileMedal.Build(button, tb);
            tb.lockObj = LockOverlay(tile, "LevelLock" + n, null, tb.OnPress_LevelLockButton);
        }
        Palette.PlacedButton(screen, "LevelBackButton", "BACK", new Vector2(0f, 0f), new Vector2(170, 60), new Vector2(260, 110), Back, listner.OnPress_Back).isBackButton = true;
    }

    // ---- overlay panels ----

    public static RectTransform Dialog(Canvas canvas, string name, string heading, Vector2 size, out GameObject root)
    {
        var rt = UIFactory.Rect(canvas, name);
        rt.Stretch();
        UIFactory.Image(rt, "Dim", UiSprites.White, Dim).rectTransform.Stretch(); // takes the presses meant for what is behind
        var frame = UIFactory.Rect(rt, "Frame").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var panel = UIFactory.Panel(frame, "Panel", Color.Hex("#1B2A41"), 0f, shadow: true);
        Label(panel, "Heading", heading, 60, Palette.Accent).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(size.X - 100, 80));
        root = rt.gameObject;
        root.SetActive(false);
        return panel.rectTransform;
    }

    static GameObject LowCoinPanel(Canvas canvas)
    {
        var panel = Dialog(canvas, "LowCoinPanel", "NEED MORE COINS?", new Vector2(1100, 660), out var root);
        var listner = root.AddComponent<LowCoinVehicleBuy>();
        UIFactory.Image(panel, "CoinIcon", GameSprites.Coin, Color.white).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(110, 110));
        var note = UIFactory.Text(panel, "Message", "Win levels and claim the daily gift to earn coins, or watch a short video for free coins now.", 36, Palette.Ink);
        note.horizontalOverflow = HorizontalWrapMode.Wrap;
        note.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -5), new Vector2(940, 120));
        Palette.PlacedButton(panel, "LowCoinCloseButton", "OKAY", new Vector2(0.5f, 0f), new Vector2(-230, 60), new Vector2(320, 110), Color.Hex("#55606E"), listner.OnPress_Close).isBackButton = true;

        // the free-coins video: a video icon, the coin and the amount on offer
        var video = UIFactory.Button(panel, "FreeCoinsButton", "", Palette.Go, new Vector2(420, 110));
        video.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(200, 60), new Vector2(420, 110));
        video.defaultFocus = true;
        video.gameObject.AddComponent<CanvasGroup>();
        var play = UIFactory.Image(video, "VideoIcon", UiSprites.Video, Palette.Ink);
        play.raycastTarget = false;
        play.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(60, 60));
        var coin = UIFactory.Image(video, "Coin", GameSprites.Coin, Color.white);
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(114, 0), new Vector2(62, 62));
        var amount = Label(video, "FreeCoinsAmount", "+0", 48, Palette.Ink);
        amount.alignment = TextAnchor.MiddleLeft;
        amount.rectTransform.Stretch(190, 0, 16, 0); // clear of the coin, which ends at 176
        amount.resizeTextForBestFit = true;
        amount.resizeTextMaxSize = 48;
        amount.resizeTextMinSize = 30;
        amount.gameObject.AddComponent<LabelCoin>();
        var bonus = video.gameObject.AddComponent<ButtonBonusCoin>();
        bonus.labelCoin = amount;
        listner.bonusCoin = bonus;
        return root;
    }

    /// <summary>The message after a purchase: the new car's picture and an Okay that removes the message for this visit.</summary>
    static UnlockMsgListner UnlockPanel(Canvas canvas)
    {
        var panel = Dialog(canvas, "UnlockMessagePanel", "NEW CAR UNLOCKED", new Vector2(900, 600), out var root);
        var listner = root.AddComponent<UnlockMsgListner>();
        var img = UIFactory.Image(panel, "UnlockedCarPicture", CarPictures.For(0), Color.white);
        img.raycastTarget = false;
        img.preserveAspect = true;
        img.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(520, 260));
        listner.img = img;
        listner.productImg = Enumerable.Range(0, Data.VehicleCatalog.All.Count).Select(CarPictures.For).ToArray();
        var okay = Palette.PlacedButton(panel, "UnlockOkayButton", "OKAY", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(320, 110), Palette.Go, listner.OnPress_Okay);
        okay.isBackButton = true;
        return listner;
    }

    /// <summary>The question before coins are spent on a car: its price and the balance after.</summary>
    static BuyConfirmListner BuyConfirmPanel(Canvas canvas)
    {
        var panel = Dialog(canvas, "BuyConfirmPanel", "BUY THIS CAR?", new Vector2(1000, 560), out var root);
        var listner = root.AddComponent<BuyConfirmListner>();
        var message = Label(panel, "BuyConfirmMessage", "", 42, Palette.Ink, FontStyle.Normal);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        message.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 25), new Vector2(900, 160));
        listner.message = message;
        var yes = Palette.PlacedButton(panel, "BuyConfirmYesButton", "BUY", new Vector2(0.5f, 0f), new Vector2(-180, 50), new Vector2(300, 110), Palette.Go, listner.OnPress_Yes);
        yes.defaultFocus = true;
        var no = Palette.PlacedButton(panel, "BuyConfirmNoButton", "CANCEL", new Vector2(0.5f, 0f), new Vector2(180, 50), new Vector2(300, 110), Color.Hex("#55606E"), listner.OnPress_No);
        no.isBackButton = true;
        return listner;
    }

    static GameObject QuitPanel(Canvas canvas)
    {
        var panel = Dialog(canvas, "QuitPanel", "QUIT", new Vector2(900, 480), out var root);
        var listner = root.AddComponent<QuitListner>();
        Label(panel, "Message", "Leave the game?", 44, Palette.Ink, FontStyle.Normal).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(800, 80));
        Palette.PlacedButton(panel, "QuitYesButton", "YES", new Vector2(0.5f, 0f), new Vector2(-180, 50), new Vector2(300, 110), Back, listner.OnPress_Yes);
        var no = Palette.PlacedButton(panel, "QuitNoButton", "NO", new Vector2(0.5f, 0f), new Vector2(180, 50), new Vector2(300, 110), Palette.Go, listner.OnPress_No);
        no.isBackButton = true;
        no.defaultFocus = true;
        return root;
    }
}
