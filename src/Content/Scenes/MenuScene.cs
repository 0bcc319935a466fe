using System.Numerics;
using Content.Data;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Menus;
using Game.Modules;
using Game.Results;
using Game.Shell;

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

        var canvas = UIFactory.Canvas("MenuCanvas", 0);
        var stack = canvas.gameObject.AddComponent<UIManager>();

        var main = Screen(canvas, "MainMenuScreen", opaque: true);
        var modes = Screen(canvas, "ModeSelectionScreen", opaque: true);
        var levels = Screen(canvas, "LevelSelectionScreen", opaque: true);
        var vehicles = Screen(canvas, "VehicleSelectionScreen", opaque: false);
        var coins = CoinsBadge(canvas);

        var settings = SettingsPanel(canvas);
        var lowCoin = LowCoinPanel(canvas);
        var quit = QuitPanel(canvas);
        var daily = MenuDailyReward.Build(canvas);

        BuildMain(main, coins, stack, quit, daily);
        BuildModes(modes, coins);
        BuildLevels(levels, coins);
        MenuVehicleScreen.Build(vehicles, coins, stand);

        stack.uiList = new[] { main.gameObject, modes.gameObject, levels.gameObject, vehicles.gameObject };
        stack.Settings_Panel = settings;
        stack.LowCoinUnlockCar_Panel = lowCoin;
        foreach (var s in stack.uiList) s.SetActive(false);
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

    static Text CoinsBadge(Canvas canvas)
    {
        var frame = UIFactory.Rect(canvas, "CoinsPanel").Place(new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(340, 90), new Vector2(1f, 1f));
        var back = UIFactory.Image(frame, "Back", UiSprites.Pill, Palette.Panel, ImageType.Sliced);
        back.rectTransform.Stretch();
        UIFactory.Image(back, "CoinIcon", GameSprites.Coin, Color.white).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(56, 56));
        var text = UIFactory.Text(back, "CoinsText", "0", 46, Palette.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        text.rectTransform.Stretch(90, 0, 30, 0);
        text.gameObject.AddComponent<LabelCurrency>();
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

    static void BuildMain(RectTransform screen, Text coins, UIManager stack, GameObject quit, GameObject daily)
    {
        var listner = screen.gameObject.AddComponent<MainMenuListner>();
        listner.coinsTxt = coins;
        Palette.Title(screen, "Title", "STUNTLINE", 150, Palette.Ink)
            .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -230), new Vector2(1600, 200));
        Label(screen, "Tagline", "LOOPS  .  RAMPS  .  JUMPS", 40, Palette.Accent)
            .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -385), new Vector2(1200, 60));

        Palette.PlacedButton(screen, "PlayButton", "PLAY", new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(560, 150), Palette.Go, listner.OnPressButtonPlay);
        Palette.PlacedButton(screen, "ModesButton", "MODES", new Vector2(0.5f, 0.5f), new Vector2(-300, -210), new Vector2(420, 120), Palette.Accent, listner.OnPress_Next);
        Palette.PlacedButton(screen, "ShopButton", "GARAGE", new Vector2(0.5f, 0.5f), new Vector2(300, -210), new Vector2(420, 120), Color.Hex("#2D7FF9"), () =>
        {
            listner.On_Press_Shop();
            stack.ShowUI(stack.shopIndex);
        });
        var settings = UIFactory.Button(screen, "SettingsButton", "SETTINGS", Palette.Panel, new Vector2(360, 110), icon: UiSprites.Gear);
        settings.rectTransform.Place(new Vector2(0f, 0f), new Vector2(220, 110), new Vector2(360, 110));
        settings.onClick.AddListener(listner.OnPress_Settings);
        var rate = UIFactory.Button(screen, "RateButton", "RATE US", Palette.Panel, new Vector2(330, 110), icon: UiSprites.Star);
        rate.rectTransform.Place(new Vector2(0f, 0f), new Vector2(620, 110), new Vector2(330, 110));
        rate.onClick.AddListener(listner.OnPress_RateUs);
        var gift = UIFactory.Button(screen, "DailyGiftButton", "DAILY GIFT", Palette.Accent, new Vector2(400, 110), icon: UiSprites.Gift);
        gift.rectTransform.Place(new Vector2(0f, 1f), new Vector2(240, -110), new Vector2(400, 110));
        gift.onClick.AddListener(daily.GetComponent<DailyRewardListner>().OnPress_Open);
        var countdown = Label(screen, "DailyRewardTimeText", DailyRewardHandler.ReadyText, 40, Palette.Ink);
        countdown.rectTransform.Place(new Vector2(0f, 1f), new Vector2(240, -205), new Vector2(400, 60));
        countdown.gameObject.AddComponent<DailyRewardHandler>().dailyRewardTimeTxt = countdown;
        Palette.PlacedButton(screen, "QuitButton", "QUIT", new Vector2(1f, 0f), new Vector2(-170, 110), new Vector2(260, 110), Back, () =>
        {
            listner.OnPress_Quit();
            quit.SetActive(true);
        });
    }

    static void BuildModes(RectTransform screen, Text coins)
    {
        var listner = screen.gameObject.AddComponent<ModeSelectionListner>();
        listner.coinstext = coins;
        Heading(screen, "SELECT MODE");
        var content = UIFactory.Rect(screen, "Modes").Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1560, 640));
        listner.content = content.transform;
        var blurbs = new[] { "Learn the ropes", "The big tracks", "How far can you go?", "", "Traffic and speed", "Drive as you like" };
        for (int m = 0; m < AuthoredRecord.ModeNames.Length; m++)
        {
            int mode = m;
            var pos = new Vector2(-520 + 520 * (m % 3), m < 3 ? 160 : -160);
            var tile = Palette.PlacedButton(content, "ModeTile" + m, "", new Vector2(0.5f, 0.5f), pos, new Vector2(480, 290), Tile, () => listner.OnPress_Mode(mode));
            TileLook(tile);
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
            bool comingSoon = m == 3;
            var lockObj = LockOverlay(tile, "ModeLock" + m, comingSoon ? "COMING SOON" : "LOCKED",
                comingSoon ? btn.OnPress_ChapterLock_ComingSoon : listner.OnPress_ModeLockButton);
            btn.lockObj = lockObj;
            listner.Locked.Add(lockObj);
        }
        Palette.PlacedButton(screen, "ModeBackButton", "BACK", new Vector2(0f, 0f), new Vector2(170, 100), new Vector2(260, 110), Back, listner.OnPress_Back);
    }

    static void TileLook(Button tile)
    {
        var look = tile.GetComponent<Image>();
        look.sprite = UiSprites.RoundedPanel;
        look.pixelsPerUnitMultiplier = 1f;
    }

    /// <summary>A dark cover over a tile with a lock and a word; it takes the tile's presses.</summary>
    static GameObject LockOverlay(Component tile, string name, string word, Action onPress)
    {
        var cover = UIFactory.Image(tile, name, UiSprites.RoundedPanel, Color.Hex("#05080EE0"), ImageType.Sliced);
        cover.rectTransform.Stretch();
        var b = cover.gameObject.AddComponent<Button>();
        b.targetGraphic = cover;
        b.onClick.AddListener(onPress);
        var icon = UIFactory.Image(cover, "LockIcon", UiSprites.Lock, Palette.Ink);
        icon.raycastTarget = false;
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(80, 80));
        if (word != null) Label(cover, "Word", word, 36, Palette.Accent).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(400, 50));
        else icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 45), new Vector2(96, 96));
        return cover.gameObject;
    }

    static void BuildLevels(RectTransform screen, Text coins)
    {
        var listner = screen.gameObject.AddComponent<LevelSelectionListner>();
        listner.coinsTxt = coins;
        Heading(screen, "SELECT LEVEL");
        var content = UIFactory.Rect(screen, "Levels").Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1640, 660));
        listner.content = content.transform;
        int most = AuthoredRecord.LevelCounts.Max();
        for (int l = 0; l < most; l++)
        {
            int n = l + 1;
            var pos = new Vector2(-615 + 410 * (l % 4), l < 4 ? 160 : -160);
            var tile = UIFactory.Rect(content, "LevelTile" + n).Place(new Vector2(0.5f, 0.5f), pos, new Vector2(379, 290));
            var tb = tile.gameObject.AddComponent<LevelButtonListner>();
            var marker = UIFactory.Image(tile, "Selected", UiSprites.RoundedOutline, Palette.Accent, ImageType.Sliced);
            marker.raycastTarget = false;
            marker.rectTransform.Stretch(-8, -8, -8, -8);
            var button = UIFactory.Button(tile, "LevelButton" + n, "", Tile, new Vector2(379, 290));
            button.rectTransform.Stretch();
            TileLook(button);
            button.onClick.AddListener(tb.OnPress_LevelButton);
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
            var cover = LockOverlay(tile, "LevelLock" + n, null, tb.OnPress_LevelLockButton);
            cover.GetComponent<Image>().color = Color.Hex("#05080EDD");
            tb.lockObj = cover;
        }
        Palette.PlacedButton(screen, "LevelBackButton", "BACK", new Vector2(0f, 0f), new Vector2(170, 100), new Vector2(260, 110), Back, listner.OnPress_Back);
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

    static GameObject SettingsPanel(Canvas canvas)
    {
        var panel = Dialog(canvas, "SettingsPanel", "SETTINGS", new Vector2(900, 560), out var root);
        var listner = root.AddComponent<SettingsListner>();
        UIFactory.Text(panel, "MusicLabel", "MUSIC", 48, Palette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-150, 70), new Vector2(400, 80));
        var music = UIFactory.Switch(panel, "MusicSwitch", new Vector2(170, 80), Palette.Go, Color.Hex("#55606E"));
        music.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(230, 70), new Vector2(170, 80));
        music.onValueChanged.AddListener(listner.OnMusicChanged);
        UIFactory.Text(panel, "SoundLabel", "SOUND", 48, Palette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-150, -50), new Vector2(400, 80));
        var sound = UIFactory.Switch(panel, "SoundSwitch", new Vector2(170, 80), Palette.Go, Color.Hex("#55606E"));
        sound.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(230, -50), new Vector2(170, 80));
        sound.onValueChanged.AddListener(listner.OnSoundChanged);
        listner.musicToggle = music;
        listner.soundToggle = sound;
        Palette.PlacedButton(panel, "SettingsCloseButton", "OKAY", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(320, 110), Palette.Go, listner.OnPress_Close);
        return root;
    }

    static GameObject LowCoinPanel(Canvas canvas)
    {
        var panel = Dialog(canvas, "LowCoinPanel", "NOT ENOUGH COINS", new Vector2(1000, 640), out var root);
        var listner = root.AddComponent<LowCoinVehicleBuy>();
        UIFactory.Image(panel, "CoinIcon", GameSprites.Coin, Color.white).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(110, 110));
        var note = UIFactory.Text(panel, "Message", "This car costs more coins than you have. Win levels and collect coins on the track to earn more.", 36, Palette.Ink);
        note.horizontalOverflow = HorizontalWrapMode.Wrap;
        note.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -15), new Vector2(860, 120));
        Palette.PlacedButton(panel, "LowCoinCloseButton", "OKAY", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(320, 110), Palette.Go, listner.OnPress_Close);
        return root;
    }

    static GameObject QuitPanel(Canvas canvas)
    {
        var panel = Dialog(canvas, "QuitPanel", "QUIT", new Vector2(900, 480), out var root);
        var listner = root.AddComponent<QuitListner>();
        Label(panel, "Message", "Leave the game?", 44, Palette.Ink, FontStyle.Normal).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(800, 80));
        Palette.PlacedButton(panel, "QuitYesButton", "YES", new Vector2(0.5f, 0f), new Vector2(-180, 50), new Vector2(300, 110), Back, listner.OnPress_Yes);
        Palette.PlacedButton(panel, "QuitNoButton", "NO", new Vector2(0.5f, 0f), new Vector2(180, 50), new Vector2(300, 110), Palette.Go, listner.OnPress_No);
        return root;
    }
}
