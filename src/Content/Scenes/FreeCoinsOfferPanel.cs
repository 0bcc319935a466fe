using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Results;

namespace Content.Scenes;

/// <summary>
/// The shop's free coins: a FREE COINS button on the vehicle screen opens a small panel that offers
/// an amount for a short video. The game behind it stands still once the panel has been up for a
/// moment; WATCH (one press per showing) closes it and plays the video, NO THANKS just closes it.
/// </summary>
public static class FreeCoinsOfferPanel
{
    public const string Name = "FreeCoinsOfferPanel", Opener = "FreeCoinsOfferButton", Watch = "FreeCoinsWatchButton", Decline = "FreeCoinsNoButton", Amount = "FreeCoinsOfferAmount";

    public const string Heading = "FREE COINS", Message = "Watch a short video and these coins are yours.";

    public static GameObject Build(Canvas canvas, RectTransform shop)
    {
        var panel = MenuScene.Dialog(canvas, Name, Heading, new Vector2(1000, 600), out var root);
        var listner = root.AddComponent<WatchVideoListner>();
        listner.HeaderTxt = panel.transform.Find("Heading")?.GetComponent<Text>();
        var message = UIFactory.Text(panel, "Message", Message, 38, Palette.Ink);
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        message.raycastTarget = false;
        message.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(880, 110));
        listner.messageTxt = message;

        // the amount on offer, the coin beside it
        var offer = UIFactory.Rect(panel, "Offer").Place(new Vector2(0.5f, 0.5f), new Vector2(0, -25), new Vector2(420, 100));
        var coin = UIFactory.Image(offer, "Coin", GameSprites.Coin, Color.white);
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(84, 84)); // from 20 to 104
        var amount = UIFactory.Text(offer, Amount, "+0", 64, Palette.Accent, TextAnchor.MiddleLeft, FontStyle.Bold);
        amount.raycastTarget = false;
        amount.rectTransform.Stretch(124, 0, 0, 0);
        amount.gameObject.AddComponent<LabelCoin>();
        var bonus = offer.gameObject.AddComponent<ButtonBonusCoin>();
        bonus.labelCoin = amount;

        var no = Palette.PlacedButton(panel, Decline, "NO THANKS", new Vector2(0.5f, 0f), new Vector2(-220, 60), new Vector2(360, 110), Color.Hex("#55606E"), listner.OnPress_Okay);
        no.isBackButton = true;
        var watch = UIFactory.Button(panel, Watch, "WATCH", Palette.Go, new Vector2(360, 110), 44, Palette.Ink, UiSprites.Video);
        watch.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(220, 60), new Vector2(360, 110));
        watch.defaultFocus = true;
        // a press by pointer reaches the one-touch directly; Enter or a pad's A come through the button
        var once = watch.gameObject.AddComponent<UIButtonOneTouch>();
        watch.onClick.AddListener(() => once.OnPointerDown(null));
        var offerer = root.AddComponent<FreeCoinsOffer>();
        offerer.panel = listner;
        offerer.bonus = bonus;
        offerer.watch = once;

        var open = UIFactory.Button(shop, Opener, "FREE COINS", Palette.Go, new Vector2(400, 110), 36, Palette.Ink, UiSprites.Video);
        open.rectTransform.Place(new Vector2(0f, 0f), new Vector2(530, 100), new Vector2(400, 110)); // beside BACK
        open.onClick.AddListener(() =>
        {
            Game.Shell.MenuSounds.Play(s => s.buttonPress);
            root.SetActive(true);
        });
        return root;
    }
}
