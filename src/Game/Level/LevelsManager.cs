#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Common;
using Game.Progress;
using Game.Services;

namespace Game.Level;

/// <summary>
/// Builds the selected level when the gameplay scene opens: loads its data record, creates the level
/// from its template at the world origin under its own object, reports the start, and counts starts
/// towards the rating prompt.
/// </summary>
public class LevelsManager : Behaviour
{
    /// <summary>What went wrong building the level, or null; the player is told and taken back to the menu.</summary>
    public string LoadError { get; private set; }

    public override void Start()
    {
        LevelDataHandling();
        SpawnLevel();
        ShowRate();
    }

    static (int mode, int level, int vehicle) Selection()
    {
        var p = Toolbox.DB?.prefs;
        return p == null ? (0, 0, 0) : (p.lastSelectedGameMode, p.Get_LastSelectedLevelOfCurrentGameMode(), p.lastSelectedVehicle);
    }

    public void LevelDataHandling()
    {
        var (mode, level, _) = Selection();
        var path = LevelsData.RecordPath(mode, level);
        Log.Info("Path :" + path);
        var gc = Toolbox.GameplayController;
        var data = Resources.Load<LevelsData>(path);
        if (gc.IsAlive()) gc.selectedLevelData = data;
        RunEvents.Raise(new RunTotalLives { lives = StaticConfigs.TOTAL_LIFES });
        if (gc.IsAlive()) gc.lives = StaticConfigs.TOTAL_LIFES;
    }

    public void SpawnLevel()
    {
        var (mode, level, _) = Selection();
        var path = LevelsData.TemplatePath(mode, level);
        var template = Resources.Load<Prefab>(path);
        if (template == null)
        {
            var modeName = Toolbox.DB?.prefs.Get_CurGameModeName(mode) ?? ("mode " + mode);
            Fail($"Level {level + 1} of {modeName} has no level file ({path}).");
            return;
        }
        GameObject instance;
        try
        {
            instance = template.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, transform);
        }
        catch (LevelFileException e)
        {
            Fail(e.Message);
            return;
        }
        catch (Exception e)
        {
            // a fault of the game's own, not of the file: the player is told the same, the log has the whole story
            Log.Error($"Building the level {path} failed: {e}");
            Fail($"The level {path} could not be built.");
            return;
        }
        if (instance == null) { Fail($"The level {path} could not be built."); return; }
        // the level's colliders go into the physics world, and the car makes its first move, in the next frame
        Runtime.DeferFixedSteps();
        Toolbox.DB?.GetComponent<UserPrefs>()?.Set_CurrentLevel(level); // the level on the road now, 0-based
        GameAnalyticsController.LogLevelPlay(level + 1);
    }

    /// <summary>Set once the player has been asked to rate the game: the question is not asked again.</summary>
    public const string RatedKey = "isRated";

    public void ShowRate()
    {
        StaticCounter.TotalStartGame++;
        if (StaticCounter.TotalStartGame < StaticConfigs.TOTAL_GAME_SHOW_RATE || KeyValueStore.HasKey(RatedKey)) return;
        StaticCounter.TotalStartGame = 0;
        KeyValueStore.SetInt(RatedKey, 1);
        AndroidInAppReviewController.ShowInAppRate();
    }

    public void LevelStartHandling()
    {
        LevelDataHandling();
        SpawnLevel();
    }

    /// <summary>What the player reads when a level cannot be built; the file and the fault go to the log.</summary>
    public const string NotAvailableHeading = "LEVEL NOT AVAILABLE";
    public const string NotAvailableText = "This level could not be loaded. Pick another level; if this one keeps failing, reinstalling the game puts its files back.";

    // A level that cannot be built is never half-played: log what is wrong, tell the player plainly and go back to the menu.
    void Fail(string why)
    {
        LoadError = why;
        Log.Error(why);
        var gm = Toolbox.GameManager;
        if (gm == null) return;
        gm.ShowMessage(NotAvailableText, NotAvailableHeading);
        gm.Load_MenuScene(true);
    }
}
