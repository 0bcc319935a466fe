/*
 * Assembles the in-level canvas in code and returns its HUDListner, which GameplayScenes then
 * passes to GameplayPieces. Build runs top to bottom, and each helper makes its pieces, hooks the
 * buttons to HUDListner or a panel's own listener, and stores on those components the objects they
 * must reach later. Order matters twice: siblings made later are drawn over earlier ones, and
 * BuildTopRight reads the PlayerHudCanvas field that Build sets before it. Pieces that wait for an
 * event are left inactive or disabled here, so showing them is up to the components that hold
 * them.
 */
using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Hud;
using Game.Services;
using VehicleKit;

namespace Content.Scenes;

/// <summary>
/// The in-level HUD: level and lives at the top left, pause and radio at the top right with the
/// speedometer under them, the key hint at the bottom centre on the first level, steering (arrows or the wheel) at the bottom left, pedals,
/// nitrous and reset at the bottom right; over them the fade, the mission-failed headline, and the
/// pause, complete and fail panels. Everything is wired to the <see cref="HUDListner"/> on the root.
/// </summary>
public static class HudLayout
{
    /// <summary>
    /// Other canvases are placed relative to this one in GameplayPieces: the training button sits
    /// at 9, under the HUD, and the rating and leave-training dialogs at 15, over it. Changing the
    /// value moves them along with it.
    /// </summary>
    public const int SortingOrder = 10;

    /// <summary>
    /// The last two hex digits are the opacity: A6 is 166 of 255, about 0.65, so the road shows
    /// through a plate.
    /// </summary>
    static readonly Color Glass = Color.Hex("#0E1726A6");
    static readonly Color GlassEdge = Color.Hex("#FFFFFF24");
    /// <summary>
    /// B8 is 184 of 255, about 0.72: heavier than Glass, because this layer sits behind the pause
    /// and result cards and has to push the game back.
    /// </summary>
    static readonly Color Dim = Color.Hex("#060B14B8");
    static readonly Color Soft = Color.Hex("#C9D6EA");
    static readonly Color Danger = Color.Hex("#E5484D");
    static readonly Color Nitro = Color.Hex("#FF8A1F");
    static readonly Color ArcBlue = Color.Hex("#38C6FF");
    static readonly Color Quiet = Color.Hex("#2E4466");
    static readonly Color DialFace = Color.Hex("#0E1726E0");

    /// <summary>Builds the HUD canvas with its controller, the desktop controls and every panel.</summary>
    public static HUDListner Build()
    {
        // Kept ahead of the builders because they read GameSprites.Heart, Bolt and Coin.
        GameSprites.Define();
        var canvas = UIFactory.Canvas("HUDCanvas", SortingOrder);
        var root = canvas.gameObject;
        // This group spans the whole canvas, panels included. The on-screen driving buttons get a
        // second group of their own further down, so they can be changed without touching the
        // rest.
        var group = root.AddComponent<CanvasGroup>();
        var hud = root.AddComponent<HUDListner>();
        hud.canvasGroup = group;

        // speed lines at the sides of the screen while the boost burns, under every read-out and button
        var feel = canvas.gameObject.AddComponent<Game.Hud.BoostFeel>();
        // Sixteen lines make eight pairs. For i = 5: right side, y = -420 + 2 * 120 + 2 * 14 =
        // -152, x = 800 and width 160. The remainders by 3 and 4 stagger height, offset and length
        // so the two sides don't look like a ladder.
        for (int i = 0; i < 16; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // The integer division i / 2 is deliberate: it gives both lines of a pair the same
            // step, running from -420 for i = 0 up to 420 for i = 15.
            float y = -420f + (i / 2) * 120f + (i % 3) * 14f;
            var line = UIFactory.Image(canvas, "SpeedLine", UiSprites.Pill, new Color(1f, 1f, 1f, 0f), ImageType.Sliced);
            line.raycastTarget = false;
            line.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(side * (760f + (i % 4) * 40f), y), new Vector2(260f - (i % 3) * 50f, 6f));
            // Each line starts both transparent and inactive, and BoostFeel reaches it through its
            // list, so a line left out of that list would stay hidden.
            line.gameObject.SetActive(false);
            feel.lines.Add(line);
        }

        var status = UIFactory.Rect(canvas, "PlayerHud");
        status.Stretch();
        // Must be set before BuildTopRight runs, which parents the radio button to this object.
        hud.PlayerHudCanvas = status.gameObject;
        BuildStatus(status, hud);
        HudTimes.BuildRunTime(status);

        var controls = UIFactory.Rect(canvas, "PlayerControls");
        controls.Stretch();
        hud.playerControlsPanel = controls.gameObject;
        var controlsGroup = controls.gameObject.AddComponent<CanvasGroup>();
        BuildControls(controls, hud);
        // Parented to the canvas and not to PlayerControls, so hiding the on-screen buttons leaves
        // the key hint alone.
        hud.keyHint = BuildKeyHint(canvas);

        BuildTopRight(canvas, hud);

        var message = Pill(canvas, "Message", new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(760, 90), new Vector2(0.5f, 1f));
        UIFactory.Text(message, "Text", "", 40, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold).rectTransform.Stretch(40, 0, 40, 0);
        message.gameObject.SetActive(false);
        hud.Message = message.gameObject;

        // Centred at 215 and 170 tall, its box ends at 130, while the revive panel (centre -150,
        // height 520) reaches up to 110. That leaves 20 units between them, so moving or resizing
        // either one needs this sum again.
        var fail = Palette.Title(canvas, "MissionFailText", "MISSION FAILED", 120, Danger);
        fail.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 215), new Vector2(1600, 170)); // clear of the revive card below
        fail.outlineWidth = 4f;
        fail.outlineColor = new Color(0, 0, 0, 0.6f);
        fail.gameObject.SetActive(false);
        hud.MissionFailtext = fail.gameObject;

        var stunt = Palette.Title(canvas, "StuntName", "", 130, Palette.Accent);
        stunt.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(1200, 170));
        stunt.outlineWidth = 4f;
        stunt.outlineColor = new Color(0, 0, 0, 0.55f);
        // The label is disabled while its object stays active, because StuntBanner lives on the
        // same object; deactivating the object would switch off the banner's component with it.
        stunt.enabled = false;
        stunt.gameObject.AddComponent<Game.Hud.StuntBanner>().label = stunt;

        // Made after the read-outs and before the panels, so the black covers the driving HUD
        // while the pause, complete, fail and revive panels are drawn over it. It takes no
        // raycasts, so it can't swallow presses while it is up.
        var fade = UIFactory.Image(canvas, "FadeImage", UiSprites.White, Color.black);
        fade.rectTransform.Stretch();
        fade.raycastTarget = false;
        // the finish darkens over most of its two seconds instead of cutting to black
        var fadeGroup = fade.gameObject.AddComponent<CanvasGroup>();
        // The image itself is solid black, so the group has to start at zero or switching the
        // object on would show full black at once.
        fadeGroup.alpha = 0f;
        fadeGroup.blocksRaycasts = false;
        fade.gameObject.AddComponent<Game.Shell.FadeIn>().taketime = 1.6f;
        fade.gameObject.SetActive(false);
        hud.Fadeimage = fade.gameObject;

        hud.PausePanel = BuildPausePanel(canvas);
        hud.CompletePanel = BuildResultPanel(canvas, "CompletePanel", "LEVEL COMPLETE", "Nicely driven.", true);
        // Adds to the finished complete panel, so it has to follow the line that builds it.
        HudTimes.BuildCompleteTimes(hud.CompletePanel);
        hud.FailPanel = BuildResultPanel(canvas, "FailPanel", "LEVEL FAILED", "The track won this time. Have another go.", false);
        hud.RevivePanel = BuildRevivePanel(canvas);

        // Added last, when the HUDListner's fields are filled. It gets the group of the on-screen
        // controls and not the root's, which would take the read-outs and panels with it.
        var desktop = root.AddComponent<DesktopControls>();
        desktop.hud = hud;
        desktop.pointerControls = controlsGroup;
        return hud;
    }

    // ---- level, lives and speed ----

    static void BuildStatus(RectTransform status, HUDListner hud)
    {
        var level = Pill(status, "LevelPanel", new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(270, 104), new Vector2(0f, 1f));
        UIFactory.Text(level, "Label", "LEVEL", 32, Palette.Accent, TextAnchor.MiddleLeft, FontStyle.Bold)
            .rectTransform.Stretch(38, 0, 120, 0);
        var levelText = UIFactory.Text(level, "LevelText", "1", 64, Palette.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        levelText.rectTransform.Stretch(140, 0, 40, 0);
        hud.LevelText = levelText;

        // The level plate spans 40 to 310 from the left edge, so starting at 330 leaves a gap of
        // 20. Widening that plate means moving this one.
        var lives = Pill(status, "LivesPanel", new Vector2(0f, 1f), new Vector2(330, -40), new Vector2(190, 104), new Vector2(0f, 1f));
        var heart = UIFactory.Image(lives, "LivesIcon", GameSprites.Heart, Danger);
        heart.raycastTarget = false;
        heart.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(34, 0), new Vector2(58, 58), new Vector2(0f, 0.5f));
        var livesText = UIFactory.Text(lives, "LivesText", StaticConfigs.TOTAL_LIFES.ToString(), 64, Palette.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        livesText.rectTransform.Stretch(96, 0, 40, 0);
        hud.totalLivesTxt = livesText;
        hud.livesPanel = lives.gameObject;
        lives.gameObject.SetActive(StaticConfigs.TOTAL_LIFES > 0); // no spare tries, no heart

        BuildSpeedometer(status, hud);
        BuildDistance(status);
        BuildGates(status);
    }

    /// <summary>A park's gates still to pass and whether its finish is open, where the endless road's distance stands.</summary>
    static void BuildGates(RectTransform status)
    {
        // The read-out component sits on the status layer and not on its panel, because the panel
        // starts inactive and would take a component on it out of action too.
        var readout = status.gameObject.AddComponent<GatesReadout>();
        // Same anchor, offset and size as the distance plate: the two share one spot, and both
        // start hidden. Move them together.
        var panel = Pill(status, "GatesPanel", new Vector2(0f, 1f), new Vector2(40, -300), new Vector2(480, 120), new Vector2(0f, 1f));
        UIFactory.Text(panel, "Label", "GATES LEFT", 32, Palette.Accent, TextAnchor.MiddleLeft, FontStyle.Bold)
            .rectTransform.Stretch(38, 60, 200, 12);
        readout.count = UIFactory.Text(panel, "GatesText", "", 60, Palette.Ink, TextAnchor.MiddleRight, FontStyle.Bold);
        readout.count.rectTransform.Stretch(230, 40, 38, 0);
        readout.finish = UIFactory.Text(panel, "FinishText", "", 26, Palette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        readout.finish.rectTransform.Stretch(38, 12, 200, 68);
        readout.panel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    /// <summary>The endless road's distance and best, under the level, the lives and the run time, and its tier banner.</summary>
    static void BuildDistance(RectTransform status)
    {
        // On the status layer for the same reason as GatesReadout: its panel begins inactive.
        var readout = status.gameObject.AddComponent<DistanceReadout>();
        var panel = Pill(status, "DistancePanel", new Vector2(0f, 1f), new Vector2(40, -300), new Vector2(480, 120), new Vector2(0f, 1f)); // under the run-time plate
        readout.distance = UIFactory.Text(panel, "DistanceText", "0 m", 60, Palette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        readout.distance.rectTransform.Stretch(38, 40, 30, 0);
        readout.best = UIFactory.Text(panel, "BestText", "", 26, Palette.Accent, TextAnchor.MiddleLeft, FontStyle.Bold);
        readout.best.rectTransform.Stretch(38, 8, 30, 76);
        panel.gameObject.SetActive(false);
        readout.panel = panel.gameObject;

        var banner = Palette.Title(status, "TierBanner", "TIER COMPLETE", 120, Palette.Accent);
        banner.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(1400, 160));
        banner.outlineWidth = 4f;
        banner.outlineColor = new Color(0, 0, 0, 0.55f);
        // The banner and its line are disabled as labels, unlike the panel, which is deactivated
        // as an object. Code that shows them has to set enabled, not call SetActive.
        banner.enabled = false;
        readout.banner = banner;
        var line = UIFactory.Text(status, "TierBannerLine", "", 40, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        line.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(1400, 60));
        line.enabled = false;
        readout.bannerLine = line;
    }

    static void BuildSpeedometer(RectTransform parent, HUDListner hud)
    {
        // at the top right under the pause button: the car sits in the middle of the picture, low on
        // the road and high in a jump, and the on-screen buttons take the bottom corners
        const float size = 250f;
        // The pause button ends 36 + 112 = 148 under the top edge, so a top at 176 leaves 28
        // between the two. Both are pinned by their top right corner, 40 from the side.
        var dial = UIFactory.Rect(parent, "Speedometer").Place(new Vector2(1f, 1f), new Vector2(-40, -176), new Vector2(size, size), new Vector2(1f, 1f));
        var back = UIFactory.Image(dial, "Dial", UiSprites.Circle, DialFace);
        back.rectTransform.Stretch();
        back.raycastTarget = false;

        // The track is the full 0.75 of a turn and stays put; the fill made after it starts at
        // zero and lies over it.
        Arc(dial, "ArcTrack", new Color(1f, 1f, 1f, 0.16f), 0.75f);
        var fill = Arc(dial, "ArcFill", ArcBlue, 0f);

        // An empty rect as large as the dial: turning it about its centre carries the tip along
        // the rim, with no position to work out.
        var needle = UIFactory.Rect(dial, "Needle");
        needle.Stretch();
        var tip = UIFactory.Image(needle, "Tip", UiSprites.Pill, Palette.Ink, ImageType.Sliced);
        tip.raycastTarget = false;
        tip.pixelsPerUnitMultiplier = 64f / 14f;
        // The tip hangs from the needle's top edge, from 2 to 46 inside it. With a radius of 125
        // it covers 79 to 123 from the centre, which keeps it off the digits in the middle.
        tip.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -2), new Vector2(12, 44), new Vector2(0.5f, 1f));

        var speed = UIFactory.Text(dial, "Speed", "0", 80, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        speed.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(220, 110));
        speed.shadowDistance = 3f;
        speed.shadowColor = new Color(0, 0, 0, 0.45f);
        hud.Speed = speed;
        UIFactory.Text(dial, "Unit", "km/h", 30, Soft, TextAnchor.MiddleCenter, FontStyle.Bold)
            .rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -54), new Vector2(180, 40));
        UIFactory.Text(dial, "ScaleLow", "0", 24, Soft).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-74, 24), new Vector2(60, 32));
        UIFactory.Text(dial, "ScaleHigh", "300", 24, Soft).rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(74, 24), new Vector2(80, 32));

        var gauge = dial.gameObject.AddComponent<SpeedGauge>();
        gauge.arcFill = fill;
        gauge.needle = needle;
        // The top of the scale is written twice, here as a number and above as the "300" label at
        // the arc's end. Change both or the dial reads wrong.
        gauge.fullScale = 300f;
        // The same blue the fill is created with, so the arc doesn't change colour when the gauge
        // first sets it.
        gauge.normalColor = ArcBlue;
        gauge.nitrousColor = Nitro;
    }

    /// <summary>A 270-degree arc around the dial, open at the bottom, filled clockwise from its low end.</summary>
    static Image Arc(RectTransform dial, string name, Color color, float amount)
    {
        // The amount is a share of the whole circle, not of the arc: 0.75 fills all 270 degrees,
        // and 0.375 ends at the very top of the dial.
        var arc = UIFactory.Image(dial, name, UiSprites.Ring, color, ImageType.Filled);
        arc.fillMethod = FillMethod.Radial360;
        arc.fillOrigin = FillOrigin.Bottom;
        arc.fillClockwise = true;
        arc.fillAmount = amount;
        arc.raycastTarget = false;
        arc.rectTransform.Stretch(4, 4, 4, 4);
        // Filling clockwise from the bottom for 270 degrees ends at the right, leaving the gap at
        // the lower right. Turning the ring 45 degrees clockwise moves the start to the lower left
        // and the end to the lower right, which centres the gap at the bottom.
        arc.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -45f * MathUtil.Deg2Rad);
        return arc;
    }

    /// <summary>The strip of driving keys low in the middle, over the on-screen buttons and under the car, shown as the first level starts.</summary>
    static KeyHint BuildKeyHint(Canvas canvas)
    {
        var strip = Pill(canvas, "KeyHint", new Vector2(0.5f, 0f), new Vector2(0, 290), new Vector2(1100, 120), new Vector2(0.5f, 0f)); // clear of the reset button on its right
        var group = strip.gameObject.AddComponent<CanvasGroup>();
        // The strip is for reading, so the group lets presses through to whatever lies under it.
        group.blocksRaycasts = false;
        var text = UIFactory.Text(strip, "Text", "", 30, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.rectTransform.Stretch(24, 8, 24, 8);
        text.lineSpacing = 1.25f;
        var hint = strip.gameObject.AddComponent<KeyHint>();
        hint.label = text;
        hint.group = group;
        // Starts inactive and is returned so that Build can store it in hud.keyHint, through which
        // it is shown.
        strip.gameObject.SetActive(false);
        return hint;
    }

    // ---- the driving controls of the three schemes ----

    static void BuildControls(RectTransform controls, HUDListner hud)
    {
        // steering: arrows (touch) or the wheel (steering wheel); tilt shows neither
        var left = HoldButton(controls, "LeftButton", UiSprites.ArrowLeft, Glass, new Vector2(0f, 0f), new Vector2(50, 50), new Vector2(196, 196), new Vector2(0f, 0f), hud.onpress_Left, hud.onpress_ReleaseLeft);
        // The left arrow spans 50 to 246, so this one at 276 leaves 30 between them. Each arrow
        // needs its matching release handler, or the car would keep steering once the finger
        // lifts.
        var right = HoldButton(controls, "RightButton", UiSprites.ArrowRight, Glass, new Vector2(0f, 0f), new Vector2(276, 50), new Vector2(196, 196), new Vector2(0f, 0f), hud.onpress_Right, hud.onpress_ReleaseRight);
        hud.Left = left.gameObject;
        hud.right = right.gameObject;

        // Stands in the same corner as the arrows. The HUD holds the arrows in Left and right and
        // the wheel in Steering, so one set can be hidden while the other shows.
        var wheel = SteeringWheel.Create(controls, new Vector2(0f, 0f), new Vector2(270, 250), 380f);
        wheel.GetComponent<Image>().color = Color.Hex("#E8EEF7D9");
        hud.Steering = wheel.gameObject;

        // pedals, nitrous and reset on the right
        var brake = Pedal(controls, "BrakePedal", Color.Hex("#F3C9C9"), new Vector2(-262, 50), new Vector2(156, 206), hud.Onpress_Brake, hud.Onpress_ReleaseBrake);
        // Measured from the right edge, the gas pedal covers 56 to 222 and the brake 262 to 418, a
        // gap of 40. The gas pedal's top is at 306, under the nitrous button, which starts at 336.
        var gas = Pedal(controls, "GasPedal", Color.Hex("#CDEFD9"), new Vector2(-56, 50), new Vector2(166, 256), hud.onpress_Gas, hud.onpress_ReleaseGas);
        hud.brake = brake.gameObject;
        // The field named race holds the gas pedal.
        hud.race = gas.gameObject;

        // The one round hold button. No field keeps it or the reset button, so they show and hide
        // with the PlayerControls layer they sit on.
        HoldButton(controls, "NitroButton", GameSprites.Bolt, Nitro.WithAlpha(0.88f), new Vector2(1f, 0f), new Vector2(-64, 336), new Vector2(150, 150), new Vector2(1f, 0f), hud.OnPress_Nos, hud.OnPress_ReleaseNos, round: true);
        var reset = UIFactory.IconButton(controls, "ResetButton", UiSprites.Restart, Glass, 112f);
        reset.rectTransform.Place(new Vector2(1f, 0f), new Vector2(-284, 300), new Vector2(112, 112), new Vector2(1f, 0f));
        reset.onClick.AddListener(hud.OnPress_resetButton);
    }

    /// <summary>A button that holds while pressed: <paramref name="press"/> on the way down, <paramref name="release"/> on the way up.</summary>
    static Button HoldButton(Component parent, string name, Sprite icon, Color face, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot, Action press, Action release, bool round = false)
    {
        // The root rect carries the face, the hit area and the Button, so a press anywhere on the
        // rect counts. The edge and icon on top take no raycasts and so can't get in its way.
        var rt = UIFactory.Rect(parent, name).Place(anchor, position, size, pivot);
        var bg = rt.gameObject.AddComponent<Image>();
        bg.sprite = round ? UiSprites.Circle : UiSprites.RoundedPanel;
        // The rounded panel is nine-sliced so its corners keep their shape at different sizes; the
        // circle is drawn whole, which needs a square size to stay round.
        bg.type = round ? ImageType.Simple : ImageType.Sliced;
        bg.pixelsPerUnitMultiplier = 0.8f;
        bg.color = face;
        if (!round)
        {
            var edge = UIFactory.Image(rt, "Edge", UiSprites.RoundedOutline, GlassEdge, ImageType.Sliced);
            // Has to equal the multiplier of the face, or the outline's corners no longer follow
            // the face's corners.
            edge.pixelsPerUnitMultiplier = 0.8f;
            edge.raycastTarget = false;
            edge.rectTransform.Stretch();
        }
        var ic = UIFactory.Image(rt, "Icon", icon, Palette.Ink);
        ic.raycastTarget = false;
        ic.preserveAspect = true;
        // Sized from the shorter side so the icon fits a button that isn't square: 196 gives about
        // 110, and 150 gives 84.
        float s = MathF.Min(size.X, size.Y) * 0.56f;
        ic.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(s, s));
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        b.pressedScale = 0.92f;
        // Uses the press and release events instead of onClick, because a click reports one moment
        // while gas, brake, steering and nitrous last as long as the finger is down.
        b.onPress.AddListener(press);
        b.onRelease.AddListener(release);
        return b;
    }

    static Button Pedal(Component parent, string name, Color tint, Vector2 position, Vector2 size, Action press, Action release)
    {
        // Here the picture is itself the button's face, with no separate plate, edge or icon.
        // Anchor and pivot are fixed to the bottom right, so x in position must be negative to
        // stay on the screen.
        var img = UIFactory.Image(parent, name, UiSprites.Pedal, tint);
        img.rectTransform.Place(new Vector2(1f, 0f), position, size, new Vector2(1f, 0f));
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        b.pressedScale = 0.92f;
        b.onPress.AddListener(press);
        b.onRelease.AddListener(release);
        return b;
    }

    // ---- pause, radio and skip ----

    static void BuildTopRight(Canvas canvas, HUDListner hud)
    {
        // On the canvas and not on the status layer, so it stays available when PlayerHud is
        // hidden; the radio button below goes with that layer.
        var pause = UIFactory.IconButton(canvas, "PauseButton", UiSprites.Pause, Glass, 112f);
        pause.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40, -36), new Vector2(112, 112), new Vector2(1f, 1f));
        pause.onClick.AddListener(hud.OnPress_Pause);
        hud.pauseBtn = pause;

        var radio = UIFactory.IconButton(hud.PlayerHudCanvas.GetComponent<RectTransform>(), "RadioButton", UiSprites.Music, Glass, 92f);
        // Sits 20 left of the pause button, which covers 40 to 152 from the right. The different
        // top offsets line up the middles: 46 + 92 / 2 and 36 + 112 / 2 both give 92.
        radio.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-172, -46), new Vector2(92, 92), new Vector2(1f, 1f));
        radio.onClick.AddListener(hud.set_StatusRadioMusic);

        var skip = UIFactory.Button(canvas, "SkipButton", "SKIP", Glass, new Vector2(250, 92), 40, Palette.Ink, UiSprites.Play);
        skip.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40, -180), new Vector2(250, 92), new Vector2(1f, 1f));
        skip.onClick.AddListener(hud.SkipSAnimations);
        // Hidden until the HUD turns it on through skipStartCinematicBtn. When shown it stands
        // over the speedometer's place, as it shares that corner and is made later.
        skip.gameObject.SetActive(false);
        hud.skipStartCinematicBtn = skip;
    }

    // ---- the panels over the HUD ----

    static GameObject BuildPausePanel(Canvas canvas)
    {
        var panel = FullScreen(canvas, "PausePanel");
        // Added before the buttons because the table below takes its methods as their actions.
        var listner = panel.gameObject.AddComponent<PauseListner>();
        var card = Card(panel, "Card", new Vector2(720, 760));
        Palette.Title(card, "Title", "PAUSED", 92, Palette.Ink).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -96), new Vector2(600, 120));
        var y = 160f;
        foreach (var (name, label, icon, color, action) in new (string, string, Sprite, Color, Action)[]
        {
            ("ResumeButton", "RESUME", UiSprites.Play, Palette.Go, listner.OnPress_Resume),
            ("RestartButton", "RESTART", UiSprites.Restart, Palette.Accent, listner.OnPress_Restart),
            ("HomeButton", "HOME", UiSprites.Home, Quiet, listner.OnPress_Home),
        })
        {
            var b = UIFactory.Button(card, name, label, color, new Vector2(480, 112), 46, Palette.Ink, icon);
            // y is the running offset of the rows: 160, 290 and 420. Each step of 130 less the
            // button's 112 leaves 18 between buttons, and a fourth row would run into the keys'
            // hint at the bottom of the card.
            b.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -y - 56), new Vector2(480, 112));
            b.onClick.AddListener(action);
            // Compares with the name in the table, so renaming the resume button there without
            // changing it here leaves the panel with no default focus.
            b.defaultFocus = name == "ResumeButton";
            y += 130f; // HOME's focus ring stays clear of the keys' hint under it
        }
        var keys = UIFactory.Text(card, "KeysHint", "W S  gas, brake     A D  steer     SHIFT  nitrous\nSPACE  handbrake     R  reset     BACKSPACE  restart     ESC  resume", 26, Soft);
        keys.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(640, 90));
        keys.lineSpacing = 1.2f;
        keys.gameObject.AddComponent<Game.Common.BindingsHint>(); // the keys as they are bound now
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>How far apart the complete panel's rows of coins stand.</summary>
    const float RowStep = 55f;

    /// <summary>The pieces of a result panel's row of coins, by the ends of their names.</summary>
    static readonly string[] RowParts = { "Label", "Coin", "Value" };

    /// <summary>
    /// One frame serves both outcomes. With complete set it gets stars, bonus rows, a total and
    /// four buttons run by LevelCompleteListner; otherwise a badge, one row of coins and two
    /// buttons run by LevelFailListner, on a card 160 shorter.
    /// </summary>
    static GameObject BuildResultPanel(Canvas canvas, string name, string heading, string line, bool complete)
    {
        var panel = FullScreen(canvas, name);
        // GameplayPieces finds this object by the name "Card" to put the rating star on it; under
        // another name it logs an error and adds no star.
        var card = Card(panel, "Card", new Vector2(900, complete ? 860 : 700));
        if (complete)
        {
            // i runs over -1, 0 and 1, so it doubles as the side: x is -130, 0 or 130 and the
            // names become Star1 to Star3. The middle star is larger and stands 20 higher.
            for (int i = -1; i <= 1; i++)
            {
                var star = UIFactory.Image(card, "Star" + (i + 2), UiSprites.Star, Palette.Accent);
                star.raycastTarget = false;
                float s = i == 0 ? 128f : 96f;
                star.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(i * 130, i == 0 ? -100 : -120), new Vector2(s, s));
            }
        }
        else
        {
            var badge = UIFactory.Image(card, "Badge", UiSprites.Circle, Danger);
            badge.raycastTarget = false;
            badge.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -110), new Vector2(120, 120));
            var cross = UIFactory.Image(badge, "Cross", UiSprites.Cross, Palette.Ink);
            cross.raycastTarget = false;
            cross.rectTransform.Stretch(26, 26, 26, 26);
        }
        Palette.Title(card, "Title", heading, 76, complete ? Palette.Accent : Palette.Ink)
            .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -236), new Vector2(800, 100));
        UIFactory.Text(card, "Line", line, 32, Soft).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -318), new Vector2(800, 46));

        // Builds a label, a coin and an empty amount, and returns the amount for the listener to
        // fill. The object names are the label without spaces plus a part name, so "VIDEO BONUS
        // X2" gives VIDEOBONUSX2Label, and the lookups below depend on exactly that.
        Text Row(string label, float y, int size, Color colour)
        {
            // Whole-number division: an amount of size 50 gets a label of 33, 64 gets 42 and 72
            // gets 48.
            UIFactory.Text(card, label.Replace(" ", "") + "Label", label, size * 2 / 3, Soft, TextAnchor.MiddleLeft, FontStyle.Bold)
                .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-130, y - 5), new Vector2(460, 70)); // level with the amount
            // the coin stands level with the amount (its middle 40 under the row's top), just right of it
            var coin = UIFactory.Image(card, label.Replace(" ", "") + "Coin", GameSprites.Coin, Color.white);
            coin.raycastTarget = false;
            // The amount's box ends at 300. Adding half the coin's width to 312 keeps the coin's
            // left edge at 312 whatever the size: for 50, the middle is 332 and the width 40.
            coin.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(312 + size * 0.4f, y - 40), new Vector2(size * 0.8f, size * 0.8f), new Vector2(0.5f, 0.5f));
            var value = UIFactory.Text(card, label.Replace(" ", "") + "Value", "", size, colour, TextAnchor.MiddleRight, FontStyle.Bold);
            value.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(150, y), new Vector2(300, 80));
            return value;
        }

        if (complete)
        {
            var listner = panel.gameObject.AddComponent<Game.Results.LevelCompleteListner>();
            listner.ObjectiveBonusTxt = Row("LEVEL BONUS", -365, 50, Palette.Ink);
            // The style bonus goes into the field named HeadshotBonusTxt, and the level bonus into
            // ObjectiveBonusTxt.
            listner.HeadshotBonusTxt = Row("STYLE BONUS", -420, 50, Palette.Ink);
            // the video's doubling, a line of its own once it has paid, so the sum below adds up
            listner.doubledTxt = Row("VIDEO BONUS X2", -475, 50, Palette.Ink);
            // Finds the row's three pieces by name, since Row returns just the amount. Changing
            // the label text or RowParts alone makes Find return null, and the build then fails
            // here with a null reference.
            listner.doubledRow = RowParts.Select(part => card.transform.Find("VIDEOBONUSX2" + part)!.gameObject).ToArray();
            foreach (var part in listner.doubledRow) part.SetActive(false);
            // the rule and the total stand a line higher until that line shows, then step down under it
            var rule = UIFactory.Image(card, "Rule", UiSprites.White, GlassEdge);
            rule.raycastTarget = false;
            // Starts at -493, which is 73 under the style row at -420. One RowStep lower it is at
            // -548, again 73 under the video row at -475, so the spacing is the same with or
            // without that row.
            rule.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -548 + RowStep), new Vector2(700, 3));
            listner.totalCoinsTxt = Row("TOTAL", -590 + RowStep, 72, Palette.Accent);
            // The four rects that move together: the rule and the total's label, coin and amount.
            // Anything else placed under the video row has to join this array or it stays behind
            // when they step down.
            listner.underDoubled = new[] { rule.rectTransform }.Concat(RowParts.Select(part => card.transform.Find("TOTAL" + part)!.GetComponent<RectTransform>()!)).ToArray();
            // Hands over the same constant that raised the rule and total above, so the step down
            // cancels it exactly.
            listner.rowStep = RowStep;

            var home = UIFactory.IconButton(card, "CompleteMenuButton", UiSprites.Home, Quiet, 112f);
            home.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-330, 70), new Vector2(112, 112), new Vector2(0.5f, 0f));
            home.onClick.AddListener(listner.OnPress_Home);
            var restart = UIFactory.IconButton(card, "CompleteRestartButton", UiSprites.Restart, Quiet, 112f);
            restart.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-190, 70), new Vector2(112, 112), new Vector2(0.5f, 0f));
            restart.onClick.AddListener(listner.OnPress_Restart);
            var twice = UIFactory.Button(card, "Complete2xButton", "2X", Nitro, new Vector2(230, 112), 46, Palette.Ink, UiSprites.Video);
            twice.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(10, 70), new Vector2(230, 112), new Vector2(0.5f, 0f));
            twice.onClick.AddListener(listner.OnPress_2xVideoReward);
            listner.doubleRewardButton = twice.gameObject;
            var next = UIFactory.Button(card, "CompleteNextButton", "NEXT", Palette.Go, new Vector2(280, 112), 50, Palette.Ink, UiSprites.ArrowRight);
            next.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(285, 70), new Vector2(280, 112), new Vector2(0.5f, 0f));
            next.onClick.AddListener(listner.OnPress_Next);
            next.defaultFocus = true; // Enter or gamepad A moves on
            listner.nextButton = next.gameObject;
            // Listed from left to right as the buttons stand, with centres at -330, -190, 10 and
            // 285. Keep this order when adding or moving a button.
            listner.buttonRow = new[] { home.rectTransform, restart.rectTransform, twice.rectTransform, next.rectTransform };
        }
        else
        {
            // The fail panel's listener has its own type, so its one coin row and two buttons are
            // wired separately from the complete panel's.
            var listner = panel.gameObject.AddComponent<Game.Results.LevelFailListner>();
            listner.cashearnedTxt = Row("COINS EARNED", -410, 64, Palette.Accent);
            var home = UIFactory.Button(card, "FailMenuButton", "MENU", Quiet, new Vector2(340, 112), 46, Palette.Ink, UiSprites.Home);
            home.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-190, 70), new Vector2(340, 112), new Vector2(0.5f, 0f));
            home.onClick.AddListener(listner.OnPress_Home);
            var restart = UIFactory.Button(card, "FailRestartButton", "RESTART", Palette.Go, new Vector2(340, 112), 46, Palette.Ink, UiSprites.Restart);
            restart.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(190, 70), new Vector2(340, 112), new Vector2(0.5f, 0f));
            restart.onClick.AddListener(listner.OnPress_Restart);
            restart.defaultFocus = true;
        }
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>The revive offer: a price inside a draining ring, pay or decline; a short note when coins are short.</summary>
    static GameObject BuildRevivePanel(Canvas canvas)
    {
        // A box of its own and not a FullScreen layer, so the game isn't dimmed behind it and the
        // mission-failed headline stays readable above.
        var panel = UIFactory.Rect(canvas, "RevivePanel").Place(new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(760, 520));
        var listner = panel.gameObject.AddComponent<Game.Results.ReviveListner>();
        var card = Card(panel, "Card", new Vector2(760, 520));
        Palette.Title(card, "Title", "CONTINUE?", 70, Palette.Accent).rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(700, 90));

        // the draining ring stands between the title and the buttons, clear of both, with the price inside it
        const float RingY = -252f, RingSize = 182f;
        // Centred on RingY, the ring covers -161 to -343 from the card's top. The buttons' upper
        // edge is at 50 + 110 from the bottom of a 520 card, or -360, so there are 17 units to
        // spare.
        var ringBack = UIFactory.Image(card, "RingBack", UiSprites.Ring, new Color(1f, 1f, 1f, 0.15f));
        ringBack.raycastTarget = false;
        ringBack.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, RingY), new Vector2(RingSize, RingSize), new Vector2(0.5f, 0.5f));
        var ring = UIFactory.Image(card, "TimeRing", UiSprites.Ring, Palette.Accent);
        ring.raycastTarget = false;
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 1f;
        // Exactly the same place and size as the faint ring, so that one shows through as this one
        // drains from full.
        ring.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, RingY), new Vector2(RingSize, RingSize), new Vector2(0.5f, 0.5f));
        listner.timeRing = ring;
        var coin = UIFactory.Image(card, "Coin", GameSprites.Coin, Color.white);
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-46, RingY), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        var price = UIFactory.Text(card, "Price", "100", 46, Palette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        // Pinned by its left edge so a longer price grows to the right, away from the coin, which
        // ends at -26, 4 short of where the text starts.
        price.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(-22, RingY), new Vector2(100, 70), new Vector2(0f, 0.5f));
        listner.coinsTxt = price;

        var pay = UIFactory.Button(card, "ReviveUseCoinsButton", "USE COINS", Palette.Go, new Vector2(380, 110), 34, Palette.Ink, GameSprites.Coin);
        pay.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-165, 50), new Vector2(380, 110), new Vector2(0.5f, 0f));
        pay.onClick.AddListener(listner.OnPress_UseCoins);
        var no = UIFactory.Button(card, "ReviveCloseButton", "NO THANKS", Quiet, new Vector2(300, 110), 34, Palette.Ink);
        no.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(200, 50), new Vector2(300, 110), new Vector2(0.5f, 0f));
        no.onClick.AddListener(listner.OnPress_Close);
        // Backing out declines the offer, while the default focus is on paying; each of the two
        // roles belongs to one button.
        no.isBackButton = true;
        pay.defaultFocus = true;

        // the note stays on the HUD after the offer hides, then fades away
        var note = Palette.Title(canvas, "NotEnoughCoins", "", 60, Danger);
        note.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(1200, 90));
        // The toast sits on the label's own object and is pointed at that label, while the
        // listener gets the label to write the note in.
        note.gameObject.AddComponent<Game.Hud.TextToast>().text = note;
        listner.EnoughCoinTxt = note;

        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    // ---- pieces ----

    /// <summary>A full-screen dimmed layer that takes every press (nothing under it can be touched).</summary>
    static RectTransform FullScreen(Canvas canvas, string name)
    {
        // Unlike the decorative images here, this one keeps its raycastTarget setting untouched;
        // turning it off would let presses through to the driving buttons.
        var dim = UIFactory.Image(canvas, name, UiSprites.White, Dim);
        dim.rectTransform.Stretch();
        return dim.rectTransform;
    }

    /// <summary>A rounded card with a soft shadow, centred.</summary>
    static RectTransform Card(Component parent, string name, Vector2 size)
    {
        // The frame is returned, not the back plate, so what callers add comes after the plate and
        // the edge and is drawn over them.
        var frame = UIFactory.Rect(parent, name).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        UIFactory.Panel(frame, "Back", Palette.Panel, shadow: true);
        var edge = UIFactory.Image(frame, "Edge", UiSprites.RoundedOutline, GlassEdge, ImageType.Sliced);
        edge.raycastTarget = false;
        edge.rectTransform.Stretch();
        return frame;
    }

    /// <summary>A rounded translucent plate for a read-out.</summary>
    static RectTransform Pill(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var img = UIFactory.Image(parent, name, UiSprites.RoundedPanel, Glass, ImageType.Sliced);
        // Plates only display, so presses pass through them. The returned rect is the plate
        // itself, and text added to it lies over its face and edge.
        img.raycastTarget = false;
        img.pixelsPerUnitMultiplier = 0.9f;
        img.rectTransform.Place(anchor, position, size, pivot);
        var edge = UIFactory.Image(img, "Edge", UiSprites.RoundedOutline, GlassEdge, ImageType.Sliced);
        edge.pixelsPerUnitMultiplier = 0.9f;
        edge.raycastTarget = false;
        edge.rectTransform.Stretch();
        return img.rectTransform;
    }
}
