/*
 * Compile-time names and numbers for six modes and eighteen levels, plus one piece of changing
 * state, DayNight, which an engine reset returns to 0.
 */
namespace Game.Progress;

/// <summary>Fixed names and numbers of the game's modes, levels and scenes.</summary>
public static class Constants
{
    public const string gameModeName_Mode1 = "TrainerMode";
    public const string gameModeName_Mode2 = "MasterMode";
    public const string gameModeName_Mode3 = "EndlessMode";
    public const string gameModeName_Mode4 = "MultiplayerMode";
    public const string gameModeName_Mode5 = "HighwayMode";
    public const string gameModeName_Mode6 = "FreeMode";

    /// <summary>
    /// Indexes count from 0 while the Mode suffixes count from 1, so Mode3 has index 2.
    /// </summary>
    public const int gameModeIndex_Mode1 = 0;
    public const int gameModeIndex_Mode2 = 1;
    public const int gameModeIndex_Mode3 = 2;
    public const int gameModeIndex_Mode4 = 3;
    public const int gameModeIndex_Mode5 = 4;
    public const int gameModeIndex_Mode6 = 5;

    /// <summary>
    /// Scene indexes do not identify a mode: five modes share the gameplay scene, and only Mode3,
    /// the endless one, uses the highway racer scene. Mode5 is named HighwayMode yet loads the
    /// gameplay scene.
    /// </summary>
    public const int sceneIndex_Menu = Common.GameScenes.MainStuntIndex;
    public const int sceneIndex_GameMode1 = Common.GameScenes.GamePlayIndex;
    public const int sceneIndex_GameMode2 = Common.GameScenes.GamePlayIndex;
    public const int sceneIndex_GameMode3 = Common.GameScenes.HighwayRacerIndex;
    public const int sceneIndex_GameMode4 = Common.GameScenes.GamePlayIndex;
    public const int sceneIndex_GameMode5 = Common.GameScenes.GamePlayIndex;
    public const int sceneIndex_GameMode6 = Common.GameScenes.GamePlayIndex;

    // the scene names as the progression writes them; scene names match without regard to case
    public const string scenename_Gameplay = "Gameplay";
    /// <summary>
    /// Taken from GameScenes, so a rename there carries over here when the code is rebuilt.
    /// </summary>
    public const string scenename_HighwayracerGameplay = Common.GameScenes.HighwayRacer;

    /// <summary>
    /// The number in each constant's name counts from 1, unlike the mode indexes above.
    /// </summary>
    public const string gameLevel1 = "TRAINER EXPERT";
    public const string gameLevel2 = "TRAINER MASTER";
    public const string gameLevel3 = "MARVELOUS TRACK";
    public const string gameLevel4 = "SHARP & NARROW";
    public const string gameLevel5 = "JUMP & RIDE";
    public const string gameLevel6 = "INCREDIBALE STUNTS";
    public const string gameLevel7 = "EXTREME TRACKS";
    public const string gameLevel8 = "ENDLESS RAMP";
    public const string gameLevel9 = "MASTER TRACKS";
    public const string gameLevel10 = "PRO TRACKS";
    public const string gameLevel11 = "BOOSTER TRACKS";
    public const string gameLevel12 = "MASTER STUNTS";
    public const string gameLevel13 = "MEGA TRACKS";
    public const string gameLevel14 = "MEGA STUNTS";
    public const string gameLevel15 = "RACING TRACKS";
    public const string gameLevel16 = "EXPERT TRACKS";
    public const string gameLevel17 = "ASPHALT TRACKS";
    public const string gameLevel18 = "RACING LEGENDS";

    /// <summary>Time of day of the last environment that started: 0 day, 1 night.</summary>
    public static int DayNight { get; set; }

    /// <summary>
    /// Constants are compiled into the code that reads them, so reading one does not run this
    /// constructor. The first use of DayNight does, which registers the reset before any value can
    /// be set.
    /// </summary>
    static Constants() => Engine.EngineStatics.RegisterReset(() => DayNight = 0);
}
