#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using System.Collections;
using Engine;
using Game.Common;
using Game.Progress;
using Game.Services;
using VehicleKit;

namespace Game.Level;

/// <summary>
/// One play-through of a level, from the scene opening until the complete or fail panel opens:
/// holds the spawned vehicle and the level's handler, counts the spare lives, keeps the two outcome
/// flags (whichever outcome comes due first wins), shows and hides the HUD, runs the finish
/// presentation and the fail sequence, and asks the ad facade for a native and a full-screen ad
/// when a result panel opens.
/// </summary>
public partial class GameplayController : Behaviour
{
    public GameObject vehicleCamera;
    public Transform VehicleSpawnPoint;
    public GameObject selectedVehiclePrefab;
    /// <summary>The template found by path, until <see cref="SpawnVehicle"/> builds the live vehicle from it.</summary>
    public Prefab selectedVehicleTemplate;
    public VehicleController selectedVehicleController;
    public LevelHandler levelhandler;
    public LevelsData selectedLevelData;
    public bool levelComplete;
    public bool levelFail;
    public bool isRevived;
    public int lives = StaticConfigs.TOTAL_LIFES;

    public bool LevelComplete { get => levelComplete; set => levelComplete = value; }
    public bool LevelFail { get => levelFail; set => levelFail = value; }
    public bool IsRevived { get => isRevived; set => isRevived = value; }
    public GameObject SelectedVehiclePrefab { get => selectedVehiclePrefab; set => selectedVehiclePrefab = value; }
    public LevelHandler Levelhandler { get => levelhandler; set => levelhandler = value; }
    public VehicleController SelectedVehicleController { get => selectedVehicleController; set => selectedVehicleController = value; }
    public int Lives { get => lives; set => lives = value; }
    public LevelsData SelectedLevelData { get => selectedLevelData; set => selectedLevelData = value; }

    /// <summary>How many times the complete and the fail panel were opened (each at most once).</summary>
    public int CompletePanelsOpened { get; private set; }
    public int FailPanelsOpened { get; private set; }

    /// <summary>The time of this run, from the car's spawn to the finish contact.</summary>
    public readonly RunTimer runTimer = new();
    /// <summary>The run's ghosts: the one raced and the one recorded (null on a road without a finish).</summary>
    public GhostRun ghosts;
    /// <summary>Whether the run is raced against a ghost and recorded as one: a level with a finish, not the endless road.</summary>
    bool ghostsRecorded => this is not EndlessRunController;

    public const float FinishDelay = 2f;
    public const float FailDelay = 1.5f;

    public override void Awake()
    {
        Toolbox.Set_GameplayScript(this);
        Time.timeScale = 1f;
    }

    public override void Start()
    {
        var sounds = Toolbox.Soundmanager;
        if (sounds != null && sounds.gameBG.Length > 0) sounds.PlayMusic_Game(Dice.Range(0, sounds.gameBG.Length));

        var gm = Toolbox.GameManager;
        var prefs = Toolbox.DB?.prefs;
        if (gm != null && prefs != null)
        {
            int level = prefs.Get_LastSelectedLevelOfCurrentGameMode();
            gm.FBAnalytic_EventLevel_Started(gm.Get_CurGameModeName(), level);
            gm.Analytics_ProgressionEvent_Start(gm.Get_CurGameModeName(), level);
        }
        int mode = prefs?.lastSelectedGameMode ?? 0;
        VehicleSettings.behaviorPresetIndex = mode is 0 or 1 ? BehaviorPreset.Stunt : BehaviorPreset.Highway;
    }

    // ---- the HUD ----

    public void HUD_Status(bool v) => RunEvents.Raise(new RunHudShown { visible = v });

    // ---- spawning ----

    public void Level_Andcutscenehandling() => SpawnVehicle();

    public void SpawnVehicle()
    {
        if (selectedVehicleTemplate == null) return;
        Toolbox.GameManager?.Log("SpawnVehicle");
        var at = VehicleSpawnPoint;
        var car = at != null
            ? selectedVehicleTemplate.Instantiate(at.position, at.rotation)
            : selectedVehicleTemplate.Instantiate();
        selectedVehiclePrefab = car;
        selectedVehicleController = car.GetComponent<VehicleController>();
        if (car.GetComponent<CarLights>() is { } lights) lights.lit = FindObjectOfType<LevelEnvironment>()?.Dark == true;
        var selection = Toolbox.DB?.prefs;
        if (selection != null) runTimer.Begin(selection.lastSelectedGameMode, selection.Get_LastSelectedLevelOfCurrentGameMode(), selection.lastSelectedVehicle);
        else runTimer.Begin();
        if (selection != null && selectedVehicleController != null && ghostsRecorded && ghosts == null)
            ghosts = GhostRun.Begin(gameObject, selectedVehicleController, runTimer, selection.lastSelectedGameMode, selection.Get_LastSelectedLevelOfCurrentGameMode(), selection.lastSelectedVehicle);
        if (vehicleCamera.IsAlive())
        {
            vehicleCamera.SetActive(true);
            vehicleCamera.GetComponent<ChaseCamera>()?.Snap();
        }
        HUD_Status(true);
    }

    // ---- the finish ----

    public void finish_Effect()
    {
        var prefs = Toolbox.DB?.prefs;
        if (prefs != null) runTimer.Finish(prefs.lastSelectedGameMode, prefs.Get_LastSelectedLevelOfCurrentGameMode(), prefs.lastSelectedVehicle);
        HUD_Status(false);
        var body = selectedVehicleController != null ? selectedVehicleController.Rigid : null;
        if (body != null) body.drag = 2f;
        var h = levelhandler;
        if (h != null && h.Fireworks.IsAlive()) h.Fireworks.SetActive(true);
        var sounds = Toolbox.Soundmanager;
        if (sounds != null)
        {
            sounds.PlaySound(sounds.AudienceAppreciation);
            sounds.Stop_PlayingMusic();
        }
        if (h != null && h.CharacterModel.IsAlive() && h.Finalvehicleslist.Count > 0)
        {
            RunEvents.Raise(new RunFade { on = true });
            Invoke(nameof(EndEffect_character), FinishDelay);
        }
        else
        {
            if (vehicleCamera.IsAlive()) vehicleCamera.SetActive(false);
            if (h != null && h.endCamera.IsAlive())
            {
                h.endCamera.SetActive(true);
                // the camera keeps the car in the picture as it rolls out under the gate
                var drift = h.endCamera.GetComponent<Visuals.EndCameraDrift>();
                if (drift != null && selectedVehicleController.IsAlive()) drift.follow = selectedVehicleController.transform;
            }
        }
        StartCoroutine(LevelComplete_Delay());
    }

    public void EndEffect_character()
    {
        var h = levelhandler;
        RunEvents.Raise(new RunFade { on = false });
        if (vehicleCamera.IsAlive()) vehicleCamera.SetActive(false);
        if (h == null) return;
        if (h.endCamera.IsAlive()) h.endCamera.SetActive(true);
        if (selectedVehiclePrefab.IsAlive()) selectedVehiclePrefab.SetActive(false);
        if (h.CharacterModel.IsAlive()) h.CharacterModel.SetActive(true);
        int v = Toolbox.DB?.prefs.lastSelectedVehicle ?? -1;
        if (v >= 0 && v < h.Finalvehicleslist.Count && h.Finalvehicleslist[v].IsAlive()) h.Finalvehicleslist[v].SetActive(true);
    }

    public IEnumerator LevelComplete_Delay()
    {
        yield return Wait.Seconds(FinishDelay);
        LevelCompleteHandling();
    }

    public void LevelCompleteHandling()
    {
        if (levelComplete || levelFail) return;
        levelComplete = true;
        RunEvents.Raise(new RunCompleted());
        CompletePanelsOpened++;
        GameServicesController.Instance?.ShowNative();
        GameServicesController.Instance?.ShowInterstitial();
    }

    // ---- losing a life ----

    public void LevelFail_Delay(float delay)
    {
        if (lives >= 0)
        {
            Resetvehicle();
            return;
        }
        // a car that touches a second game-over zone while its fail is pending schedules no second one
        if (IsInvoking(nameof(LevelFailHandling))) return;
        RunEvents.Raise(new RunMissionFailText { visible = true });
        HUD_Status(false);
        Invoke(nameof(LevelFailHandling), delay);
        // the revive offer comes up over the mission-fail text, once per level, while a revive can still be granted
        // (a car that falls on through a second zone is not offered again)
        if (!isRevived && !reviveOffered)
        {
            var offer = new RunReviveOffered();
            RunEvents.Raise(offer);
            reviveOffered = offer.shown;
        }
    }

    /// <summary>Whether a revive can still be granted: the fail is pending and neither outcome has been handled.</summary>
    public bool CanRevive => !levelComplete && !levelFail;

    bool reviveOffered;

    public virtual void LevelFailHandling()
    {
        if (levelComplete || levelFail) return;
        levelFail = true;
        var sounds = Toolbox.Soundmanager;
        sounds?.PlaySound(sounds.levelFail);
        RunEvents.Raise(new RunFailed());
        FailPanelsOpened++;
        GameServicesController.Instance?.ShowNative();
        GameServicesController.Instance?.ShowInterstitial();
    }

    public void Resetvehicle()
    {
        if (!selectedVehiclePrefab.IsAlive()) return;
        selectedVehiclePrefab.GetComponent<PlayerTriggerListener>()?.set_StatusVehicleReset();
        RunEvents.Raise(new RunLivesChanged());
    }

    // ---- revive ----

    public void RevivePlayer()
    {
        if (levelComplete || levelFail) return;
        Time.timeScale = 1f;
        levelFail = false;
        isRevived = true;
        reviveOffered = false;
        // a granted revive takes the pending fail back and puts the car on its last save point
        CancelInvoke(nameof(LevelFailHandling));
        RunEvents.Raise(new RunMissionFailText { visible = false });
        Resetvehicle();
        HUD_Status(true);
        var gm = Toolbox.GameManager;
        var prefs = Toolbox.DB?.prefs;
        if (gm != null && prefs != null) gm.FBAnalytic_EventDesign(gm.Get_CurGameModeName() + "_" + prefs.Get_LastSelectedLevelOfCurrentGameMode());
    }

    public IEnumerator CR_Revive() { yield break; }

    public IEnumerator CR_ReviveAfterDelay()
    {
        yield return Wait.Seconds(1f);
        HUD_Status(false);
    }

    public void UnloadAssetsFromMemory() => selectedLevelData = null;
}
