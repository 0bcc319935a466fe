/*
 * Builds the vehicle screen in one pass and leaves its running to a VehicleSelectionListner placed
 * on the screen's own object. Build creates each widget, stores the ones the listener works with
 * in its fields, and points the buy, play, arrow and back buttons at its OnPress methods. The car
 * is not drawn here: the listener only receives the stand's transform. Nothing is returned, so
 * later changes go through the listener's fields or its Bought event.
 */
using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Menus;

namespace Content.Scenes;

/// <summary>The vehicle screen's layout: the car on the showroom stand in the middle, its card on the right, browsing arrows at the sides.</summary>
public static class MenuVehicleScreen
{
    /// <summary>
    /// Both trailing arguments may be left out: without unlockMessage a purchase shows no picture,
    /// while confirm is handed to the listener as it comes, null included.
    /// </summary>
    public static void Build(RectTransform screen, Text coins, Transform stand, UnlockMsgListner unlockMessage = null, BuyConfirmListner confirm = null)
    {
        var listner = screen.gameObject.AddComponent<VehicleSelectionListner>();
        listner.coinsTxt = coins;
        listner.vehicleSpawnPosition = stand;
        listner.confirm = confirm;

        var top = UIFactory.Image(screen, "TopShade", UiSprites.GradientDown, new Color(0f, 0f, 0f, 0.55f));
        top.raycastTarget = false;
        top.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1920, 260), new Vector2(0.5f, 1f));
        MenuScene.Heading(screen, "SELECT CAR");

        // Anchor and pivot are both the right edge's middle, so -60 is the margin and the card's
        // left edge lies 60 + 520 = 580 in from the right.
        var card = UIFactory.Rect(screen, "VehicleCard").Place(new Vector2(1f, 0.5f), new Vector2(-60, -30), new Vector2(520, 720), new Vector2(1f, 0.5f));
        var panel = UIFactory.Panel(card, "Panel", Palette.Panel, 0f, shadow: true);
        var name = UIFactory.Text(panel, "VehicleName", "", 60, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        name.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -65), new Vector2(460, 80));
        listner.vehicleName = name;

        string[] bars = { "TOP SPEED", "ACCELERATION", "HANDLING" };
        for (int i = 0; i < bars.Length; i++)
        {
            // Rows step down by 110: labels at -150, -260 and -370, each with its bar 45 lower, at
            // -195, -305 and -415.
            float y = -150 - i * 110;
            UIFactory.Text(panel, "AttributeLabel" + i, bars[i], 30, Color.Hex("#C9D6EA"), TextAnchor.MiddleLeft, FontStyle.Bold)
                .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(440, 40));
            var fill = UIFactory.ProgressBar(panel, "AttributeBar" + i, new Vector2(440, 34), Color.Hex("#0E1726"), Palette.Accent);
            // The returned fill sits inside the bar's frame, so the parent is placed to move the
            // whole bar; the fill itself goes to the listener.
            fill.transform.parent.GetComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, y - 45), new Vector2(440, 34));
            // The index ties a bar to its label, so reordering or adding a label must be matched
            // in the listener's array.
            listner.attributeFillImg[i] = fill;
        }

        var locked = UIFactory.Rect(panel, "LockPanel").Place(new Vector2(0.5f, 0f), new Vector2(0, 212), new Vector2(440, 52));
        var lockIcon = UIFactory.Image(locked, "LockIcon", UiSprites.Lock, Palette.Accent);
        lockIcon.raycastTarget = false;
        lockIcon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(46, 46));
        var lockWord = UIFactory.Text(locked, "LockWord", "LOCKED", 40, Palette.Accent, TextAnchor.MiddleLeft, FontStyle.Bold);
        lockWord.raycastTarget = false;
        // The icon ends at 40 + 23 = 63, so an inset of 90 keeps the word clear of it.
        lockWord.rectTransform.Stretch(90, 0, 0, 0);
        listner.lockPanel = locked.gameObject;

        // Shares its anchor, offset and size with the play button, so the two cover each other
        // exactly if both are active.
        var buy = Palette.PlacedButton(panel, "BuyVehicleButton", "", new Vector2(0.5f, 0f), new Vector2(0, 85), new Vector2(440, 120), Palette.Accent, listner.OnPress_UnlockVehicle);
        var coin = UIFactory.Image(buy, "CoinIcon", GameSprites.Coin, Color.white);
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(64, 64));
        var price = UIFactory.Text(buy, "VehiclePrice", "0", 54, Palette.Deep, TextAnchor.MiddleCenter, FontStyle.Bold);
        price.raycastTarget = false;
        price.rectTransform.Stretch(110, 0, 30, 0);
        listner.unlockVehicle = buy;
        // unlockBtn takes the coin icon's object; the button itself is in unlockVehicle.
        listner.unlockBtn = coin.gameObject;
        listner.vehicleCost = price;

        listner.play = Palette.PlacedButton(panel, "VehiclePlayButton", "PLAY", new Vector2(0.5f, 0f), new Vector2(0, 85), new Vector2(440, 120), Palette.Go, listner.OnPress_Play);
        listner.play.defaultFocus = true;
        buy.defaultFocus = true;
        // a purchase that went through shows the new car's picture (once per visit: Okay removes the message)
        listner.Bought += car =>
        {
            // The handler keeps its reference after the message is removed, hence the IsDestroyed
            // test beside the null one.
            if (unlockMessage == null || unlockMessage.IsDestroyed) return;
            unlockMessage.gameObject.SetActive(true);
            unlockMessage.EnableProduct(car);
        };

        var prev = UIFactory.IconButton(screen, "PrevVehicleButton", UiSprites.ArrowLeft, Palette.Panel, 140, Palette.Ink);
        prev.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(130, 0), new Vector2(140, 140));
        prev.onClick.AddListener(listner.OnPress_Prev);
        var next = UIFactory.IconButton(screen, "NextVehicleButton", UiSprites.ArrowRight, Palette.Panel, 140, Palette.Ink);
        // Centred 670 in and 140 wide, the arrow ends 600 from the right, 20 short of the card;
        // widening the card means moving it.
        next.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-670, 0), new Vector2(140, 140));
        next.onClick.AddListener(listner.OnPress_Next);

        Palette.PlacedButton(screen, "VehicleBackButton", "BACK", new Vector2(0f, 0f), new Vector2(170, 100), new Vector2(260, 110), MenuScene.Back, listner.OnPress_Back).isBackButton = true;
    }
}
