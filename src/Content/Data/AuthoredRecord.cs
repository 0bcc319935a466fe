using Game.Progress;

namespace Content.Data;

/// <summary>
/// The player record a new player starts with: the game's modes with their levels, the vehicles
/// and the initial settings. The counts here must match the levels and vehicles the content builds.
/// </summary>
public static class AuthoredRecord
{
    /// <summary>Mode names as shown on the mode entries, in mode-index order.</summary>
    public static readonly string[] ModeNames = { "Trainer", "Master", "Endless", "Multiplayer", "Highway", "Free" };

    /// <summary>Levels of each mode, in mode-index order.</summary>
    public static readonly int[] LevelCounts = { 5, 8, 3, 3, 5, 3 };

    /// <summary>Modes that can be played; the multiplayer mode is shown as coming soon.</summary>
    public static readonly bool[] ModeUnlocked = { true, true, true, false, true, true };

    public const int VehicleCount = 8;

    public static Prefs_Data Create()
    {
        var modes = new GameData[ModeNames.Length];
        for (int m = 0; m < modes.Length; m++)
        {
            var unlocked = new bool[LevelCounts[m]];
            unlocked[0] = true;
            modes[m] = new GameData
            {
                Name = ModeNames[m],
                levelUnlocked = unlocked,
                levelstar = new int[LevelCounts[m]],
                lastselectedlevelofchapter = 0,
                modeunlocked = ModeUnlocked[m],
            };
        }
        var vehicles = new bool[VehicleCount];
        vehicles[0] = true;
        return new Prefs_Data
        {
            gameAudio = true,
            gameSound = true,
            soundVolume = 1.0f,
            musicVolume = 0.4f,
            goldCoins = 0,
            soundMute = false,
            modesautoscroller = false,
            firstRun = true,
            appRated = false,
            userConsent = false,
            lastLevelStartAnimation = 0,
            gamedata = modes,
            lastSelectedGameMode = 0,
            lastSelectedscenename = "Gameplay",
            mode2Unlocked = false,
            lastSelectedVehicle = 0,
            vehiclesUnlocked = vehicles,
            dailyRewardDay = 0,
            dailyRewardTime = "",
            dailyrewardclaimed = false,
            scheduledNotificationId = -1,
            SelectedControltype = Controls.Touch,
        };
    }
}
