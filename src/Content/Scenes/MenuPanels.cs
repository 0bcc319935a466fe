/*
 * Builds the settings, controls and tutorial dialogs entirely in code, as static methods that hold
 * no state between calls. Each of the three builders asks MenuScene.Dialog for a dimmed,
 * switched-off root and its inner panel, puts a listener component on the root, fills the panel
 * with widgets and returns the root for the caller to show. Presses go from the widgets to the
 * listener's methods, and the listener is handed references to the widgets it works with. Controls
 * has to run before Settings, because Settings takes the finished controls panel as an argument.
 * Positions are plain numbers measured from the panel's middle or an edge, so moving one widget
 * means checking its neighbours by hand.
 */
using System.Numerics;
using Content.Ui;
using Engine;
using Engine.UI;
using Game.Common;
using Game.Menus;
using Game.Modules;

namespace Content.Scenes;

/// <summary>The menu's bigger panels: settings, controls and the tutorial.</summary>
public static class MenuPanels
{
    /// <summary>
    /// Options makes one button per word in this order and hands them to the OptionRow in the same
    /// order, so a word's index is the index of its choice. Reordering or inserting words here
    /// changes which index a choice has. The same goes for the other name arrays below.
    /// </summary>
    static readonly string[] QualityNames = { "LOW", "MEDIUM", "HIGH" };
    static readonly string[] SchemeNames = { "ARROWS", "WHEEL", "TILT" };
    static readonly string[] AdNetworkNames = { "HOUSE", "KERNO" };
    static readonly string[] CameraDistanceNames = { "NEAR", "MID", "FAR" }; // in the order of DesktopSettings.CameraDistances

    static readonly Color Off = Color.Hex("#55606E");
    /// <summary>
    /// Shared by the plain buttons, the slider tracks and the unchosen options; Options also passes
    /// it to the OptionRow as the colour of a choice that is not picked.
    /// </summary>
    static readonly Color Chip = Color.Hex("#2B3D57");
    static readonly Color Section = Color.Hex("#7FA6D9");
    static readonly Color Soft = Color.Hex("#C9D6EA");

    public const string FrameCapMax = "MAX";

    // ---- settings ----

    // the two columns of the settings: labels from the left edge, controls from the middle
    const float LeftLabels = -770f, LeftControls = -400f, RightLabels = 40f, RightControls = 430f;

    /// <summary>
    /// The controls panel must exist already, since its root is stored on the listener for the
    /// button that leads there. The result is the dialog's root, still switched off, and not the
    /// inner panel: showing the inner panel alone would leave the root hidden.
    /// </summary>
    public static GameObject Settings(Canvas canvas, GameObject controlsPanel)
    {
        var panel = MenuScene.Dialog(canvas, "SettingsPanel", "SETTINGS", new Vector2(1640, 940), out var root);
        var listner = root.AddComponent<SettingsListner>();
        listner.controlsPanel = controlsPanel;

        // rows a little over a row's height apart, the right column's rows level with the left's
        const float Row = 60f;
        // The running height of the current row. An argument written y -= Row is evaluated before
        // the call, so it steps down and the next line's plain y lands on that same row: the music
        // switch goes to 240, and its slider, given y, to 240 too. Adding or removing a step
        // shifts everything after it in the column; the left column ends at -300.
        float y = 300f;
        SectionLabel(panel, "SoundSection", "SOUND", LeftLabels, y);
        listner.musicToggle = SwitchRow(panel, "Music", "MUSIC", LeftLabels, LeftControls, y -= Row, listner.OnPress_Music);
        // The switch covers -400 to -290 and the slider starts 150 right of the column, at -250,
        // running to -30. That leaves 40 between the two and 70 before the right column's labels
        // at 40.
        listner.musicSlider = VolumeSlider(panel, "MusicSlider", LeftControls + 150, y, listner.OnMusicSliderValueChange);
        listner.soundToggle = SwitchRow(panel, "Sound", "EFFECTS", LeftLabels, LeftControls, y -= Row, listner.OnPress_Sound);
        // the same switch mutes and enables the framework's sound manager, whose clicks the popups play
        listner.soundToggle.gameObject.AddComponent<ToggleStatusUI>();
        listner.soundToggle.gameObject.AddComponent<ToggleSound>();
        listner.soundSlider = VolumeSlider(panel, "SoundSlider", LeftControls + 150, y, listner.OnSoundSliderValueChange);

        SectionLabel(panel, "GraphicsSection", "GRAPHICS", LeftLabels, y -= Row);
        RowLabel(panel, "QualityLabel", "QUALITY", LeftLabels, y -= Row);
        listner.qualityRow = Options(panel, "Quality", QualityNames, LeftControls, y, 380);
        listner.fullscreenToggle = SwitchRow(panel, "Fullscreen", "FULLSCREEN", LeftLabels, LeftControls, y -= Row, listner.OnPress_Fullscreen);
        listner.vsyncToggle = SwitchRow(panel, "VSync", "VERTICAL SYNC", LeftLabels, LeftControls, y -= Row, listner.OnPress_VSync);
        RowLabel(panel, "FrameCapLabel", "FRAME CAP", LeftLabels, y -= Row);
        // A cap above zero is shown as its number, and zero or less as the word for no number: 60
        // gives "60", 0 gives "MAX". The order of FrameCaps is kept, so a button's index is also
        // the index of its cap.
        var caps = DesktopSettings.FrameCaps.Select(c => c > 0 ? c.ToString() : FrameCapMax).ToArray();
        listner.frameCapRow = Options(panel, "FrameCap", caps, LeftControls, y, 380);
        RowLabel(panel, "UiScaleLabel", "UI SIZE %", LeftLabels, y -= Row);
        listner.uiScaleRow = Options(panel, "UiScale", DesktopSettings.UiScales.Select(p => p.ToString()).ToArray(), LeftControls, y, 380);
        listner.focusPauseToggle = SwitchRow(panel, "FocusPause", "PAUSE IN BACKGROUND", LeftLabels, LeftControls, y -= Row, listner.OnPress_FocusPause);
        listner.ghostsToggle = SwitchRow(panel, "Ghosts", "SHOW GHOSTS", LeftLabels, LeftControls, y -= Row, listner.OnPress_Ghosts);

        // Back to the top for the right column. It has to start at the same value and use the same
        // step as the left one, or the rows of the two columns no longer line up.
        y = 300f;
        SectionLabel(panel, "ControlsSection", "DRIVING", RightLabels, y);
        RowLabel(panel, "SchemeLabel", "STEERING", RightLabels, y -= Row);
        listner.schemeRow = Options(panel, "Scheme", SchemeNames, RightControls, y, 380, 24);
        RowLabel(panel, "FieldOfViewLabel", "FIELD OF VIEW", RightLabels, y -= Row);
        listner.fieldOfViewRow = Options(panel, "FieldOfView", DesktopSettings.FieldsOfView.Select(d => d + "\u00b0").ToArray(), RightControls, y, 380);
        RowLabel(panel, "CameraDistanceLabel", "CAMERA DISTANCE", RightLabels, y -= Row);
        listner.cameraDistanceRow = Options(panel, "CameraDistance", CameraDistanceNames, RightControls, y, 380);
        listner.shakeToggle = SwitchRow(panel, "ScreenShake", "SCREEN SHAKE", RightLabels, RightControls, y -= Row, listner.OnPress_ScreenShake);
        // Takes the height of a row in place of the default 70: with rows 60 apart, a 70 high
        // button would run into the rows above and below it, while 54 leaves a gap of 6.
        WideButton(panel, "ControlsButton", "KEYS AND GAMEPAD", y -= Row, listner.OnPress_Controls, RowHeight);

        SectionLabel(panel, "OtherSection", "OTHER", RightLabels, y -= Row);
        listner.adsToggle = SwitchRow(panel, "Ads", "SHOW ADS", RightLabels, RightControls, y -= Row, listner.OnPress_Ads);
        listner.consentToggle = SwitchRow(panel, "Consent", "SHARE STATISTICS", RightLabels, RightControls, y -= Row, listner.OnPress_Consent);
        RowLabel(panel, "AdNetworkLabel", "AD NETWORK", RightLabels, y -= Row);
        listner.adNetworkRow = Options(panel, "AdNetwork", AdNetworkNames, RightControls, y, 310, 24);
        // under the ad network, on the right: clear of the Okay button below the columns
        WideButton(panel, "SettingsPrivacyButton", "PRIVACY POLICY", -322, listner.OnPress_PrivacyPolicy, 60, 300);
        // right of the Okay button below the columns
        var saves = UIFactory.Button(panel, "SaveFolderButton", "SAVES FOLDER", Chip, new Vector2(280, 60), 30);
        // The Okay button is 340 wide about the middle, so it ends at 170. This one runs from 190
        // to 470, and the privacy button on the same line starts at 480, so widening any of the
        // three closes a gap of 10 or 20.
        saves.rectTransform.Place(Middle, new Vector2(190, -322), new Vector2(280, 60), LeftMiddle);
        saves.onClick.AddListener(listner.OnPress_OpenSaveFolder);
        // Created empty and handed to the listener below. Its line may run past the 590 wide box
        // without wrapping, so a long text stays on one line under the button.
        var where = UIFactory.Text(panel, "SaveFolderText", "", 24, Soft, TextAnchor.MiddleLeft);
        where.raycastTarget = false;
        where.rectTransform.Place(Middle, new Vector2(190, -395), new Vector2(590, 40), LeftMiddle);
        where.horizontalOverflow = HorizontalWrapMode.Overflow;
        listner.saveFolderText = where;

        var close = Palette.PlacedButton(panel, "SettingsCloseButton", "OKAY", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(340, 110), Palette.Go, listner.OnPress_Close);
        // Makes this the button that Esc presses while the dialog is open.
        close.isBackButton = true;
        return root;
    }

    /// <summary>
    /// Used together as anchor and pivot: positions count from the panel's middle, x gives a
    /// widget's left edge and y its centre line. That is why a label and a control of different
    /// heights can share one y and still look level.
    /// </summary>
    static readonly Vector2 Middle = new(0.5f, 0.5f), LeftMiddle = new(0f, 0.5f);

    /// <summary>The height of a settings row's switch or choices: a little under the rows' spacing.</summary>
    const float RowHeight = 54f;

    /// <summary>
    /// Titles a group of rows. The text takes no presses, and its 700 width keeps a left-hand title
    /// (-770 to -70) out of the right column.
    /// </summary>
    static void SectionLabel(RectTransform panel, string name, string text, float x, float y)
    {
        var t = UIFactory.Text(panel, name, text, 28, Section, TextAnchor.MiddleLeft, FontStyle.Bold);
        t.raycastTarget = false;
        t.rectTransform.Place(Middle, new Vector2(x, y), new Vector2(700, 44), LeftMiddle);
    }

    /// <summary>
    /// The 370 width is tied to the column constants: a left label spans -770 to -400, exactly up
    /// to its control, and a right one 40 to 410, which is 20 short of its control. Text that needs
    /// more room than that would reach the control beside it.
    /// </summary>
    static void RowLabel(RectTransform panel, string name, string text, float x, float y)
    {
        var t = UIFactory.Text(panel, name, text, 30, Palette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        t.raycastTarget = false;
        t.rectTransform.Place(Middle, new Vector2(x, y), new Vector2(370, 60), LeftMiddle);
    }

    /// <summary>
    /// Puts a label and a switch on one line and returns the switch for the listener to keep. The
    /// objects are named from the base name, so "Music" gives "MusicLabel" and "MusicSwitch". No on
    /// or off value is set here; the method only connects changes to onChange.
    /// </summary>
    static Toggle SwitchRow(RectTransform panel, string name, string label, float labelX, float controlX, float y, Action<bool> onChange)
    {
        RowLabel(panel, name + "Label", label, labelX, y);
        var sw = UIFactory.Switch(panel, name + "Switch", new Vector2(110, RowHeight), Palette.Go, Off);
        sw.rectTransform.Place(Middle, new Vector2(controlX, y), new Vector2(110, RowHeight), LeftMiddle);
        sw.onValueChanged.AddListener(v => onChange(v));
        return sw;
    }

    /// <summary>
    /// Connects changes to onChange but sets neither a range nor a starting value, so the slider
    /// leaves here with whatever UIFactory gives it.
    /// </summary>
    static Slider VolumeSlider(RectTransform panel, string name, float x, float y, Action<float> onChange)
    {
        var s = UIFactory.Slider(panel, name, new Vector2(220, 40), Chip, Palette.Accent, Palette.Ink);
        s.rectTransform.Place(Middle, new Vector2(x, y), new Vector2(220, 40), LeftMiddle);
        s.onValueChanged.AddListener(v => onChange(v));
        return s;
    }

    /// <summary>
    /// Lines the button up by its right edge, at 780, whatever its width: x is 40 + 740 - width.
    /// The default 740 starts at 40, level with the labels, and the 300 wide privacy button starts
    /// at 480.
    /// </summary>
    static void WideButton(RectTransform panel, string name, string label, float y, Action onClick, float height = 70, float width = 740)
    {
        var b = UIFactory.Button(panel, name, label, Chip, new Vector2(width, height), 30);
        b.rectTransform.Place(Middle, new Vector2(RightLabels + 740 - width, y), new Vector2(width, height), LeftMiddle);
        b.onClick.AddListener(onClick);
    }

    /// <summary>
    /// Splits a fixed width into equal chips with gaps of 10 between them and returns the row that
    /// treats them as one choice. Labels should differ, because the button objects are named after
    /// them.
    /// </summary>
    static OptionRow Options(RectTransform panel, string name, string[] labels, float x, float y, float width, int fontSize = 26)
    {
        const float gap = 10f;
        // Three labels in 380 give (380 - 20) / 3 = 120 each, at 0, 130 and 260, the last ending
        // at 380. Two labels in 310 give 150 each, at 0 and 160. With no labels the division is by
        // zero in floating point, which throws nothing, and the loop then makes no buttons.
        float each = (width - gap * (labels.Length - 1)) / labels.Length;
        var row = UIFactory.Rect(panel, name + "Row").Place(Middle, new Vector2(x, y), new Vector2(width, RowHeight), LeftMiddle);
        var buttons = new Button[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            var b = UIFactory.Button(row, name + "Option" + labels[i], labels[i], Chip, new Vector2(each, RowHeight), fontSize);
            b.rectTransform.Place(LeftMiddle, new Vector2(i * (each + gap), 0), new Vector2(each, RowHeight));
            // The true argument includes inactive objects in the search, which matters because the
            // dialog's root is already switched off while its contents are being built.
            var t = b.GetComponentInChildren<Text>(true);
            t.rectTransform.Stretch(4, 0, 4, 0); // short words: use the whole chip
            // With best fit off, the font size passed in is the size drawn. A row with longer
            // words therefore has to ask for a smaller one, as the steering and ad network rows do
            // with 24.
            t.resizeTextForBestFit = false;
            t.horizontalOverflow = HorizontalWrapMode.Overflow; // a short word is never broken, even at the smallest window
            buttons[i] = b;
        }
        var option = row.gameObject.AddComponent<OptionRow>(); // wires its buttons as the scene wakes
        // Has to be filled before the scene wakes, as that is when the row wires its buttons. The
        // array follows the order of the labels.
        option.options = buttons;
        option.chosenColor = Palette.Accent;
        // The same colour the chips were created with, so a chip that is not chosen looks the same
        // before and after the row starts colouring them.
        option.otherColor = Chip;
        return option;
    }

    // ---- controls ----

    public static GameObject Controls(Canvas canvas)
    {
        // Lays out keyboard bindings on the left, the gamepad on the right, and a note on the
        // steering scheme with the two buttons along the foot.
        var panel = MenuScene.Dialog(canvas, "ControlsPanel", "KEYS AND GAMEPAD", new Vector2(1640, 940), out var root);
        var listner = root.AddComponent<ControlsPanelListner>();

        var hint = UIFactory.Text(panel, "BindHint", "Pick a key, then press the new key for it. Esc keeps the old one.", 28, Soft, TextAnchor.MiddleLeft);
        hint.raycastTarget = false;
        hint.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-330, 300), new Vector2(860, 50));

        // Every member of the enum gets a row, in order of its numeric value, so a new action
        // appears here by itself.
        var actions = Enum.GetValues<DriveAction>();
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            // Rows are 70 apart and the key buttons 62 high, which leaves 8 between them. The
            // seventh row falls at -195; an eighth, at -265, would be 205 above the foot of the
            // 940 high panel and meet the scheme note there.
            float y = 225 - i * 70;
            var name = UIFactory.Text(panel, "Action" + a, DesktopSettings.ActionName(a), 32, Palette.Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
            name.raycastTarget = false;
            name.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-560, y), new Vector2(440, 60));
            var key = UIFactory.Button(panel, "KeyButton" + a, DesktopSettings.KeysText(a), Chip, new Vector2(420, 68), 30);
            key.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-90, y), new Vector2(420, 62));
            // The same component serves keys and gamepad buttons. Here its gamepad flag keeps its
            // default; the gamepad loop further down sets it to true. It gets the button's own
            // text as its label.
            var bind = key.gameObject.AddComponent<KeyBindingButton>();
            bind.action = a;
            bind.label = key.GetComponentInChildren<Text>(true);
        }

        var pad = UIFactory.Text(panel, "GamepadTitle", "GAMEPAD", 30, Section, TextAnchor.MiddleLeft, FontStyle.Bold);
        pad.raycastTarget = false;
        pad.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(430, 225), new Vector2(560, 50));
        // the triggers and the stick are fixed; the actions on buttons take a button of the player's choosing
        string[] padLines = { "Right trigger   gas", "Left trigger   brake", "Left stick   steer" };
        for (int i = 0; i < padLines.Length; i++)
        {
            var t = UIFactory.Text(panel, "GamepadLine" + i, padLines[i], 30, Palette.Ink, TextAnchor.MiddleLeft);
            t.raycastTarget = false;
            t.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(430, 165 - i * 52), new Vector2(560, 50));
        }
        // Read with the same index as DesktopSettings.PadActions and DefaultPadButtons, so the
        // three must keep one order. A fourth entry in PadActions without a fourth word here
        // throws an index error while the menu is being built.
        string[] padWords = { "nitro", "handbrake", "back to save point" };
        for (int i = 0; i < DesktopSettings.PadActions.Length; i++)
        {
            var a = DesktopSettings.PadActions[i];
            // Continues below the three fixed lines, with a wider step of 62 to make room for the
            // 52 high buttons: 165 - 3 * 62 + 10 = -11 for the first, then -73 and -135.
            float y = 165 - (padLines.Length + i) * 62 + 10;
            var b = UIFactory.Button(panel, "PadButton" + a, DesktopSettings.PadName(DesktopSettings.DefaultPadButtons[i]), Chip, new Vector2(200, 52), 28);
            b.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(250, y), new Vector2(200, 52));
            var bind = b.gameObject.AddComponent<KeyBindingButton>();
            bind.action = a;
            bind.gamepad = true;
            bind.label = b.GetComponentInChildren<Text>(true);
            // The number in the name carries on from the fixed lines, giving GamepadLine3 to
            // GamepadLine5, so no name repeats. The button ends at 350 and this text starts at
            // 385.
            var t = UIFactory.Text(panel, "GamepadLine" + (padLines.Length + i), padWords[i], 30, Palette.Ink, TextAnchor.MiddleLeft);
            t.raycastTarget = false;
            t.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(585, y), new Vector2(400, 50)); // clear of the focus ring round its button
        }
        var start = UIFactory.Text(panel, "GamepadLineStart", "Start   pause", 30, Palette.Ink, TextAnchor.MiddleLeft);
        start.raycastTarget = false;
        // The 6 stands for the three fixed lines plus the three rebindable ones, which puts this
        // line at -187, 52 below the last of them. It is not computed from the arrays, so it has
        // to change along with their lengths.
        start.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(430, 165 - 6 * 62 + 20), new Vector2(560, 50));

        // which on-screen controls the chosen steering shows
        var schemes = root.AddComponent<ControlsListener>();
        // The three notes are placed on top of one another, so no more than one should be active
        // at a time; ControlsListener holds them for that choice. Go by the texts when matching
        // them up: Steering holds the arrow buttons' note, Touch the wheel's and Jyro the tilt's.
        schemes.Steering = SchemeNote(panel, "SchemeButtons", "On screen: arrow buttons to click. The keys and a gamepad always steer.");
        schemes.Touch = SchemeNote(panel, "SchemeWheel", "On screen: a steering wheel to drag with the mouse. The keys and a gamepad always steer.");
        schemes.Jyro = SchemeNote(panel, "SchemeTilt", "Tilt steers a device you hold; on a desktop the keys and a gamepad steer.");

        var reset = UIFactory.Button(panel, "ResetKeysButton", "DEFAULTS", Chip, new Vector2(420, 110), 40);
        // Spans -450 to -30, and the Okay button 50 to 390, so the pair stands 80 apart.
        reset.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-240, 60), new Vector2(420, 110));
        reset.onClick.AddListener(listner.OnPress_ResetKeys);
        var close = Palette.PlacedButton(panel, "ControlsCloseButton", "OKAY", new Vector2(0.5f, 0f), new Vector2(220, 60), new Vector2(340, 110), Palette.Go, listner.OnPress_Close);
        close.isBackButton = true;
        return root;
    }

    /// <summary>
    /// Returns the text's game object and not the text, because what the caller needs is something
    /// to switch on and off as a whole.
    /// </summary>
    static GameObject SchemeNote(RectTransform panel, string name, string text)
    {
        var t = UIFactory.Text(panel, name, text, 28, Soft, TextAnchor.MiddleCenter);
        t.raycastTarget = false;
        t.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 178), new Vector2(1400, 50)); // below the last key's focus ring, above the buttons
        return t.gameObject;
    }

    // ---- tutorial ----

    public static readonly string[] TutorialHeadings = { "DRIVE", "NITRO", "STUNT ZONES", "SAVE POINTS", "THE FINISH" };

    /// <summary>
    /// Matched by index with TutorialHeadings and with the pictures in StepArt, so a new step needs
    /// an entry in all three. TutorialBody does not read the first two entries: it composes those
    /// steps from the current key bindings, so a change of wording there has to be made in that
    /// path as well. For an index outside the array it returns an empty string.
    /// </summary>
    public static readonly string[] TutorialBodies =
    {
        "W or Up for gas, S or Down to brake and reverse, A and D or the arrows to steer. A gamepad works too: triggers and the left stick.",
        "Hold Shift for a burst of nitro. Blue boost pads on the track push you on for free.",
        "Ramps, loops and glowing stunt zones flip, spin and roll the car for you. Keep the gas down and let the track do the work.",
        "Drive through a green flag to save your place. Crash or fall off and you start again from the last one (R takes you back).",
        "Cross the chequered gate to finish. Each finish pays coins and opens the next level; spend them on faster cars in the garage.",
    };

    /// <summary>A step's text as it is shown now: the driving steps name the keys as they are bound.</summary>
    public static string TutorialBody(int step) => step switch
    {
        0 => DesktopSettings.DriveTutorialText(),
        1 => $"Hold {DesktopSettings.KeysText(DriveAction.Nitro)} for a burst of nitro. Blue boost pads on the track push you on for free.",
        _ => step >= 0 && step < TutorialBodies.Length ? TutorialBodies[step] : "",
    };

    /// <summary>
    /// Creates one heading, one body text and one page label that all steps share, and a separate
    /// picture per step. The listener receives the pictures and the texts, and moves through them
    /// as the Okay button is pressed.
    /// </summary>
    public static GameObject Tutorial(Canvas canvas)
    {
        var panel = MenuScene.Dialog(canvas, "TutorialPanel", "HOW TO PLAY", new Vector2(1400, 860), out var root);
        var listner = root.AddComponent<TutorialListner>();

        // The headings decide how many steps there are.
        var steps = new GameObject[TutorialHeadings.Length];
        for (int i = 0; i < steps.Length; i++)
        {
            // All the pictures share this one spot, which is why they are switched off below as
            // soon as they are drawn. The panel is stacked tightly: the picture spans 265 to 35,
            // the heading 15 to -55 and the body -55 to -205, so a taller body has to grow
            // downwards, towards the buttons.
            var art = UIFactory.Rect(panel, "TutorialStep" + i).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 150), new Vector2(1200, 230));
            StepArt(art, i);
            steps[i] = art.gameObject;
            art.gameObject.SetActive(false);
        }
        var heading = UIFactory.Text(panel, "TutorialHeading", "", 52, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        heading.raycastTarget = false;
        heading.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(1200, 70));
        var body = UIFactory.Text(panel, "TutorialBody", "", 34, Soft, TextAnchor.UpperCenter);
        body.horizontalOverflow = HorizontalWrapMode.Wrap;
        body.raycastTarget = false;
        var typing = body.gameObject.AddComponent<Game.Visuals.UITextTypeWriter>(); // each step's text types itself out
        typing.StartTyping_Delay = 0.15f;
        typing.Typing_Delay = 0.012f;
        body.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(1160, 150));
        var page = UIFactory.Text(panel, "TutorialPage", "", 28, Section, TextAnchor.MiddleLeft, FontStyle.Bold);
        page.raycastTarget = false;
        page.rectTransform.Place(new Vector2(0f, 0f), new Vector2(150, 115), new Vector2(200, 50));
        var okay = Palette.PlacedButton(panel, "TutorialOkayButton", "NEXT", new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(400, 110), Palette.Go, listner.OnPress_Okay);
        // The focus starts on NEXT while Esc goes to SKIP, so confirming moves through the steps
        // and backing out ends the tutorial.
        okay.defaultFocus = true;
        var skip = Palette.PlacedButton(panel, "TutorialSkipButton", "SKIP", new Vector2(1f, 0f), new Vector2(-170, 60), new Vector2(220, 90), Chip, listner.End);
        skip.isBackButton = true;

        listner.steps = steps;
        listner.stepDescriptionHeadingVal = TutorialHeadings;
        listner.stepDescriptionBodyVal = TutorialBodies;
        // A method and not a finished text, so the step's words are composed at the time of the
        // call and name the keys as they are bound then. The array passed in the line above holds
        // the fixed wording.
        listner.bodyFor = TutorialBody;
        listner.descriptionHeadingTxt = heading;
        listner.descriptionBodyTxt = body;
        listner.pageTxt = page;
        // Handed over so that the word on the button can change from NEXT without building the
        // button again.
        listner.okayTxt = okay.GetComponentInChildren<Text>(true);
        return root;
    }

    /// <summary>The picture of a tutorial step, drawn from key caps, icons and track colours.</summary>
    static void StepArt(RectTransform art, int step)
    {
        // Positions count from the middle of the 1200 by 230 picture area, so content has to stay
        // within 600 to either side and 115 up or down.
        switch (step)
        {
            case 0:
                // The caps are 86 wide and stand 100 apart, which leaves 14 between them, with gas
                // above brake as on a keyboard. The letter is the text to begin with; the action
                // makes the cap follow the binding.
                KeyCap(art, "W", new Vector2(-300, 55), action: DriveAction.Gas);
                KeyCap(art, "A", new Vector2(-400, -45), action: DriveAction.Left);
                KeyCap(art, "S", new Vector2(-300, -45), action: DriveAction.Brake);
                KeyCap(art, "D", new Vector2(-200, -45), action: DriveAction.Right);
                Caption(art, "or", new Vector2(-60, 0));
                // The arrow caps are given no action, so their signs stay the same whatever the
                // player binds.
                KeyCap(art, "\u2191", new Vector2(180, 55));
                KeyCap(art, "\u2190", new Vector2(80, -45));
                KeyCap(art, "\u2193", new Vector2(180, -45));
                KeyCap(art, "\u2192", new Vector2(280, -45));
                break;
            case 1:
                // Wider than a normal cap, as the word needs it: 240 about -220 ends at -100, well
                // short of the arrowhead, which starts at -5.
                KeyCap(art, "SHIFT", new Vector2(-220, 0), 240, DriveAction.Nitro);
                Arrowhead(art, new Vector2(40, 0));
                Stripe(art, new Vector2(260, 0), Color.Hex("#2D7FF9"), "BOOST");
                break;
            case 2:
                // Stripes are 280 wide and 330 apart, so 50 stays free between them and the outer
                // ones end at 470 on either side.
                Stripe(art, new Vector2(-330, 0), Color.Hex("#9B59B6"), "FLIP");
                Stripe(art, new Vector2(0, 0), Color.Hex("#E67E22"), "LOOP");
                Stripe(art, new Vector2(330, 0), Color.Hex("#1ABC9C"), "ROLL");
                break;
            case 3:
                Stripe(art, new Vector2(-160, 0), Palette.Go, "SAVE");
                KeyCap(art, "R", new Vector2(180, 0), action: DriveAction.Reset);
                Caption(art, "back to it", new Vector2(360, 0));
                break;
            // Draws the finish for the last step, index 4, and for any index without a case of its
            // own, so a step added to the headings alone would show this picture again.
            default:
                var flag = UIFactory.Image(art, "Finish", UiSprites.RoundedPanel, Palette.Ink, ImageType.Sliced);
                flag.raycastTarget = false;
                flag.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-160, 0), new Vector2(260, 150));
                for (int x = 0; x < 6; x++)
                for (int y = 0; y < 3; y++)
                {
                    // Squares with an even sum are left out and the light flag shows through; of
                    // the 18 places, 9 get a dark square. Their centres run from 25 to 235 across
                    // and 25 to 125 up, so the pattern covers 4 to 256 of the 260 width and the
                    // full 150 height. They are placed by their centres, hence the explicit pivot.
                    if ((x + y) % 2 == 0) continue;
                    var sq = UIFactory.Image(flag, $"Check{x}{y}", UiSprites.White, Palette.Deep);
                    sq.raycastTarget = false;
                    sq.rectTransform.Place(new Vector2(0f, 0f), new Vector2(25 + x * 42, 25 + y * 50), new Vector2(42, 50), new Vector2(0.5f, 0.5f));
                }
                var coin = UIFactory.Image(art, "Coin", GameSprites.Coin, Color.white);
                coin.raycastTarget = false;
                coin.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(160, 0), new Vector2(130, 130));
                // A fixed text in the picture, not read from what a finish really pays.
                Caption(art, "+300", new Vector2(330, 0));
                break;
        }
    }

    /// <summary>A key cap; with <paramref name="action"/> it names the key that action is bound to now.</summary>
    static void KeyCap(RectTransform art, string label, Vector2 at, float width = 86, DriveAction? action = null)
    {
        var cap = UIFactory.Image(art, "Key" + label, UiSprites.RoundedPanel, Palette.Ink, ImageType.Sliced);
        cap.raycastTarget = false;
        cap.rectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(width, 86));
        var t = UIFactory.Text(cap, "Label", label, 36, Palette.Deep, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.raycastTarget = false;
        t.rectTransform.Stretch(6, 0, 6, 0);
        // Without an action the cap is done here and keeps the label it was given. With one, the
        // rest makes the text shrink to fit and follow the binding.
        if (action is not DriveAction a) return;
        t.resizeTextForBestFit = true; // a long key name ("RIGHT CTRL") fits the cap
        t.resizeTextMaxSize = 36;
        t.resizeTextMinSize = 16;
        var bound = t.gameObject.AddComponent<BindingsHint>();
        bound.label = t;
        // Looks the key up again on every call, so the cap can show a new binding without being
        // rebuilt. The captured action belongs to this one call of KeyCap, so the caps do not
        // share it.
        bound.compose = () => DesktopSettings.KeyName(DesktopSettings.KeyFor(a));
    }

    /// <summary>
    /// Centred on the given point in a box 220 wide, so it reaches 110 to either side: "back to it"
    /// at 360 begins at 250, clear of the key cap that ends at 223.
    /// </summary>
    static void Caption(RectTransform art, string text, Vector2 at)
    {
        var t = UIFactory.Text(art, "Caption" + text, text, 36, Soft, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.raycastTarget = false;
        t.rectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(220, 60));
    }

    /// <summary>
    /// A coloured plate for a piece of track. The word is a child stretched over the plate, so it
    /// moves and scales with it and stays in the middle.
    /// </summary>
    static void Stripe(RectTransform art, Vector2 at, Color color, string label)
    {
        var s = UIFactory.Image(art, "Zone" + label, UiSprites.RoundedPanel, color, ImageType.Sliced);
        s.raycastTarget = false;
        s.rectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(280, 150));
        var t = UIFactory.Text(s, "Label", label, 40, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        t.raycastTarget = false;
        t.rectTransform.Stretch();
    }

    static void Arrowhead(RectTransform art, Vector2 at)
    {
        var a = UIFactory.Image(art, "Arrow", UiSprites.ArrowLeft, Palette.Accent);
        a.raycastTarget = false;
        a.rectTransform.Place(new Vector2(0.5f, 0.5f), at, new Vector2(90, 90));
        // The sprite points left; half a turn about the z axis makes it point right, from the key
        // towards the boost stripe.
        a.transform.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
    }
}
