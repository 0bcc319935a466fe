/*
 * Builds the whole ad layer in code. Build paints the car art first, because CarArt fetches those
 * sprites by name, then makes one root object carrying the manager and the placeholder network,
 * and hangs a canvas under it for the banners, the overlay, the native cards, the interstitial and
 * the rewarded video. The builders hand their finished objects to fields of the manager or the
 * network and leave them switched off, so nothing shows until one of those two turns it on. The
 * small helpers at the end are shared by the builders, and the colours and wheel positions are
 * shared constants, so a change there shows in several ads at once.
 */
using System.Numerics;
using Content.Data;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Services.Ads;

namespace Content.Scenes;

/// <summary>
/// The ad layer of the desktop game and its placeholder ads, drawn in the game's own look above
/// everything else and kept across scene loads: the full-screen "Advertisement" (a car from the
/// shop and a stunt tip), the rewarded video with its two ways out, native cards at the top, the
/// bottom and the left, the banners and their strips, and the native overlay with its countdown.
/// </summary>
public static class AdPlaceholders
{
    // names the tests press, and the overlay's parts
    public const string InterstitialPanel = "AdInterstitial";
    public const string InterstitialClose = "AdInterstitialClose";
    public const string RewardPanel = "AdReward";
    public const string RewardClose = "AdRewardClose";
    public const string RewardSkip = "AdRewardSkip";
    public const string NativeOverlay = "AdNativeOverlay";
    /// <summary>
    /// The object's name differs from the constant's, so look it up through the constant and not by
    /// a guessed string.
    /// </summary>
    public const string NativeOverlayClose = "AdNativeClose";

    // above the HUD, the dialogs and the loading overlay (1000)
    const int BannerOrder = 1100, OverlayOrder = 1200, NativeOrder = 1300, RewardOrder = 1400, FullScreenOrder = 1450;

    static readonly Color Backdrop = Color.Hex("#0A1220");
    static readonly Color Soft = Color.Hex("#B8C4D6");
    static readonly Color Card = Color.Hex("#1B2A41");
    /// <summary>
    /// The last two hex digits are the opacity: 26 is 38 of 255, so the outline is about 15 per
    /// cent white.
    /// </summary>
    static readonly Color Edge = Color.Hex("#FFFFFF26");
    static readonly Color Muted = Color.Hex("#4A5568");

    /// <summary>
    /// BuildInterstitial passes these to the card. A new tip has to fit, wrapped at size 34, in the
    /// tip bar's text box: 1640 less 340 on the left and 50 on the right is 1250 wide, and 130
    /// high.
    /// </summary>
    static readonly string[] Tips =
    {
        "Hit a rotation ramp flat out: the spin needs the speed to finish before you land.",
        "Let go of the gas in the air. The car steadies itself over an air zone.",
        "Save the nitrous for the straight before a loop, then keep it pinned all the way round.",
        "Missed the landing? The last save point you drove through puts you back on the track.",
        "Space is the handbrake: tap it to tuck the back end in before a tight curve.",
        "Downforce zones glue you to the road: trust them, and stay on the gas through the loop.",
    };

    /// <summary>Builds the persistent ad layer with the desktop network. Call while the first scene is built.</summary>
    public static AdManager Build()
    {
        // This must come before the builders below: the interstitial, the reward panel and the
        // native cards all ask for the car sprites by name while they are being built.
        DefineArt();
        var root = new GameObject("Ads");
        var manager = root.AddComponent<AdManager>();
        var network = root.AddComponent<EditorAdNetwork>();
        // One network object fills both roles, so the manager reaches the same placeholders
        // through either field. FirstScene applies the network chosen in the settings after Build
        // has returned, when these fields are already set.
        manager.baseNetwork = network;
        manager.editorNetwork = network;
        manager.GameOrient = GameOrient.Landscape;

        // Strips and banners share this canvas, and the strips are made first so that the banners
        // lie over them. The strips belong to the manager and the banners to the network.
        var banners = UIFactory.Canvas("AdBanners", BannerOrder, root.transform);
        manager.bannerHolderTop = Strip(banners, "BannerStripTop", top: true);
        manager.bannerHolderBottom = Strip(banners, "BannerStripBottom", top: false);
        network.bannerTop = Banner(banners, "AdBannerTop", top: true);
        network.bannerBottom = Banner(banners, "AdBannerBottom", top: false);

        BuildOverlay(root, manager);

        var natives = UIFactory.Canvas("AdNatives", NativeOrder, root.transform);
        // The three cards use the same point as anchor and pivot, so the position reads as a gap
        // from the screen's edge: 40 from the left here, 40 from the top and 50 from the bottom
        // for the next two.
        network.nativeLeft = Native(natives, "AdNativeLeft", new Vector2(0f, 0.5f), new Vector2(40, 0), new Vector2(420, 860), new Vector2(0f, 0.5f), tall: true);
        network.nativeTop = Native(natives, "AdNativeTop", new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(1500, 300), new Vector2(0.5f, 1f), tall: false);
        network.nativeBottom = Native(natives, "AdNativeBottom", new Vector2(0.5f, 0f), new Vector2(0, 50), new Vector2(1640, 400), new Vector2(0.5f, 0f), tall: false);

        BuildInterstitial(root, network);
        BuildReward(root, network);
        return manager;
    }

    // ---- the full-screen "Advertisement" ----

    static void BuildInterstitial(GameObject root, EditorAdNetwork network)
    {
        // At 1450 this has the highest order of the ad canvases, so it covers the rewarded video
        // as well if both are up.
        var canvas = UIFactory.Canvas(InterstitialPanel, FullScreenOrder, root.transform);
        UIFactory.Image(canvas, "Backdrop", UiSprites.White, Backdrop).rectTransform.Stretch(); // takes every press meant for the game
        Decoration(UIFactory.Image(canvas, "Glow", UiSprites.GradientDown, Color.Hex("#2C6BD655"))).rectTransform.Stretch();
        Tag(canvas, "ADVERTISEMENT");

        var close = UIFactory.IconButton(canvas, InterstitialClose, UiSprites.Cross, Color.Hex("#FFFFFF22"), 104, Palette.Ink);
        close.isBackButton = true; // Esc or gamepad B closes it, as Enter or A does
        close.defaultFocus = true;
        close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-84, -84), new Vector2(104, 104));

        // The labels below are made with empty text and handed to this component, which gets the
        // data for them at the end of the method. A new label needs both its reference and its
        // data here.
        var card = canvas.gameObject.AddComponent<PlaceholderCard>();
        var stage = UIFactory.Rect(canvas, "Stage").Place(new Vector2(0.5f, 0.5f), new Vector2(-400, 60), new Vector2(900, 520));
        Decoration(UIFactory.Image(stage, "Spot", UiSprites.Glow, Color.Hex("#FFB02040"))).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 420));
        // Made after the glow and before the car, so that the shadow lies between them.
        Decoration(UIFactory.Image(stage, "Floor", UiSprites.Pill, Color.Hex("#00000066"), ImageType.Sliced)).rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(760, 40));
        // CarArt returns the body image. A tint set on it paints the body and leaves the wheels, a
        // separate white image, as they are.
        card.art = CarArt(stage, new Vector2(0, -20), 820f);

        var column = UIFactory.Rect(canvas, "Pitch").Place(new Vector2(0.5f, 0.5f), new Vector2(440, 60), new Vector2(760, 560));
        Label(column, "Kicker", "NEW IN THE GARAGE", 34, Palette.Accent, 0, 220, 760, 50, FontStyle.Bold, TextAnchor.MiddleLeft);
        card.title = Palette.Title(column, "CarName", "", 120, Palette.Ink);
        // The kicker, name and pitch boxes are all 760 wide and centred in the column, so left
        // alignment in all three gives them one common left edge.
        card.title.alignment = TextAnchor.MiddleLeft;
        card.title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(760, 150));
        card.body = Label(column, "PitchText", "", 38, Soft, 0, -10, 760, 130, FontStyle.Normal, TextAnchor.MiddleLeft);
        card.body.horizontalOverflow = HorizontalWrapMode.Wrap;
        var priceRow = UIFactory.Image(column, "Price", UiSprites.Pill, Palette.Panel, ImageType.Sliced);
        Decoration(priceRow).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0, -150), new Vector2(330, 90), new Vector2(0f, 0.5f));
        Decoration(UIFactory.Image(priceRow, "Coin", GameSprites.Coin, Color.white)).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(58, 58));
        card.price = UIFactory.Text(priceRow, "PriceText", "", 48, Palette.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        card.price.rectTransform.Stretch(90, 0, 36, 0);
        UIFactory.Text(column, "Where", "in the shop of the vehicle screen", 28, Soft, TextAnchor.MiddleLeft)
            .rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(360, -150), new Vector2(400, 50), new Vector2(0f, 0.5f));

        var tipBar = UIFactory.Image(canvas, "TipBar", UiSprites.RoundedPanel, Palette.Panel, ImageType.Sliced);
        Decoration(tipBar).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(1640, 130), new Vector2(0.5f, 0f));
        Decoration(UIFactory.Image(tipBar, "Star", UiSprites.Star, Palette.Accent)).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(64, 0), new Vector2(52, 52));
        // Stretch takes insets from the edges, left first and right third. In the 1640 wide bar
        // the label runs from 120 to 1640 - 1300 = 340, which is just where the tip text starts,
        // so change the two together.
        UIFactory.Text(tipBar, "TipLabel", "STUNT TIP", 32, Palette.Accent, TextAnchor.MiddleLeft, FontStyle.Bold).rectTransform.Stretch(120, 0, 1300, 0);
        card.tip = UIFactory.Text(tipBar, "TipText", "", 34, Palette.Ink, TextAnchor.MiddleLeft);
        card.tip.rectTransform.Stretch(340, 0, 50, 0);
        card.tip.horizontalOverflow = HorizontalWrapMode.Wrap;

        // The catalogue index is paired with the car before the free cars are filtered out,
        // because the ownership record goes by catalogue index. If entry 0 is free and entry 1 has
        // a price, the first advertised car is forSale[0] with i = 1.
        var forSale = VehicleCatalog.All.Select((v, i) => (v, i)).Where(e => e.v.Price > 0).ToArray();
        // Keeps the order of forSale, so the number given to skip means the same car as in the
        // arrays below.
        var cars = forSale.Select(e => e.v).ToArray();
        // a car the player owns is not advertised
        card.skip = i =>
        {
            // Read anew on each call, so a car bought during the run counts as owned the next
            // time. Without a database there is no record, and no car is skipped.
            var owned = Game.Common.Toolbox.DB?.prefs.vehiclesUnlocked;
            int car = forSale[i].i;
            // A record shorter than the catalogue counts the cars beyond its end as not owned,
            // instead of failing on the index.
            return owned != null && car < owned.Length && owned[car];
        };
        card.noneTitle = "ALL YOURS";
        card.noneBody = "Every car in the garage is yours. Now set the records with them.";
        // Titles, bodies, prices and tints are parallel arrays: entry n in each describes the same
        // car. Build them all from cars, or a name would appear with another car's price.
        card.titles = cars.Select(v => v.Name).ToArray();
        card.bodies = cars.Select(Pitch).ToArray();
        // The fixed culture keeps the digits grouped the same way on every system language: 12500
        // becomes "12,500".
        card.prices = cars.Select(v => v.Price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        card.tints = cars.Select(v => v.Look.body).ToArray();
        card.tips = Tips;

        network.panelInterstitial = canvas.gameObject;
        network.buttonCloseInterstitial = close;
        canvas.gameObject.SetActive(false);
    }

    /// <summary>
    /// The format rounds to whole numbers. A van with a top speed of 139.6 and a torque of 320
    /// reads "A van with a 140 km/h top end and 320 N·m to throw it off the ramps."
    /// </summary>
    static string Pitch(VehicleEntry v) =>
        $"{StyleName(v.Look.shape)} with a {v.TopSpeed:0} km/h top end and {v.EngineTorque:0} N·m to throw it off the ramps.";

    /// <summary>
    /// The names open the sentence in Pitch, so they start with a capital and bring their own
    /// article. A shape without an arm here is advertised as a hatchback, so a new shape needs its
    /// own line.
    /// </summary>
    static string StyleName(VehicleKit.VehicleShape shape) => shape switch
    {
        VehicleKit.VehicleShape.Pickup => "A pickup",
        VehicleKit.VehicleShape.Van => "A van",
        VehicleKit.VehicleShape.Muscle => "Muscle",
        VehicleKit.VehicleShape.Rally => "A rally car",
        VehicleKit.VehicleShape.Sports => "A sports car",
        VehicleKit.VehicleShape.Wedge => "A wedge",
        VehicleKit.VehicleShape.Coupe => "A coupe",
        _ => "A hatchback",
    };

    // ---- the rewarded video ----

    static void BuildReward(GameObject root, EditorAdNetwork network)
    {
        var canvas = UIFactory.Canvas(RewardPanel, RewardOrder, root.transform);
        // Unlike the decorations, the backdrop keeps its raycast target on, so presses beside the
        // buttons stop here.
        UIFactory.Image(canvas, "Backdrop", UiSprites.White, Color.Hex("#05080E")).rectTransform.Stretch();
        Tag(canvas, "REWARDED VIDEO");

        var frame = UIFactory.Rect(canvas, "Video").Place(new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(1280, 620));
        UIFactory.Panel(frame, "Screen", Card, shadow: true).raycastTarget = false;
        Decoration(UIFactory.Image(frame, "Sky", UiSprites.GradientDown, Color.Hex("#3D8BFF66"))).rectTransform.Stretch(8, 8, 8, 8);
        // 1264 is the frame's 1280 less the 8 the sky leaves free on both sides. The road reaches
        // from 90 to 180 above the frame's bottom, and the line from 132 to 138 runs along its
        // middle.
        Decoration(UIFactory.Image(frame, "Road", UiSprites.White, Color.Hex("#2A3344"))).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(1264, 90), new Vector2(0.5f, 0f));
        Decoration(UIFactory.Image(frame, "Line", UiSprites.White, Color.Hex("#FFB02099"))).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 132), new Vector2(1264, 6), new Vector2(0.5f, 0f));
        // The car stands on the line by arithmetic: at 640 wide it is 240 high and its lower edge
        // is at 310 - 60 - 120 = 130. The tyres start 6 art pixels up, 7.5 at this scale, so they
        // touch at about 137. A new width or position needs this worked out again.
        var car = CarArt(frame, new Vector2(-40, -60), 640f);
        // Takes the paint of the last car in the catalogue, which must therefore have at least one
        // entry.
        car.color = VehicleCatalog.All[^1].Look.body;
        Palette.Title(frame, "Headline", "WATCH. EARN. DRIVE.", 72, Palette.Ink).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(1200, 100));

        var scrub = UIFactory.ProgressBar(frame, "Progress", new Vector2(1180, 14), Color.Hex("#FFFFFF22"), Palette.Accent, 0f, 3f);
        scrub.raycastTarget = false;
        scrub.fillDirection = FillDirection.Right;
        // ProgressBar returns the moving fill, so the bar as a whole is moved through the fill's
        // parent.
        scrub.rectTransform.parentRect.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(1180, 14), new Vector2(0.5f, 0f));

        // the bar plays the video's time; at its end the line says to close it
        var promise = Label(canvas, "Promise", "", 36, Soft, 0, -270, 1400, 60, FontStyle.Normal);
        var video = canvas.gameObject.AddComponent<Game.Services.Ads.PlaceholderVideo>();
        video.bar = scrub;
        video.line = promise;
        video.playingLine = "Watch to the end and the reward is yours. Skip it and nothing is paid.";
        video.endedLine = "The video is over: close it and the reward is yours.";

        // The buttons sit side by side: this one covers -470 to -130 from the middle and the next
        // -110 to 410, which leaves a gap of 20.
        var skip = Palette.PlacedButton(canvas, RewardSkip, "SKIP", new Vector2(0.5f, 0f), new Vector2(-300, 130), new Vector2(340, 110), Muted);
        var claim = Palette.PlacedButton(canvas, RewardClose, "CLOSE (REWARD)", new Vector2(0.5f, 0f), new Vector2(150, 130), new Vector2(520, 110), Palette.Go);
        // Here the confirm and back keys part ways: confirm goes to the reward button and back
        // goes to SKIP. On the other two full-screen panels a single close button takes both.
        claim.defaultFocus = true;
        skip.isBackButton = true;

        network.panelReward = canvas.gameObject;
        network.buttonCloseReward = claim;
        network.buttonSkipReward = skip;
        canvas.gameObject.SetActive(false);
    }

    // ---- the native overlay of the ad layer ----

    static void BuildOverlay(GameObject root, AdManager manager)
    {
        var canvas = UIFactory.Canvas(NativeOverlay, OverlayOrder, root.transform);
        UIFactory.Image(canvas, "Backdrop", UiSprites.White, Backdrop).rectTransform.Stretch();
        Decoration(UIFactory.Image(canvas, "Glow", UiSprites.GradientDown, Color.Hex("#27AE6033"))).rectTransform.Stretch();
        Tag(canvas, "SPONSORED");
        Palette.Title(canvas, "Title", "STUNTLINE", 130, Palette.Ink).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -250), new Vector2(1400, 170));
        UIFactory.Text(canvas, "Tagline", "flip it. spin it. land it.", 44, Palette.Accent)
            .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -400), new Vector2(1200, 60));

        // The countdown shares the top right corner with the close button made further down. It
        // covers 60 to 420 from the right edge and 60 to 160 from the top, so check one when
        // moving the other.
        var holder = UIFactory.Rect(canvas, "Countdown").Place(new Vector2(1f, 1f), new Vector2(-60, -60), new Vector2(360, 100), new Vector2(1f, 1f));
        UIFactory.Text(holder, "Wait", "YOU CAN CLOSE IN A MOMENT", 24, Soft, TextAnchor.MiddleRight, FontStyle.Bold)
            .rectTransform.Place(new Vector2(1f, 1f), new Vector2(0, 0), new Vector2(360, 40), new Vector2(1f, 1f));
        var track = UIFactory.Image(holder, "Track", UiSprites.White, Color.Hex("#FFFFFF22"));
        Decoration(track).rectTransform.Place(new Vector2(1f, 0f), new Vector2(0, 20), new Vector2(360, 12), new Vector2(1f, 0f));
        // Has the same place and size as the track, and covers it exactly while full. The Filled
        // type is what makes fillAmount cut the image.
        var fill = UIFactory.Image(holder, "Fill", UiSprites.White, Palette.Accent, ImageType.Filled); // the holder is the bar's parent
        Decoration(fill).rectTransform.Place(new Vector2(1f, 0f), new Vector2(0, 20), new Vector2(360, 12), new Vector2(1f, 0f));
        fill.fillMethod = FillMethod.Horizontal;
        // The fill is held at its left end, so a falling amount shortens it from the right: at 0.5
        // the left 180 of its 360 units remain.
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 1f;

        var close = UIFactory.IconButton(canvas, NativeOverlayClose, UiSprites.Cross, Color.Hex("#FFFFFF22"), 104, Palette.Ink);
        close.isBackButton = true;
        close.defaultFocus = true;
        close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-84, -84), new Vector2(104, 104));

        // This panel, its button and its bar go to the manager and not to the network, unlike the
        // interstitial and the reward panel.
        manager.panelFullScreenNative = canvas.gameObject;
        manager.buttonCloseNativeFullscreen = close;
        manager.fullScreenNativeProgress = fill;
        canvas.gameObject.SetActive(false);
    }

    // ---- natives and banners ----

    /// <summary>A native card: a picture, an icon, a title, a line and a call to action, with the ad badge. It takes no presses.</summary>
    static GameObject Native(Canvas canvas, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, bool tall)
    {
        var frame = UIFactory.Rect(canvas, name).Place(anchor, position, size, pivot);
        UIFactory.Panel(frame, "Back", Card, shadow: true).raycastTarget = false;
        Decoration(UIFactory.Image(frame, "Edge", UiSprites.RoundedOutline, Edge, ImageType.Sliced)).rectTransform.Stretch();

        var picture = UIFactory.Image(frame, "Picture", UiSprites.RoundedPanel, Color.Hex("#2C6BD6"), ImageType.Sliced);
        Decoration(picture);
        Decoration(UIFactory.Image(picture, "Sky", UiSprites.GradientDown, Color.Hex("#FFFFFF33"))).rectTransform.Stretch();
        var icon = UIFactory.Image(frame, "Icon", UiSprites.Circle, Palette.Accent);
        Decoration(icon);
        Decoration(UIFactory.Image(icon, "Coin", GameSprites.Coin, Color.white)).rectTransform.Stretch(10, 10, 10, 10);
        var title = UIFactory.Text(frame, "Title", "STUNTLINE GARAGE", tall ? 40 : 46, Palette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        var line = UIFactory.Text(frame, "Line", "Eight cars, eight ways to land it. Earn the coins on the track.", tall ? 28 : 30, Soft, TextAnchor.UpperLeft);
        line.horizontalOverflow = HorizontalWrapMode.Wrap;
        var action = UIFactory.Image(frame, "Action", UiSprites.Pill, Palette.Go, ImageType.Sliced);
        Decoration(action);
        UIFactory.Text(action, "Text", "OPEN THE SHOP", 30, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold).rectTransform.Stretch();

        if (tall)
        {
            // The tall card is stacked from the top down. At 860 high the picture takes 24 to 404,
            // the icon 430 to 526, the text 550 to 690 and the button 736 to 832. A shorter card
            // would push the text into the button, as the offsets are fixed.
            picture.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(size.X - 48, 380), new Vector2(0.5f, 1f));
            // Uses a fixed catalogue index, so the catalogue needs at least six cars; the wide
            // card below needs four.
            CarArt(picture, new Vector2(0, -30), size.X - 80).color = VehicleCatalog.All[5].Look.body;
            icon.rectTransform.Place(new Vector2(0f, 1f), new Vector2(24, -430), new Vector2(96, 96), new Vector2(0f, 1f));
            title.rectTransform.Place(new Vector2(0f, 1f), new Vector2(136, -440), new Vector2(size.X - 160, 76), new Vector2(0f, 1f));
            // Beside the icon just 260 units remain for the title on a 420 wide card, so the text
            // may shrink to fit.
            title.resizeTextForBestFit = true;
            line.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -550), new Vector2(size.X - 48, 140), new Vector2(0.5f, 1f));
            action.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 28), new Vector2(size.X - 48, 96), new Vector2(0.5f, 0f));
        }
        else
        {
            // Leaves 24 above and below the picture, and the rest of the wide layout scales with
            // h. The 300 high card gives h = 252, a picture about 454 wide and x = 513.6, which is
            // 36 to the right of the picture.
            float h = size.Y - 48;
            picture.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(h * 1.8f, h), new Vector2(0f, 0.5f));
            CarArt(picture, new Vector2(0, -h * 0.08f), h * 1.6f).color = VehicleCatalog.All[3].Look.body;
            float x = h * 1.8f + 60;
            icon.rectTransform.Place(new Vector2(0f, 1f), new Vector2(x, -36), new Vector2(h * 0.34f, h * 0.34f), new Vector2(0f, 1f));
            title.rectTransform.Place(new Vector2(0f, 1f), new Vector2(x + h * 0.34f + 24, -36), new Vector2(size.X - x - h * 0.34f - 300, h * 0.34f), new Vector2(0f, 1f));
            // The box ends 340 from the card's right edge and the button starts at 310, so 30 stay
            // free between them at any card width. It begins 24 below the icon, whose lower edge
            // is at 36 + 0.34 h.
            line.rectTransform.Place(new Vector2(0f, 1f), new Vector2(x, -h * 0.34f - 60), new Vector2(size.X - x - 340, h * 0.5f), new Vector2(0f, 1f));
            action.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-30, 0), new Vector2(280, 96), new Vector2(1f, 0.5f));
        }
        // Added last so that it is drawn over the picture and the text.
        AdBadge(frame);
        frame.gameObject.SetActive(false);
        return frame.gameObject;
    }

    /// <summary>The strip under a banner, across the whole edge.</summary>
    static GameObject Strip(Canvas canvas, string name, bool top)
    {
        // see-through: the menus keep their top row (the coin balance) readable beside the banner
        var strip = UIFactory.Image(canvas, name, UiSprites.White, Color.Hex("#0A122000"));
        // The two anchors lie on the left and right ends of the same edge, so the strip follows
        // the screen's width. The pivot set next lies on that edge too, which makes the height
        // grow into the screen and not out of it.
        var rt = Decoration(strip).rectTransform.Anchor(new Vector2(0f, top ? 1f : 0f), new Vector2(1f, top ? 1f : 0f));
        rt.pivot = new Vector2(0.5f, top ? 1f : 0f);
        rt.sizeDelta = new Vector2(0, 110);                               // the edge's whole width, 110 high
        strip.gameObject.SetActive(false);
        return strip.gameObject;
    }

    /// <summary>
    /// The banner starts 12 from the edge and is 86 high, so it ends at 98, inside the 110 high
    /// strip. Its text stays 110 clear of the right end, where the badge takes up 80.
    /// </summary>
    static GameObject Banner(Canvas canvas, string name, bool top)
    {
        var banner = UIFactory.Image(canvas, name, UiSprites.Pill, Card, ImageType.Sliced);
        Decoration(banner).rectTransform.Place(new Vector2(0.5f, top ? 1f : 0f), new Vector2(0, top ? -12 : 12), new Vector2(960, 86), new Vector2(0.5f, top ? 1f : 0f));
        Decoration(UIFactory.Image(banner, "Gift", UiSprites.Gift, Palette.Accent)).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(56, 0), new Vector2(52, 52));
        UIFactory.Text(banner, "Text", "Daily gift: seven days of coins and a car.", 30, Palette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold)
            .rectTransform.Stretch(112, 0, 110, 0);
        AdBadge(banner.rectTransform);
        banner.gameObject.SetActive(false);
        return banner.gameObject;
    }

    // ---- pieces ----

    /// <summary>The small "AD" mark in a placeholder's top-right corner.</summary>
    static void AdBadge(RectTransform parent)
    {
        var badge = UIFactory.Image(parent, "AdBadge", UiSprites.Pill, Palette.Accent, ImageType.Sliced);
        Decoration(badge).rectTransform.Place(new Vector2(1f, 1f), new Vector2(-16, -14), new Vector2(64, 34), new Vector2(1f, 1f));
        UIFactory.Text(badge, "Text", "AD", 22, Palette.Deep, TextAnchor.MiddleCenter, FontStyle.Bold).rectTransform.Stretch();
    }

    /// <summary>The label in a full-screen placeholder's top-left corner.</summary>
    static void Tag(Canvas canvas, string text)
    {
        var tag = UIFactory.Image(canvas, "Tag", UiSprites.Pill, Color.Hex("#FFFFFF1A"), ImageType.Sliced);
        // The width is estimated from the letter count and not measured: "SPONSORED" has 9
        // letters, which gives 9 * 19 + 130 = 301. The text's insets take 110 of that and leave
        // 191. The 19 goes with the font size 28 below, so change them together.
        Decoration(tag).rectTransform.Place(new Vector2(0f, 1f), new Vector2(60, -50), new Vector2(text.Length * 19 + 130, 64), new Vector2(0f, 1f));
        var badge = UIFactory.Image(tag, "AdBadge", UiSprites.Pill, Palette.Accent, ImageType.Sliced);
        Decoration(badge).rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(64, 40), new Vector2(0f, 0.5f));
        UIFactory.Text(badge, "Text", "AD", 24, Palette.Deep, TextAnchor.MiddleCenter, FontStyle.Bold).rectTransform.Stretch();
        UIFactory.Text(tag, "Text", text, 28, Palette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold).rectTransform.Stretch(94, 0, 16, 0);
    }

    /// <summary>
    /// Places the text by its offset from the parent's centre, with y pointing up: the kicker's 220
    /// is near the top of its 560 high column.
    /// </summary>
    static Text Label(Component parent, string name, string text, int size, Color color, float x, float y, float w, float h, FontStyle style, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = UIFactory.Text(parent, name, text, size, color, align, style);
        t.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h));
        return t;
    }

    /// <summary>A car from the side: a body in <c>Image.color</c> (set it to the car's paint) with its wheels on top.</summary>
    static Image CarArt(Component parent, Vector2 position, float width)
    {
        // The sprite is found by its name, so DefineArt must have run and the names must match in
        // both places.
        var body = UIFactory.Image(parent, "Car", UiSprites.Get("ad_car_body"), Color.white);
        // The height follows the art's 512 by 192 shape, so the car is not distorted: 820 wide
        // gives 307.5 high.
        Decoration(body).rectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(width, width * 192f / 512f));
        // The wheels are stretched over the body's whole box. Both layers are painted on a sheet
        // of the same size, so the wheels fall into the arches at any scale.
        Decoration(UIFactory.Image(body, "Wheels", UiSprites.Get("ad_car_wheels"), Color.white)).rectTransform.Stretch();
        return body;
    }

    /// <summary>
    /// Lets presses pass through a graphic that is there just for show. It returns the same object
    /// with its own type, so that calls can be chained on it.
    /// </summary>
    static T Decoration<T>(T g) where T : Graphic
    {
        g.raycastTarget = false;
        return g;
    }

    /// <summary>
    /// The outlines are in the art's pixels, with y pointing up. The glass lies inside the cabin,
    /// so a frame of paint stays visible round the windows.
    /// </summary>
    static readonly Vector2[] Cabin = { new(120, 100), new(380, 100), new(320, 162), new(190, 162) };
    static readonly Vector2[] Glass = { new(150, 106), new(352, 106), new(312, 152), new(200, 152) };
    /// <summary>
    /// Both layers use these centres, for the arches cut from the body and for the wheels
    /// themselves, so moving one here keeps them together. The tyres' radius is 38 and the arches'
    /// 46, which leaves a gap of 8.
    /// </summary>
    static readonly Vector2 FrontWheel = new(392, 44), RearWheel = new(126, 44);

    /// <summary>Paints the car's two layers into the UI sheet (once per process).</summary>
    public static void DefineArt()
    {
        // The function gives the colour of one pixel. It works with signed distances, negative
        // inside a shape and positive outside, which Coverage turns into an opacity.
        UiSprites.Define("ad_car_body", 512, 192, default, (x, y) =>
        {
            var p = new Vector2(x, y);
            float hull = UiSprites.RoundBox(p, new Vector2(256, 72), new Vector2(236, 34), 24);
            // Taking 6 off the distance grows the cabin by 6 pixels all round and rounds its
            // corners.
            float cabin = UiSprites.Polygon(p, Cabin) - 6f;
            float arches = MathF.Min(Vector2.Distance(p, FrontWheel), Vector2.Distance(p, RearWheel)) - 46f;
            // The smaller distance joins hull and cabin, and the larger one against the negated
            // arches cuts the arches out. At the front wheel's centre the hull gives -6 and the
            // arches -46, so the result is max(-6, 46) = 46: outside, and transparent.
            float shape = MathF.Max(MathF.Min(hull, cabin), -arches);
            float a = UiSprites.Coverage(shape);
            if (a <= 0f) return new Color(1f, 1f, 1f, 0f);
            // The second term is positive within 5 pixels of x = 262, so a pillar 10 pixels wide
            // is cut from the glass and splits it into two windows.
            float glass = UiSprites.Coverage(MathF.Max(UiSprites.Polygon(p, Glass), 5f - MathF.Abs(x - 262f)));
            // Darker towards the sills: 0.72 up to y = 40, 0.86 at y = 75 and full brightness from
            // y = 110.
            float shade = 0.72f + 0.28f * Math.Clamp((y - 40f) / 70f, 0f, 1f);
            // A lighter line along the flank, from y = 79 to 85, which stops short of the hull's
            // ends at x = 20 and 492.
            float stripe = UiSprites.Coverage(MathF.Abs(y - 82f) - 3f) * (x > 40 && x < 472 ? 0.25f : 0f);
            // The paint is plain grey, so the image's colour alone decides the hue of the car.
            var paint = new Color(shade + stripe, shade + stripe, shade + stripe);
            var c = Color.Lerp(paint, new Color(0.22f, 0.26f, 0.32f), glass);
            // Set last, because the mixed colour carries its own alpha and the car's outline has
            // to replace it.
            c.a = a;
            return c;
        });
        UiSprites.Define("ad_car_wheels", 512, 192, default, (x, y) =>
        {
            var p = new Vector2(x, y);
            // The distance to the nearer wheel lets one set of rings paint both wheels.
            float d = MathF.Min(Vector2.Distance(p, FrontWheel), Vector2.Distance(p, RearWheel));
            float tyre = UiSprites.Coverage(d - 38f);
            if (tyre <= 0f) return new Color(1f, 1f, 1f, 0f);
            var c = Color.Lerp(new Color(0.08f, 0.09f, 0.1f), new Color(0.78f, 0.8f, 0.84f), UiSprites.Coverage(d - 22f));
            // The rings are laid over one another from the outside in, so the order matters: a
            // pixel 30 from the centre is tyre, one at 15 is rim, and one at 3 is hub.
            c = Color.Lerp(c, new Color(0.3f, 0.32f, 0.36f), UiSprites.Coverage(d - 7f));
            c.a = tyre;
            return c;
        });
    }
}
