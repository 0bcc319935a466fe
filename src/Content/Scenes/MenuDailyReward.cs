/*
 * Builds the daily gift dialog and fills in the references its DailyRewardListner works with.
 * Build creates the dialog, lays a row of day tiles from DailyRewardTable, and passes the vehicle
 * days' pictures and objects to the listener; DayTile makes one tile with its own
 * DailyRewardBtnListner. The three vehicle days are matched by position across VehicleDays,
 * VehicleNumbers and the listener's numbered slots. The code sets only the starting look, and
 * claiming, closing and the video go to the listener's press handlers.
 */
using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Menus;
using Game.Progress;
using Game.Results;

namespace Content.Scenes;

/// <summary>
/// The daily gift panel: seven day tiles in a row (claimed, claim and locked looks; the vehicle days
/// show the car's name over a gift picture instead of coins), the coin balance, and the claim, close
/// and next-day video buttons.
/// </summary>
public static class MenuDailyReward
{
    /// <summary>
    /// Seven tiles and six gaps take 7 * 230 + 6 * 20 = 1730 units, which fits the 1820-unit
    /// dialog; check that sum before widening either.
    /// </summary>
    public const int TileWidth = 230, TileSpacing = 20, TileHeight = 380;
    /// <summary>The day indexes of the three vehicle days.</summary>
    static readonly int[] VehicleDays = { 1, 3, 5 };
    /// <summary>
    /// Runs parallel to VehicleDays: entry k is the vehicle given on day index VehicleDays[k].
    /// Reordering one array without the other gives the wrong car on a day.
    /// </summary>
    static readonly int[] VehicleNumbers = { DailyRewardTable.Firstdynamicreward, DailyRewardTable.Seconndynamicreward, DailyRewardTable.Thirddynamicreward };

    static readonly Color TileBack = Color.Hex("#22385AF0");
    static readonly Color ClaimedTint = Color.Hex("#05080EB0");

    public static GameObject Build(Canvas canvas)
    {
        var panel = MenuScene.Dialog(canvas, "DailyRewardPanel", "DAILY GIFT", new Vector2(1820, 800), out var root);
        var listner = root.AddComponent<DailyRewardListner>();
        // The listener gets the same width and spacing that place the tiles below, so both keep to
        // one set of numbers.
        listner.tileWidth = TileWidth;
        listner.tileSpacing = TileSpacing;
        // These are zero-based indexes, so 1, 3 and 5 are the tiles headed DAY 2, DAY 4 and DAY 6.
        listner.dynamicRewardDay1 = VehicleDays[0];
        listner.dynamicRewardDay2 = VehicleDays[1];
        listner.dynamicRewardDay3 = VehicleDays[2];
        // Indexed by vehicle number, not by day, so each vehicle number must lie between 0 and 7
        // or the assignment throws. Slots of other vehicles stay null.
        var pictures = new Sprite[8];
        foreach (var v in VehicleNumbers) pictures[v] = CarPictures.For(v);
        listner.dynamicRewardImages = pictures;

        var badge = UIFactory.Rect(panel, "DailyRewardCoins").Place(new Vector2(1f, 1f), new Vector2(-200, -70), new Vector2(300, 70));
        UIFactory.Image(badge, "CoinIcon", GameSprites.Coin, Color.white).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(35, 0), new Vector2(56, 56));
        var coins = UIFactory.Text(badge, "DailyRewardCoinsText", "0", 40, Palette.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        coins.rectTransform.Stretch(80, 0, 10, 0);
        listner.coinsTxt = coins;

        var row = UIFactory.Rect(panel, "DayTiles").Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(7 * TileWidth + 6 * TileSpacing, TileHeight));
        // The listener gets the row and not the single tiles. The loop adds them in day order and
        // the row has no other children, so a tile's child index equals its day index.
        listner.buttonsParent = row.transform;
        for (int i = 0; i < DailyRewardTable.dailyReward.Length; i++)
        {
            // k is the vehicle slot, or -1 on a coin day. Day index 3 gives k = 1, so the tile
            // shows VehicleNumbers[1] and fills the listener's second set of fields; day index 2
            // gives -1, so the tile gets no vehicle and fills none.
            int k = Array.IndexOf(VehicleDays, i);
            var tile = DayTile(row, i, k >= 0 ? VehicleNumbers[k] : -1, out var picture, out var deco, out var coinDeco);
            if (k == 0) { listner.dynamicRewardImg1 = picture; listner.dynamicRewardObj1 = deco; listner.inPlaceOfDynamicRewardObj1 = coinDeco; }
            if (k == 1) { listner.dynamicRewardImg2 = picture; listner.dynamicRewardObj2 = deco; listner.inPlaceOfDynamicRewardObj2 = coinDeco; }
            if (k == 2) { listner.dynamicRewardImg3 = picture; listner.dynamicRewardObj3 = deco; listner.inPlaceOfDynamicRewardObj3 = coinDeco; }
            tile.IsDynamicRewrad = k >= 0;
        }

        listner.claimBtn = Palette.PlacedButton(panel, "DailyRewardClaimButton", "CLAIM", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(380, 110), Palette.Go, listner.OnPress_Claim).gameObject;
        // CLOSE has the same place and size as CLAIM, so only one of them can be usable at a time;
        // the listener holds both objects to switch between them.
        listner.closeBtn = Palette.PlacedButton(panel, "DailyRewardCloseButton", "CLOSE", new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(380, 110), MenuScene.Back, listner.OnPress_Close).gameObject;
        listner.closeBtn.GetComponent<Button>().isBackButton = true;
        var video = UIFactory.Button(panel, "DailyRewardVideoButton", "NEXT GIFT NOW", Color.Hex("#2D7FF9"), new Vector2(360, 110), icon: UiSprites.Video);
        video.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-250, 70), new Vector2(360, 110));
        video.onClick.AddListener(listner.OnPress_WatchVideo);
        // Starts hidden; the listener holds the object and can bring it up.
        video.gameObject.SetActive(false);
        listner.nextDayRewardVideoBtn = video.gameObject;
        return root;
    }

    /// <summary>
    /// Makes one tile for a zero-based day. A negative vehicle means a coin day, and then picture
    /// and deco come back null, while coinDeco is set for both kinds.
    /// </summary>
    static DailyRewardBtnListner DayTile(RectTransform row, int day, int vehicle, out Image picture, out GameObject deco, out GameObject coinDeco)
    {
        // Finds the tile's centre measured from the row's centre, so the row must already have its
        // size. With a width of 1730, day 0 lands at -865 + 115 = -750, each further day adds 250,
        // and day 3 sits at 0.
        float x = -(row.sizeDelta.X / 2f) + TileWidth / 2f + day * (TileWidth + TileSpacing);
        var tile = UIFactory.Image(row, "DayTile" + (day + 1), UiSprites.RoundedPanel, TileBack, ImageType.Sliced);
        tile.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(TileWidth, TileHeight));
        var t = tile.gameObject.AddComponent<DailyRewardBtnListner>();

        var glow = UIFactory.Image(tile, "ClaimNow", UiSprites.RoundedOutline, Palette.Go, ImageType.Sliced);
        glow.raycastTarget = false;
        // Negative insets push the outline 8 units past each edge. Neighbouring outlines then use
        // 16 of the 20 units of spacing and do not touch.
        glow.rectTransform.Stretch(-8, -8, -8, -8);
        t.claimNowObj = glow.gameObject;

        Text(tile, "Day", "DAY " + (day + 1), 40, Palette.Accent).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(TileWidth - 20, 60));

        var coinIcon = UIFactory.Image(tile, "CoinPicture", GameSprites.Coin, Color.white);
        coinIcon.raycastTarget = false;
        coinIcon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 45), new Vector2(110, 110));
        coinDeco = coinIcon.gameObject;
        picture = null;
        deco = null;
        if (vehicle >= 0)
        {
            var car = UIFactory.Rect(tile, "VehicleReward");
            car.Stretch();
            picture = UIFactory.Image(car, "VehiclePicture", CarPictures.For(vehicle), Color.white);
            picture.raycastTarget = false;
            picture.preserveAspect = true;
            picture.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 45), new Vector2(TileWidth - 24, 120));
            deco = car.gameObject;
            // The car stands in the same spot as the coin, so it starts hidden and the coin shows
            // first. Hiding the parent hides the picture with it.
            deco.SetActive(false);
        }

        // Created after the day heading and the gift picture but before the two bars, so the tint
        // and tick cover the former while the amount and status stay readable on top.
        var claimed = UIFactory.Image(tile, "Claimed", UiSprites.RoundedPanel, ClaimedTint, ImageType.Sliced);
        claimed.raycastTarget = false;
        claimed.rectTransform.Stretch();
        var tick = UIFactory.Image(claimed, "Tick", UiSprites.Check, Palette.Go);
        tick.raycastTarget = false;
        tick.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(110, 110));
        claimed.gameObject.SetActive(false);
        t.claimedImg = claimed.gameObject;

        var coinsBar = UIFactory.Image(tile, "CoinsBar", UiSprites.Pill, Palette.Panel, ImageType.Sliced);
        coinsBar.raycastTarget = false;
        coinsBar.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(TileWidth - 30, 56));
        t.coinsTxtbar = coinsBar.gameObject;
        if (vehicle >= 0) // a vehicle day's car name stands where the coin amount would
        {
            // The record is looked up by vehicle number, and a missing record or name falls back
            // to CAR. Invariant upper case keeps the text the same under any system language.
            var record = Resources.Require<GunSelection_Gun>(GunSelection_Gun.RecordPath(vehicle), "the daily gift panel");
            Text(tile, "VehicleName", (record?.name ?? "CAR").ToUpperInvariant(), 28, Palette.Accent).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(TileWidth - 30, 56));
        }
        else
        {
            // Only a coin day sets the tile's coinsTxt. On a vehicle day the name text is not
            // handed to the tile, so check for the kind of day before writing an amount.
            t.coinsTxt = Text(tile, "CoinsText", DailyRewardTable.dailyReward[day] + "Coins", 30, Palette.Ink);
            t.coinsTxt.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(TileWidth - 30, 56));
        }

        var statusBar = UIFactory.Image(tile, "StatusBar", UiSprites.Pill, Color.Hex("#0E1726"), ImageType.Sliced);
        statusBar.raycastTarget = false;
        statusBar.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(TileWidth - 30, 60));
        t.statusbar = statusBar.gameObject;
        t.statusTxt = Text(tile, "StatusText", "Locked", 34, Palette.Ink);
        t.statusTxt.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(TileWidth - 30, 60));

        return t;
    }

    /// <summary>
    /// Shared look for the tile's texts: bold, centred and letting presses through to what lies
    /// behind.
    /// </summary>
    static Text Text(Component parent, string name, string text, int size, Color color)
    {
        var t = UIFactory.Text(parent, name, text, size, color, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.raycastTarget = false;
        return t;
    }
}
