/*
 * Carries run events and driver presses to the screen and to the shared inputs in DriverInputs.
 * Awake publishes this HUD in Toolbox and registers for the run's events; Start then notes where
 * the brake button stands, zeroes the inputs and applies the saved control scheme, which may move
 * that button. While the level runs, events open panels and refresh texts, press handlers write
 * the inputs, and Update refreshes the speed and, under tilt, the steering. The inputs are static,
 * so they outlive a HUD and the last writer in a frame wins.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Common;
using Game.Modules;
using Game.Progress;
using VehicleKit;


namespace Game.Hud;

/// <summary>Copies of the five shared driver inputs, for showing them.</summary>
public struct InputValues
{
    public float Throtle, Brake, steering, Boostinput, Handbrake;
}

/// <summary>
/// The in-level HUD: speed, level and lives, the driving buttons of the three control schemes, and
/// the result and pause panels the run controller opens. It owns the five shared driver inputs the
/// car reads every frame; the buttons, the keys, the gamepad, tilt, the steering wheel and the
/// nitrous zones write them through its handlers.
/// </summary>
public partial class HUDListner : Behaviour
{
    // ---- the shared driver inputs (the car reads them as its only input) ----

    public static float Throtle { get => DriverInputs.Throttle; set => DriverInputs.Throttle = value; }
    public static float Brake { get => DriverInputs.Brake; set => DriverInputs.Brake = value; }
    /// <summary>
    /// The arrow handlers write -1 for left, 1 for right and 0 on release; tilt blends towards its
    /// own target in Update.
    /// </summary>
    public static float steering { get => DriverInputs.Steering; set => DriverInputs.Steering = value; }
    /// <summary>
    /// OnPress_Nos writes 2 and OnPress_ReleaseNos 0, so a reader must not take 1 as the top of the
    /// range.
    /// </summary>
    public static float Boostinput { get => DriverInputs.Boost; set => DriverInputs.Boost = value; }
    public static float Handbrake { get => DriverInputs.Handbrake; set => DriverInputs.Handbrake = value; }

    /// <summary>
    /// A scene may leave these references unset: the methods below test IsAlive before using one,
    /// and new code has to do the same.
    /// </summary>
    public GameObject PausePanel;
    public GameObject FailPanel;
    public GameObject CompletePanel;
    public GameObject Message;
    public GameObject Fadeimage;
    public Text Speed;
    public Text totalLivesTxt;
    /// <summary>The heart and its number: shown only while the player has spare tries.</summary>
    public GameObject livesPanel;
    /// <summary>The short list of the driving keys shown as the first level starts.</summary>
    public KeyHint keyHint;
    public Text LevelText;
    public GameObject MissionFailtext;
    public GameObject PlayerHudCanvas;
    public Button pauseBtn;
    public Button skipStartCinematicBtn;
    public GameObject playerControlsPanel;
    public CanvasGroup canvasGroup;
    public GameObject Left;
    public GameObject right;
    public GameObject brake;
    public GameObject race;
    public GameObject Steering;
    /// <summary>The revive offer shown over the mission-fail text.</summary>
    public GameObject RevivePanel;

    /// <summary>
    /// The brake button's place in the scene, read in Start. Tilt moves the button away from it,
    /// and the other two schemes bring it back.
    /// </summary>
    Vector3 orgBrakeButtonPos;
    public bool brakeinput, brakepress;
    Engine.Physics.Rigidbody cachedVehicleBody;
    VehicleController cachedVehicle;
    /// <summary>
    /// While true, Update copies the five inputs into the field below each frame; writing to that
    /// copy does not steer the car.
    /// </summary>
    public bool ShowInput;
    public InputValues inputs;
    /// <summary>
    /// The track set_StatusRadioMusic plays next, an index into gameBG.
    /// </summary>
    int i;

    // ---- lifecycle ----

    public override void Awake()
    {
        Toolbox.Set_HUD(this);
        Listen(true);
        var gm = Toolbox.GameManager;
        if (gm != null && (gm.call_ad_after_restart || gm.call_ad_before_gameplay))
        {
            // Both flags are one-shot requests kept on the game manager, which this HUD does not
            // own. Clearing them here stops a request from before this level from still standing
            // later.
            gm.call_ad_after_restart = false;
            gm.call_ad_before_gameplay = false;
        }
    }

    /// <summary>
    /// Takes the shared reference again on each enable, in case another HUD has registered itself
    /// since Awake.
    /// </summary>
    public override void OnEnable() => Toolbox.Set_HUD(this);

    /// <summary>
    /// Without this the event bus would keep calling handlers on a destroyed HUD.
    /// </summary>
    public override void OnDestroy() => Listen(false);

    /// <summary>The run's events this HUD answers (registered for its scene).</summary>
    void Listen(bool on)
    {
        // The two lists must stay in step: a handler added in the first and forgotten in the
        // second stays registered after the HUD is gone. Registration runs from Awake to
        // OnDestroy, not with enabling.
        var bus = EventManager.Instance;
        if (on)
        {
            bus.AddListener<RunHudShown>(OnHudShown);
            bus.AddListener<RunFade>(OnFade);
            bus.AddListener<RunSkipButton>(OnSkipButton);
            bus.AddListener<RunCompleted>(OnCompleted);
            bus.AddListener<RunMissionFailText>(OnMissionFailText);
            bus.AddListener<RunFailed>(OnFailed);
            bus.AddListener<RunReviveOffered>(OnReviveOffered);
            bus.AddListener<RunLivesChanged>(OnLivesChanged);
            bus.AddListener<RunTotalLives>(OnTotalLives);
            bus.AddListener<RunNitrous>(OnNitrous);
        }
        else
        {
            bus.RemoveListener<RunHudShown>(OnHudShown);
            bus.RemoveListener<RunFade>(OnFade);
            bus.RemoveListener<RunSkipButton>(OnSkipButton);
            bus.RemoveListener<RunCompleted>(OnCompleted);
            bus.RemoveListener<RunMissionFailText>(OnMissionFailText);
            bus.RemoveListener<RunFailed>(OnFailed);
            bus.RemoveListener<RunReviveOffered>(OnReviveOffered);
            bus.RemoveListener<RunLivesChanged>(OnLivesChanged);
            bus.RemoveListener<RunTotalLives>(OnTotalLives);
            bus.RemoveListener<RunNitrous>(OnNitrous);
        }
    }

    void OnHudShown(RunHudShown e)
    {
        handleplayerhud(e.visible);
        Set_PlayerControls(e.visible);
        if (pauseBtn.IsAlive()) pauseBtn.gameObject.SetActive(e.visible);
        set_statusLevelCounter();
        // Hiding the HUD also ends the key hint. It does not return when the HUD does, because
        // keyHintShown stays set.
        if (e.visible) ShowKeyHintOnFirstLevel();
        else if (keyHint.IsAlive()) keyHint.Hide();
    }

    /// <summary>The first level of a mode starts with the keys on screen for a few seconds (once per level).</summary>
    void ShowKeyHintOnFirstLevel()
    {
        var prefs = Toolbox.DB?.prefs;
        if (keyHintShown || !keyHint.IsAlive() || prefs == null) return;
        if (prefs.Get_LastSelectedLevelOfCurrentGameMode() != 0) return;
        // Set only once the hint can really be shown, so a call that came before the preferences
        // were there leaves the next one free to try again.
        keyHintShown = true;
        keyHint.Show(KeyHint.Describe());
    }
    /// <summary>
    /// Lives with this HUD object and is not saved, so a newly made HUD can show the hint again.
    /// </summary>
    bool keyHintShown;

    void OnFade(RunFade e) => setstatus_FadeEffect(e.on);
    void OnSkipButton(RunSkipButton e) => SetStatus_SkipAnimationButton(e.visible);
    void OnCompleted(RunCompleted e) { if (CompletePanel.IsAlive()) CompletePanel.SetActive(true); }
    void OnMissionFailText(RunMissionFailText e) { if (MissionFailtext.IsAlive()) MissionFailtext.SetActive(e.visible); }

    void OnFailed(RunFailed e)
    {
        // The fail text and the fail panel take turns: the text goes first so that it does not
        // stay up with the panel.
        if (MissionFailtext.IsAlive()) MissionFailtext.SetActive(false);
        if (FailPanel.IsAlive()) FailPanel.SetActive(true);
    }

    void OnReviveOffered(RunReviveOffered e)
    {
        if (!RevivePanel.IsAlive()) return;
        RevivePanel.SetActive(true);
        // Marks the event as answered. With no revive panel the method has already returned and
        // the flag keeps the value it came with.
        e.shown = true;
    }

    void OnLivesChanged(RunLivesChanged e) => Setstatus_Lives();
    void OnTotalLives(RunTotalLives e) => SetTotalLives(e.lives);

    void OnNitrous(RunNitrous e)
    {
        // OnPress_Nos and its release already write the throttle, unless the car's direction is
        // -1, when they return early. So withThrottle makes a difference just in that case.
        if (e.on) OnPress_Nos(); else OnPress_ReleaseNos();
        if (!e.withThrottle) return;
        if (e.on) onpress_Gas(); else onpress_ReleaseGas();
    }

    public override void Start()
    {
        // Must come before check_statuscontrols: with tilt saved, that call moves the button to
        // the left arrow's place, and this would then record the moved position as the original.
        if (brake.IsAlive()) orgBrakeButtonPos = brake.transform.position;
        // The inputs are static, so a pedal held as the last level ended would otherwise still be
        // pressed in this one.
        Throtle = Brake = steering = Boostinput = Handbrake = 0f;
        DriverInputs.SteeringByKeys = false;
        // the desktop build keeps the kit's desktop controller type: keys and gamepad drive as well
        check_statuscontrols();
    }

    public override void Update()
    {
        var car = VehicleSceneManager.Instance?.activePlayerVehicle;
        if (car != null) Setstatus_speed(car.speed);
        var prefs = Toolbox.DB?.prefs;
        if (prefs != null && prefs.SelectedControltype == Controls.Gyro)
        {
            // Moves steering part of the way to the tilt target each frame. At a frame time of
            // 0.02 s the share is 0.1, so from 0 towards 0.5 it reaches 0.05. The cap at 1 matters
            // from 0.2 s up, where the unclamped blend would overshoot the target.
            steering = MathUtil.LerpUnclamped(steering, Input.acceleration.X * VehicleSettings.tiltSensitivity, MathF.Min(1f, Time.deltaTime * 5f));
            DriverInputs.SteeringByKeys = false;
        }
        if (ShowInput)
        {
            inputs.Throtle = Throtle; inputs.Brake = Brake; inputs.steering = steering;
            inputs.Boostinput = Boostinput; inputs.Handbrake = Handbrake;
        }
    }

    // ---- status ----

    public void handleplayerhud(bool v) { if (PlayerHudCanvas.IsAlive()) PlayerHudCanvas.SetActive(v); }
    public void Set_PlayerStatus(bool v) { if (PlayerHudCanvas.IsAlive()) PlayerHudCanvas.SetActive(v); }
    public void Set_PlayerControls(bool v) { if (playerControlsPanel.IsAlive()) playerControlsPanel.SetActive(v); }
    public void SetStatus_SkipAnimationButton(bool v) { if (skipStartCinematicBtn.IsAlive()) skipStartCinematicBtn.gameObject.SetActive(v); }

    public void set_statusLevelCounter()
    {
        var prefs = Toolbox.DB?.prefs;
        // the record counts levels from 0; the player, like the level screen, from 1
        if (LevelText.IsAlive() && prefs != null) LevelText.text = LevelNumber(prefs.Get_LastSelectedLevelOfCurrentGameMode());
    }

    /// <summary>The level as the player reads it: the record's 0-based index plus one.</summary>
    public static string LevelNumber(int index) => (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the count from the run controller when called, so it does nothing while there is none;
    /// SetTotalLives takes the number directly.
    /// </summary>
    public void Setstatus_Lives()
    {
        var gc = Toolbox.GameplayController;
        if (gc.IsAlive()) SetTotalLives(gc.lives);
    }

    /// <summary>Shows the spare tries left, or hides the heart when there are none to spend.</summary>
    public void SetTotalLives(int lives)
    {
        if (totalLivesTxt.IsAlive()) totalLivesTxt.text = Math.Max(0, lives).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var panel = livesPanel.IsAlive() ? livesPanel : null;
        // The comparison with 0 binds first, so this reads as "active differs from having lives",
        // and SetActive is called just on a change. A count of -1 writes "0" and hides the panel.
        if (panel != null && panel.activeSelf != lives > 0) panel.SetActive(lives > 0);
    }

    public void Setstatus_speed(float speed)
    {
        if (!Speed.IsAlive()) return;
        // Rounds to the nearest whole number, with halves going to the even one: 87.4 gives 87,
        // 42.5 gives 42 and 43.5 gives 44.
        int whole = (int)MathF.Round(speed);
        if (whole == shownSpeed) return; // the text only changes when the number does
        shownSpeed = whole;
        Speed.text = SpeedText(whole);
    }
    /// <summary>
    /// Starts at a value no real speed rounds to, so the first reading is written even when it is
    /// 0.
    /// </summary>
    int shownSpeed = int.MinValue;

    // the gauge's numbers, made once: the speed changes nearly every frame while driving
    static readonly string[] speedTexts = new string[1000];
    /// <summary>
    /// Fills a slot of the table the first time its speed comes up and reuses that string
    /// afterwards. Values outside 0 to 999, such as -3, would fall outside the table and are
    /// formatted anew.
    /// </summary>
    static string SpeedText(int kmh)
        => kmh is >= 0 and < 1000 ? speedTexts[kmh] ??= kmh.ToString(System.Globalization.CultureInfo.InvariantCulture) : kmh.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void setstatus_FadeEffect(bool v) { if (Fadeimage.IsAlive()) Fadeimage.SetActive(v); }
    public void SetTime(int seconds) { }
    public void ShowBanner() { }
    /// <summary>
    /// Despite its name it touches no health: it sets the global time scale back to normal.
    /// </summary>
    public void Set_PlayerHealth() => Time.timeScale = 1f;

    // ---- control schemes ----

    public void check_statuscontrols()
    {
        var prefs = Toolbox.DB?.prefs;
        // Without preferences the scheme is 0, touch.
        int saved = prefs != null ? (int)prefs.SelectedControltype : 0;
        setstatus_MobileController(saved == 2 ? 2 : saved == 1 ? 1 : 0);
        // A saved value outside 0 to 2, say 3, has just been applied as 0. This second call
        // reaches the default case, which sets touch again and logs the fallback name.
        if (saved is not (0 or 1 or 2)) setstatus_MobileController(saved);
    }

    /// <summary>
    /// Applies a scheme: 2 is tilt, 1 the wheel, anything else touch. It also writes the choice to
    /// the preferences, which Update reads to decide whether tilt steers. Call it after Start has
    /// recorded the brake button's place, or the button goes to the zero position under touch and
    /// the wheel.
    /// </summary>
    public void setstatus_MobileController(int index)
    {
        var prefs = Toolbox.DB?.prefs;
        var gm = Toolbox.GameManager;
        switch (index)
        {
            case 2:
                VehicleSettings.mobileControllerMode = MobileControllerMode.Tilt;
                if (prefs != null) prefs.SelectedControltype = Controls.Gyro;
                SetActive(Steering, false); SetActive(Left, false); SetActive(right, false);
                SetActive(brake, true); SetActive(race, true);
                // Tilt hides both arrows, so the brake takes the left one's place.
                if (brake.IsAlive() && Left.IsAlive()) brake.transform.position = Left.transform.position;
                gm?.Log("Gyro");
                break;
            case 1:
                VehicleSettings.mobileControllerMode = MobileControllerMode.SteeringWheel;
                if (prefs != null) prefs.SelectedControltype = Controls.steering;
                if (brake.IsAlive()) brake.transform.position = orgBrakeButtonPos;
                SetActive(Steering, true); SetActive(Left, false); SetActive(right, false);
                SetActive(brake, true); SetActive(race, true);
                gm?.Log("SteeringWheel");
                break;
            default:
                VehicleSettings.mobileControllerMode = MobileControllerMode.Touch;
                if (prefs != null) prefs.SelectedControltype = Controls.Touch;
                if (brake.IsAlive()) brake.transform.position = orgBrakeButtonPos;
                SetActive(Steering, false); SetActive(Left, true); SetActive(right, true);
                SetActive(brake, true); SetActive(race, true);
                // An index outside 0 to 2 is stored as touch as well, so after this the log line
                // is what tells the two apart.
                gm?.Log(index == 0 ? "TouchScreen" : "DefaultTouchScreen");
                break;
        }
    }

    static void SetActive(GameObject go, bool v) { if (go.IsAlive()) go.SetActive(v); }

    // ---- driving buttons ----

    public void onpress_Gas() => Throtle = 1f;
    public void onpress_ReleaseGas() => Throtle = 0f;
    // the arrows and the keys ask for all or nothing; a stick, the wheel or tilt clear the mark as they steer
    public void onpress_Left() { steering = -1f; DriverInputs.SteeringByKeys = true; }
    /// <summary>
    /// Centres the steering but leaves SteeringByKeys set, until a writer that is not a key or an
    /// arrow clears it.
    /// </summary>
    public void onpress_ReleaseLeft() => steering = 0f;
    public void onpress_Right() { steering = 1f; DriverInputs.SteeringByKeys = true; }
    public void onpress_ReleaseRight() => steering = 0f;
    public void Onpress_Brake() => Brake = 1f;
    public void Onpress_ReleaseBrake() => Brake = 0f;

    /// <summary>
    /// The run's selected car comes first, then the scene manager's active one. The result can be
    /// null, and the nitrous handlers below then still write the inputs.
    /// </summary>
    static VehicleController PlayerCar()
    {
        var gc = Toolbox.GameplayController;
        if (gc.IsAlive() && gc.selectedVehicleController.IsAlive()) return gc.selectedVehicleController;
        return VehicleSceneManager.Instance?.activePlayerVehicle;
    }

    public void OnPress_Nos()
    {
        var car = PlayerCar();
        // A car whose direction is -1 gets no nitrous, and its throttle and boost stay as they
        // were.
        if (car != null && car.direction == -1) return;
        if (car != null) car.nitrousActive = true;
        Boostinput = 2f;
        Throtle = 1f;
    }

    /// <summary>
    /// Takes back the three writes of OnPress_Nos, the throttle included, under the same direction
    /// test.
    /// </summary>
    public void OnPress_ReleaseNos()
    {
        var car = PlayerCar();
        if (car != null && car.direction == -1) return;
        if (car != null) car.nitrousActive = false;
        Boostinput = 0f;
        Throtle = 0f;
    }

    /// <summary>
    /// The first press that finds an active car keeps it and its body for the release handler, and
    /// has the run controller reset the car if it is falling. It does not write the Brake input.
    /// </summary>
    public void Onpress_InstantBrake()
    {
        if (cachedVehicle != null || VehicleSceneManager.Instance == null) return;
        var car = VehicleSceneManager.Instance.activePlayerVehicle;
        if (car == null) return;
        cachedVehicleBody = car.Rigid;
        cachedVehicle = car;
        if (car.isFalling) Toolbox.GameplayController?.Resetvehicle();
    }

    public void Onpress_ReleaseinstantBrake()
    {
        // Sets a fixed drag, not the one the body had before, and does nothing if no press has
        // stored a car.
        if (cachedVehicle != null && cachedVehicleBody != null) cachedVehicleBody.drag = 0.05f;
    }

    /// <summary>The retry key: the level again from its start at once, with no ad in between.</summary>
    public void OnPress_Restart()
    {
        var gm = Toolbox.GameManager;
        if (gm == null) return;
        var prefs = Toolbox.DB?.prefs;
        // The event needs the preferences for its level number, but the restart below goes ahead
        // without them.
        if (prefs != null) gm.Analytics_DesignEvent(gm.Get_CurGameModeName() + "_" + prefs.Get_LastSelectedLevelOfCurrentGameMode() + "_QuickRestart");
        gm.Restart_GameScene();
    }

    public void OnPress_resetButton() => Toolbox.GameplayController?.Resetvehicle();

    /// <summary>
    /// Opens the panel and no more; PauseListner freezes time and mutes the sound as it is enabled.
    /// </summary>
    public void OnPress_Pause()
    {
        var sounds = Toolbox.Soundmanager;
        sounds?.PlaySound(sounds.GameUIclicks);
        var gm = Toolbox.GameManager;
        var prefs = Toolbox.DB?.prefs;
        if (gm != null && prefs != null)
        {
            // The level is the record's 0-based index, so the first level is reported as 0, not as
            // the 1 on screen.
            string at = gm.Get_CurGameModeName() + "_" + prefs.Get_LastSelectedLevelOfCurrentGameMode();
            gm.Analytics_DesignEvent(at + "Pause_sPress");
            gm.FBAnalytic_EventDesign(at + "Pause_Press");
        }
        if (PausePanel.IsAlive()) PausePanel.SetActive(true);
    }

    public void OnPress_OkTutorial()
    {
        var sounds = Toolbox.Soundmanager;
        sounds?.PlaySound(sounds.GameUIclicks);
        SetActive(playerControlsPanel, true);
        SetActive(PlayerHudCanvas, true);
        SetStatus_SkipAnimationButton(false);
        set_statusLevelCounter();
    }

    public void SkipSAnimations() => Toolbox.CutsceneManager?.SkipAnimation();

    public void set_StatusRadioMusic()
    {
        var sounds = Toolbox.Soundmanager;
        if (sounds == null) return;
        sounds.Stop_PlayingMusic();
        // Plays first and advances afterwards, so with three tracks the calls give 0, 1, 2 and
        // then 0 again.
        sounds.PlayMusic_Game(i);
        i++;
        if (i >= sounds.gameBG.Length) i = 0;
    }
}
