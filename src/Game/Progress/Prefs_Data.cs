/*
 * Holds the player's progress and settings as plain fields, with properties that pass straight
 * through to them. The level operations of the class work on the same fields: lastSelectedGameMode
 * picks an entry of gamedata, and that entry's levelUnlocked array bounds the level choice. Those
 * that change a level then call Persist, which saves only when this object is the live record of
 * the DB. Property setters here only assign, so a change made through them reaches storage with a
 * later save.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
namespace Game.Progress;

/// <summary>Steering input scheme chosen in the HUD.</summary>
public enum Controls { Touch = 0, steering = 1, Gyro = 2 }

/// <summary>
/// The player record: progress and settings, held by <see cref="DB"/> and stored as one JSON text.
/// Fields are declared in the order of the stored keys.
/// </summary>
public partial class Prefs_Data
{
    public bool gameAudio = true;
    public bool gameSound = true;
    public float soundVolume = 1.0f;
    public float musicVolume = 0.4f;
    public int goldCoins;
    public bool soundMute;
    public bool modesautoscroller;
    public bool firstRun = true;
    public bool appRated;
    public bool userConsent;
    public int lastLevelStartAnimation;
    /// <summary>
    /// Must have an entry at lastSelectedGameMode before any current-mode operation runs, because
    /// CurrentMode indexes it unchecked; with the empty default that throws. Get_ModeUnlockStatus
    /// instead reports true for a mode at or past the end.
    /// </summary>
    public GameData[] gamedata = Array.Empty<GameData>();
    public int lastSelectedGameMode;
    /// <summary>
    /// Overwritten by each call to Get_LastSelectedGameModeSceneIndex, which derives it from the
    /// selected mode and does not save.
    /// </summary>
    public string lastSelectedscenename = "";
    public bool mode2Unlocked;
    public int lastSelectedVehicle;
    /// <summary>
    /// While this is empty, AreAllVehiclesUnlocked returns true, since its loop finds no locked
    /// entry.
    /// </summary>
    public bool[] vehiclesUnlocked = Array.Empty<bool>();
    public int dailyRewardDay;
    public string dailyRewardTime = "";
    public bool dailyrewardclaimed;
    public int scheduledNotificationId = -1;
    public Controls SelectedControltype = Controls.Touch;
    /// <summary>Stored keys this version does not know, as their JSON text; written back unchanged.</summary>
    public Dictionary<string, string> extraKeys;

    // In memory only; not part of the stored text.
    public DateTime nextDailyRewardTime;
    public int dynamicDailyRewardItemNumber1 = -1;

    public bool GameAudio { get => gameAudio; set => gameAudio = value; }
    public bool GameSound { get => gameSound; set => gameSound = value; }
    public float SoundVolume { get => soundVolume; set => soundVolume = value; }
    public float MusicVolume { get => musicVolume; set => musicVolume = value; }
    public bool SoundMute { get => soundMute; set => soundMute = value; }
    public bool Modesautoscroller { get => modesautoscroller; set => modesautoscroller = value; }
    public bool FirstRun { get => firstRun; set => firstRun = value; }
    public bool AppRated { get => appRated; set => appRated = value; }
    public bool UserConsent { get => userConsent; set => userConsent = value; }
    public int LastLevelStartAnimation { get => lastLevelStartAnimation; set => lastLevelStartAnimation = value; }
    /// <summary>
    /// Hands out the array itself, so a caller that edits an element changes this record.
    /// </summary>
    public GameData[] GameData { get => gamedata; set => gamedata = value; }
    public int LastSelectedGameMode { get => lastSelectedGameMode; set => lastSelectedGameMode = value; }
    public string LastSelectedscenename { get => lastSelectedscenename; set => lastSelectedscenename = value; }
    public int LastSelectedVehicle { get => lastSelectedVehicle; set => lastSelectedVehicle = value; }
    public bool[] VehiclesUnlocked { get => vehiclesUnlocked; set => vehiclesUnlocked = value; }
    public int DailyRewardDay { get => dailyRewardDay; set => dailyRewardDay = value; }
    /// <summary>
    /// Independent of the stored text in DailyRewardTime: setting either one leaves the other as it
    /// was.
    /// </summary>
    public DateTime NextDailyRewardTime { get => nextDailyRewardTime; set => nextDailyRewardTime = value; }
    public string DailyRewardTime { get => dailyRewardTime; set => dailyRewardTime = value; }
    public bool Dailyrewardclaimed { get => dailyrewardclaimed; set => dailyrewardclaimed = value; }
    public int DynamicDailyRewardItemNumber1 { get => dynamicDailyRewardItemNumber1; set => dynamicDailyRewardItemNumber1 = value; }
    public int ScheduledNotificationId { get => scheduledNotificationId; set => scheduledNotificationId = value; }
}
