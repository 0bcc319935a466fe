/*
 * Builds a demo scene entirely in code: Build makes the 3D yard and then the widgets laid over it.
 * The builders only place things; movement comes from two behaviours they create and fill in,
 * ShowcaseSpinner for the coin, ball and camera, and ShowcaseUiDriver for the fills, fading group
 * and wheel. Both work out their poses from Time.time. BuildUi connects the widgets to a Clips
 * object that has no audio sources yet, and the driver's Start creates them, so a control used
 * before then makes no sound.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;

namespace Sandbox.Showcase;

/// <summary>
/// A scene for looking at the toolkit: a lit, fogged track yard under the sky (ground, road, a
/// ramp, a loop, a curve, pillars, balls and a field of merged crates) and one of every widget
/// kind over it, with a little sound.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    static readonly Color Blue = Color.Hex("#2F7CF6"), Green = Color.Hex("#2DBE6C"), Orange = Color.Hex("#FF8A1F"),
        Red = Color.Hex("#E8464B"), Ink = Color.Hex("#1E2433"), Panel = new(1f, 1f, 1f, 0.92f), Muted = Color.Hex("#8A93A6");

    public static void Build(Scene scene)
    {
        BuildWorld();
        BuildUi();
    }

    // ---- 3D ----

    static MeshRenderer Solid(string name, Mesh mesh, Color color, Vector3 pos, Vector3? euler = null, bool isStatic = true, Texture tex = null, Color? emission = null)
    {
        // A null euler leaves the new object's rotation untouched, and a null emission becomes
        // black, so nothing glows unless asked to. Each call makes its own material, even when
        // callers share a mesh as the crates do, so one solid can be recoloured without changing
        // the rest.
        var go = new GameObject(name);
        go.transform.position = pos;
        if (euler is { } e) go.transform.rotation = MathUtil.Euler(e);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color, name) { texture = tex, emission = emission ?? Color.black };
        r.isStatic = isStatic;
        return r;
    }

    static void BuildWorld()
    {
        var cam = ShowcaseLook.SkySunAndCamera(900f, new Vector3(-14f, 7f, -16f), new Vector3(2f, 2.5f, 22f));

        var grass = TextureFactory.Noise(128, Color.Hex("#5E9A3A"), Color.Hex("#7DB84B"), 3, 8f, "Grass");
        Solid("Ground", Mesh.Plane(1200f, 1200f, 8, 6f), Color.white, Vector3.Zero, tex: grass);
        var asphalt = TextureFactory.Stripes(64, 64, Color.Hex("#3A3D44"), Color.Hex("#F2F2F2"), 0.48f, 0.52f, "Road");
        Solid("Road", Mesh.Box(new Vector3(10f, 0.2f, 400f)), Color.white, new Vector3(0, 0.1f, 150f), tex: asphalt);
        Solid("Ramp", Mesh.Ramp(8f, 14f, 3.5f), Orange, new Vector3(0, 0.2f, 24f));
        Solid("Loop", Mesh.Loop(9f, 7f, 0.6f, 8f), Blue, new Vector3(-4f, 0.2f, 48f));
        Solid("Curve", Mesh.CurvedTrack(18f, 90f, 8f, 0.6f, bankDegrees: 8f), Red, new Vector3(-30f, 0.3f, 8f));

        // The fixed seed gives the same yard on each run. Every crate draws four numbers in order:
        // x, z, colour and turn. Adding, removing or reordering a draw therefore moves and
        // recolours the crates that follow.
        var rnd = new Random(7);
        var crate = Mesh.Box(new Vector3(1.6f, 1.6f, 1.6f));
        for (int i = 0; i < 240; i++)
        {
            // x falls between -180 and 180, and z between 60 and 420.
            float x = (float)(rnd.NextDouble() * 2 - 1) * 180f, z = 60f + (float)rnd.NextDouble() * 360f;
            // Keeps the crates off the road: one closer than 14 to the centre line is pushed 30
            // further out on its own side, so 5 becomes 35 and -5 becomes -35. An x of exactly 0
            // counts as positive, because Sign would return 0 and leave the crate in the middle.
            if (MathF.Abs(x) < 14f) x += 30f * MathF.Sign(x == 0 ? 1 : x);
            var col = Color.Lerp(Color.Hex("#C98B4A"), Color.Hex("#8C5A2B"), (float)rnd.NextDouble());
            Solid("Crate", crate, col, new Vector3(x, 0.8f, z), new Vector3(0, (float)rnd.NextDouble() * 90f, 0));
        }
        var pillar = Mesh.Cylinder(0.8f, 8f, 20);
        for (int i = 0; i < 8; i++)
        {
            // Even pillars stand at x = -8 and odd ones at 8, alternating down the road from z =
            // 70 to 168 in steps of 14. The cap below repeats the same x and z formulas, so the
            // two lines must change together.
            Solid("Pillar", pillar, Color.Hex("#E9E4DA"), new Vector3(i % 2 == 0 ? -8f : 8f, 4f, 70f + i * 14f));
            Solid("Cap", Mesh.Sphere(1.1f, 20, 12), i % 3 == 0 ? Red : Blue, new Vector3(i % 2 == 0 ? -8f : 8f, 8.8f, 70f + i * 14f));
        }
        // The ball and the coin are moved on every frame by the spinner, so unlike the other
        // solids they are not marked static.
        var glow = Solid("Glow Ball", Mesh.Sphere(1.4f), Color.Hex("#FFD34D"), new Vector3(6f, 1.4f, 12f), isStatic: false, emission: new Color(0.5f, 0.38f, 0.05f));
        var coin = Solid("Coin", Mesh.Cylinder(1.1f, 0.25f, 28), Color.Hex("#FFC933"), new Vector3(0f, 5.6f, 24f), new Vector3(90, 0, 0), isStatic: false, emission: new Color(0.25f, 0.18f, 0f));
        var spinner = new GameObject("Spinner").AddComponent<ShowcaseSpinner>();
        // The spinner uses these three transforms without null checks, and its Start reads the
        // camera's position, so all of them must be set before it first runs.
        spinner.coin = coin.transform;
        spinner.ball = glow.transform;
        spinner.cam = cam.transform;
    }

    // ---- UI ----

    static void BuildUi()
    {
        var canvas = UIFactory.Canvas("ShowcaseCanvas");
        var root = canvas.rectTransform;
        var clips = new Clips();

        // top bar: title and the coin counter
        var title = UIFactory.Text(root, "Title", "STUNTLINE UI TOOLKIT", 54, Color.white, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.rectTransform.Place(new(0, 1), new(40, -24), new(900, 80), new(0, 1));
        title.outlineWidth = 3f;
        title.outlineColor = new Color(0.05f, 0.1f, 0.25f, 0.8f);
        var coinBar = UIFactory.Image(root, "CoinBar", UiSprites.Pill, new Color(0.08f, 0.12f, 0.22f, 0.75f), ImageType.Sliced);
        coinBar.pixelsPerUnitMultiplier = 64f / 76f;
        coinBar.rectTransform.Place(new(1, 1), new(-40, -26), new(330, 76), new(1, 1));
        var coinIcon = UIFactory.Image(coinBar.rectTransform, "CoinIcon", UiSprites.Circle, Color.Hex("#F5B82E"));
        coinIcon.rectTransform.Place(new(0, 0.5f), new(8, 0), new(64, 64), new(0, 0.5f));
        var coins = UIFactory.Text(coinBar.rectTransform, "Coins", "", 40, Color.white, TextAnchor.MiddleRight, FontStyle.Bold);
        coins.rectTransform.Stretch(80, 0, 28, 0);
        // The format groups digits in thousands, so 12345 reads like 12,345.
        coins.SetNumber(12345, "#,0");

        // left: the widget panel
        var panelRt = UIFactory.Rect(root, "WidgetPanel").Place(new(0, 0.5f), new(40, -30), new(720, 880), new(0, 0.5f));
        UIFactory.Panel(panelRt, "Back", Panel, 0, shadow: true);
        var heading = UIFactory.Text(panelRt, "Heading", "Widgets", 44, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        heading.rectTransform.Place(new(0, 1), new(36, -22), new(640, 60), new(0, 1));

        var play = UIFactory.Button(panelRt, "Play", "PLAY", Green, new(300, 96), icon: UiSprites.Play);
        play.rectTransform.Place(new(0, 1), new(36, -100), new(300, 96), new(0, 1));
        var disabled = UIFactory.Button(panelRt, "Disabled", "LOCKED", Blue, new(300, 96), icon: UiSprites.Lock);
        disabled.rectTransform.Place(new(0, 1), new(370, -100), new(300, 96), new(0, 1));
        disabled.interactable = false;

        var icons = new[] { (UiSprites.Pause, Orange), (UiSprites.Home, Blue), (UiSprites.Restart, Green), (UiSprites.Gear, Muted), (UiSprites.Sound, Blue), (UiSprites.Video, Red) };
        for (int i = 0; i < icons.Length; i++)
        {
            var b = UIFactory.IconButton(panelRt, "Icon" + i, icons[i].Item1, icons[i].Item2, 84);
            // A step of 106 leaves a gap of 22 between buttons 84 wide. The sixth starts at 36 + 5
            // * 106 = 566 and ends at 650, inside the panel's width of 720.
            b.rectTransform.Place(new(0, 1), new(36 + i * 106, -220), new(84, 84), new(0, 1));
            // The listener holds the Clips object and not an audio source, so it picks up the
            // source that Create makes later.
            b.onClick.AddListener(clips.PlayClick);
        }

        var volLabel = UIFactory.Text(panelRt, "VolumeLabel", "Engine pitch", 30, Ink, TextAnchor.MiddleLeft);
        volLabel.rectTransform.Place(new(0, 1), new(36, -330), new(260, 50), new(0, 1));
        var volValue = UIFactory.Text(panelRt, "VolumeValue", "1.00", 30, Muted, TextAnchor.MiddleRight, FontStyle.Bold);
        volValue.rectTransform.Place(new(0, 1), new(670, -330), new(120, 50), new(1, 1));
        var slider = UIFactory.Slider(panelRt, "PitchSlider", new(630, 56), Color.Hex("#DDE3EE"), Blue, Color.white, 0.4f);
        slider.rectTransform.Place(new(0, 1), new(36, -384), new(630, 56), new(0, 1));
        // The range is set before the value, so that 1 is judged against 0.5 to 2 and not the
        // slider's earlier limits. Setting it silently is enough, because the label already reads
        // "1.00".
        slider.minValue = 0.5f; slider.maxValue = 2f; slider.SetValueWithoutNotify(1f);
        slider.onValueChanged.AddListener(v => { volValue.SetNumber(v, "0.00"); clips.SetPitch(v); });

        // The switch is built on because Create starts the tune by itself, while the engine check
        // box below is built off because Create leaves the hum stopped. Change either starting
        // state together with Create, or the widget will disagree with what is heard.
        var sw = UIFactory.Switch(panelRt, "MusicSwitch", new(120, 60), Green, Color.Hex("#C5CCD8"), true);
        sw.rectTransform.Place(new(0, 1), new(36, -470), new(120, 60), new(0, 1));
        var swLabel = UIFactory.Text(panelRt, "MusicLabel", "Music", 30, Ink, TextAnchor.MiddleLeft);
        swLabel.rectTransform.Place(new(0, 1), new(176, -470), new(160, 60), new(0, 1));
        sw.onValueChanged.AddListener(on => clips.SetMusic(on));
        var check = UIFactory.CheckBox(panelRt, "EngineCheck", "Engine sound", 56, Color.Hex("#DDE3EE"), Blue, Ink, false);
        check.rectTransform.Place(new(0, 1), new(360, -472), new(320, 56), new(0, 1));
        check.onValueChanged.AddListener(on => clips.SetEngine(on));

        // fills: a clock sweep, a horizontal fill and the sliced progress bar
        var ringBack = UIFactory.Image(panelRt, "RingBack", UiSprites.Circle, Color.Hex("#E4E8F0"));
        ringBack.rectTransform.Place(new(0, 1), new(36, -560), new(150, 150), new(0, 1));
        var radial = UIFactory.Image(ringBack.rectTransform, "Radial", UiSprites.Circle, Orange, ImageType.Filled);
        radial.fillMethod = FillMethod.Radial360; radial.fillOrigin = FillOrigin.Top;
        radial.rectTransform.Stretch();
        // The white disc turns the sweep into a ring: inset by 22 on each side of a 150 square, it
        // covers the middle 106. The parts are added back to front, with the sweep first, then
        // this disc, then the number, so that the disc hides the sweep but not the text.
        var hole = UIFactory.Image(ringBack.rectTransform, "Hole", UiSprites.Circle, Color.white);
        hole.rectTransform.Stretch(22, 22, 22, 22);
        var radialText = UIFactory.Text(ringBack.rectTransform, "RadialText", "", 34, Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        radialText.rectTransform.Stretch();

        var hBack = UIFactory.Image(panelRt, "FillBack", UiSprites.RoundedPanel, Color.Hex("#E4E8F0"));
        hBack.pixelsPerUnitMultiplier = 3f;
        hBack.rectTransform.Place(new(0, 1), new(220, -572), new(446, 40), new(0, 1));
        var hFill = UIFactory.Image(hBack.rectTransform, "Fill", UiSprites.White, Green, ImageType.Filled);
        hFill.rectTransform.Stretch(6, 6, 6, 6);
        var stars = UIFactory.Rect(panelRt, "Stars").Place(new(0, 1), new(220, -632), new(446, 60), new(0, 1));
        for (int i = 0; i < 5; i++)
        {
            // The first four stars are gold and the fifth is grey. At 64 apart the row ends at 4 *
            // 64 + 56 = 312, which leaves the right end of the 446 wide strip free for the gift.
            var s = UIFactory.Image(stars, "Star" + i, UiSprites.Star, i < 4 ? Color.Hex("#FFC933") : Color.Hex("#D5DAE3"));
            s.rectTransform.Place(new(0, 0.5f), new(i * 64, 0), new(56, 56), new(0, 0.5f));
        }
        var gift = UIFactory.Image(stars, "Gift", UiSprites.Gift, Red);
        gift.rectTransform.Place(new(1, 0.5f), Vector2.Zero, new(56, 56), new(1, 0.5f));

        var bar = UIFactory.ProgressBar(panelRt, "Progress", new(630, 44), Color.Hex("#2A3550"), Color.Hex("#4FD1FF"), 0.573f, 5f);
        bar.rectTransform.parentRect.Place(new(0, 1), new(36, -736), new(630, 44), new(0, 1)); // the bar is placed by its background
        var barText = UIFactory.Text(panelRt, "ProgressText", "", 28, Ink, TextAnchor.MiddleLeft, FontStyle.Bold);
        barText.rectTransform.Place(new(0, 1), new(36, -690), new(630, 44), new(0, 1));

        var tap = UIFactory.Button(panelRt, "TapOnce", "TAP ONCE", Orange, new(300, 72));
        tap.rectTransform.Place(new(0, 1), new(36, -798), new(300, 72), new(0, 1));
        EngineObject.DestroyImmediate(tap); // keep the pill and its label; the one-touch target takes the press
        // Only the button component was destroyed, so its object and label remain. The label is
        // found by the child name "Text", so this lookup depends on the name the button factory
        // gives it.
        var tapGo = tap.gameObject;
        var one = tapGo.AddComponent<UIButtonOneTouch>();
        var tapLabel = tapGo.transform.Find("Text").gameObject.GetComponent<Text>();
        one.OnTouch.AddListener(() => { tapLabel.text = "TAPPED"; clips.PlayCoin(); });
        var para = UIFactory.Text(panelRt, "Paragraph", "Long labels wrap inside their rectangle and keep their alignment.", 24, Muted, TextAnchor.UpperLeft);
        para.rectTransform.Place(new(0, 1), new(370, -798), new(300, 80), new(0, 1));

        play.onClick.AddListener(clips.PlayJingle);

        // right: a fading group and the driving controls
        var groupRt = UIFactory.Rect(root, "FadingGroup").Place(new(1, 0.5f), new(-40, 130), new(460, 180), new(1, 0.5f));
        var group = groupRt.gameObject.AddComponent<CanvasGroup>();
        UIFactory.Panel(groupRt, "Back", new Color(0.08f, 0.12f, 0.22f, 0.8f));
        var gText = UIFactory.Text(groupRt, "Label", "Canvas group fades in and out", 32, Color.white, TextAnchor.MiddleCenter, FontStyle.Bold);
        gText.rectTransform.Stretch(24, 12, 24, 12);

        var left = UIFactory.IconButton(root, "SteerLeft", UiSprites.ArrowLeft, new Color(0, 0, 0, 0.45f), 150);
        left.rectTransform.Place(new(1, 0), new(-560, 50), new(150, 150), new(1, 0));
        var right = UIFactory.IconButton(root, "SteerRight", UiSprites.ArrowRight, new Color(0, 0, 0, 0.45f), 150);
        right.rectTransform.Place(new(1, 0), new(-390, 50), new(150, 150), new(1, 0));
        var pedal = UIFactory.Image(root, "Gas", UiSprites.Pedal, Color.Hex("#F4F6FA"));
        pedal.rectTransform.Place(new(1, 0), new(-60, 50), new(140, 186), new(1, 0));
        var wheel = UIFactory.Image(root, "Wheel", UiSprites.SteeringWheel, new Color(1, 1, 1, 0.85f));
        wheel.rectTransform.Place(new(1, 0), new(-230, 250), new(170, 170), new(1, 0));
        var pe = pedal.gameObject.AddComponent<PointerEvents>();
        pe.onDown.AddListener(() => pedal.color = Green);
        // Release restores the colour the pedal was built with, so this value must match the one
        // given to the "Gas" image above.
        pe.onUp.AddListener(() => pedal.color = Color.Hex("#F4F6FA"));

        // The driver sits on the canvas object, and so do the audio sources that its Start has
        // Clips add. Its Update uses the widget fields without null checks, so they must all be
        // filled in here; only clips may be null.
        var driver = canvas.gameObject.AddComponent<ShowcaseUiDriver>();
        driver.radial = radial; driver.radialText = radialText; driver.hFill = hFill; driver.bar = bar; driver.barText = barText;
        driver.group = group; driver.wheel = wheel.rectTransform; driver.clips = clips;
    }

    /// <summary>The showcase's sounds: a few short synthesised tones, a little tune and an engine hum.</summary>
    internal sealed class Clips
    {
        AudioSource music, engine, fx;
        AudioClip click, coin, jingle;

        /// <summary>
        /// Call this once per Clips object: a second call would add three more sources while the
        /// first tune kept looping out of reach. The music starts at once, the engine hum is
        /// prepared but not played, and the third source is kept for short effects, so they don't
        /// disturb the two loops.
        /// </summary>
        public void Create(GameObject host)
        {
            click = Synth.Clip("click", Synth.Tone(880f, 0.06f, Wave.Square, 0.25f, Envelope.Click));
            coin = Synth.Clip("coin", Synth.Concat(Synth.Tone(Synth.Note("B5"), 0.07f, Wave.Square, 0.25f, Envelope.Pluck), Synth.Tone(Synth.Note("E6"), 0.2f, Wave.Square, 0.25f, Envelope.Pluck)));
            jingle = Synth.Clip("jingle", Synth.Sequence("C5 E5 G5 C6", 240f, Wave.Triangle, 0.35f, Envelope.Bell));
            music = host.AddComponent<AudioSource>();
            music.playOnAwake = false;
            music.clip = Synth.Clip("tune", Synth.Sequence("C4 E4 G4 E4 A3 C4 E4 C4 F3 A3 C4 A3 G3 B3 D4 B3", 120f, Wave.Triangle, 0.25f, Envelope.Pluck));
            music.loop = true;
            music.volume = 0.35f;
            music.Play();
            engine = host.AddComponent<AudioSource>();
            engine.playOnAwake = false;
            // Both tones last one second and complete whole cycles in it, 55 and 110, so each ends
            // where it began and the loop has no jump in the waveform. The low-pass filter then
            // softens the harsh saw and square edges.
            engine.clip = Synth.Clip("hum", Synth.LowPass(Synth.Mix(Synth.Tone(55f, 1f, Wave.Saw, 0.3f, Envelope.Flat), Synth.Tone(110f, 1f, Wave.Square, 0.1f, Envelope.Flat), 0), 600f));
            engine.loop = true;
            engine.volume = 0.4f;
            fx = host.AddComponent<AudioSource>();
            fx.playOnAwake = false;
        }

        public void PlayClick() => fx?.PlayOneShot(click);
        public void PlayCoin() => fx?.PlayOneShot(coin);
        public void PlayJingle() => fx?.PlayOneShot(jingle);
        /// <summary>
        /// The pitch is stored on the source, so it can be set while the hum is stopped and is
        /// there when it starts.
        /// </summary>
        public void SetPitch(float p) { if (engine != null) engine.pitch = p; }
        public void SetMusic(bool on) { if (music == null) return; if (on) music.Play(); else music.Stop(); }
        public void SetEngine(bool on) { if (engine == null) return; if (on) engine.Play(); else engine.Stop(); }
    }
}

/// <summary>Turns the coin, bobs the glowing ball and sways the camera.</summary>
public sealed class ShowcaseSpinner : Behaviour
{
    public Transform coin, ball, cam;
    Vector3 camStart;

    /// <summary>
    /// The sway is added to this resting place and not to the current position, otherwise the
    /// offsets would add up and the camera would drift away.
    /// </summary>
    public override void Start() => camStart = cam.position;

    public override void Update()
    {
        float t = Time.time;
        // The right-hand rotation applies first: it tips the coin by 90 degrees onto its edge, and
        // the left one then turns it about the vertical. At 120 degrees a second a full turn takes
        // 3 seconds.
        coin.rotation = MathUtil.Euler(0f, t * 120f, 0f) * MathUtil.Euler(90f, 0f, 0f);
        // The absolute sine makes a bounce with a sharp turn at the bottom, from 1.4 up to 3.4 and
        // back about every 1.26 seconds. The x and z repeat the place where BuildWorld puts the
        // ball, so move both together.
        ball.position = new Vector3(6f, 1.4f + MathF.Abs(MathF.Sin(t * 2.5f)) * 2f, 12f);
        cam.position = camStart + new Vector3(MathF.Sin(t * 0.25f) * 3f, 0f, 0f);
        // Aiming again after the move keeps the view on the same point BuildWorld chose while the
        // camera sways 3 units to either side.
        cam.LookAt(new Vector3(2f, 2.5f, 22f));
    }
}

/// <summary>Animates the showcase's fills, the fading group and the wheel, and owns its sounds.</summary>
public sealed class ShowcaseUiDriver : Behaviour
{
    public Image radial, hFill;
    public Text radialText, barText;
    public SlicedFilledImage bar;
    public CanvasGroup group;
    public RectTransform wheel;
    internal ShowcaseScene.Clips clips;

    public override void Start()
    {
        clips?.Create(gameObject);
        FadeLoop(0.25f);
    }

    /// <summary>
    /// Each fade starts the next from its completion callback, so only one runs at a time. A target
    /// under 0.5 is followed by 1, and any other by 0.25, so the group swings between the two and a
    /// full cycle takes 3.2 seconds.
    /// </summary>
    void FadeLoop(float to) => Tweens.Fade(group, to, 1.6f).SetEase(Ease.InOutSine).OnComplete(() => FadeLoop(to < 0.5f ? 1f : 0.25f));

    public override void Update()
    {
        float t = Time.time;
        // The inner bracket maps the sine from -1..1 to 0..1, so k runs from 0.2 to 0.95 and the
        // ring is never quite empty or full. At t = 0 it is 0.2 + 0.75 * 0.5 = 0.575.
        float k = 0.2f + 0.75f * (0.5f + 0.5f * MathF.Sin(t * 0.8f));
        radial.fillAmount = k;
        radialText.SetNumber(k * 100f, "0");
        // SetNumber writes just the number, so the sign has to be added after it on every frame.
        radialText.text += "%";
        // Runs from 0.3 to 0.9; the slower rate and the offset of 1 keep it out of step with the
        // ring.
        hFill.fillAmount = 0.3f + 0.6f * (0.5f + 0.5f * MathF.Sin(t * 0.6f + 1f));
        // Swings between 0.273 and 0.873 around the value the bar was built with, so the text
        // starts at 57.3%.
        float p = 0.573f + 0.3f * MathF.Sin(t * 0.5f);
        bar.fillAmount = p;
        // The decimal mark follows the user's culture, so the same value may read 57.3 or 57,3.
        barText.text = "Loading..." + (p * 100f).ToString("N1", System.Globalization.CultureInfo.CurrentCulture) + "%";
        // Rocks the wheel up to 60 degrees each way, one full swing in about 4.8 seconds.
        wheel.transform.localRotation = MathUtil.Euler(0f, 0f, MathF.Sin(t * 1.3f) * 60f);
    }
}
