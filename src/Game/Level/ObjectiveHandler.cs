/*
 * Keeps the mode and level being played and loads the LevelsData record that matches them. Awake
 * publishes the instance, copies the saved selection from the preferences, then loads. The setters
 * leave the record as it was, so call init after changing mode or level.
 */
#nullable disable // not yet annotated: see docs/DEVELOPING.md, "Nullable"
using Engine;
using Game.Common;
using Game.Progress;

namespace Game.Level;

/// <summary>Holds the data record of the level being played (the objective of every level is its finish).</summary>
public partial class ObjectiveHandler : Behaviour
{
    static ObjectiveHandler instance;

    static ObjectiveHandler() => EngineStatics.RegisterReset(() => instance = null);

    public static ObjectiveHandler Instance => instance;

    public int level;
    public int mode;
    public LevelsData selectedleveldata;
    public int waveEnemyKilled;
    public string statement;

    public int Mode { get => mode; set => mode = value; }
    public int Level { get => level; set => level = value; }
    public LevelsData SelectedLevelData { get => selectedleveldata; set => selectedleveldata = value; }

    public override void Awake()
    {
        instance = this;
        Toolbox.Set_objectivehandler(this);
        var prefs = Toolbox.DB?.prefs;
        // Without preferences, mode and level keep the values they already had, and the load below
        // still runs with them.
        if (prefs != null)
        {
            level = prefs.Get_LastSelectedLevelOfCurrentGameMode();
            mode = prefs.lastSelectedGameMode;
        }
        Load_LevelData();
    }

    public void init() => Load_LevelData();

    void Load_LevelData() => selectedleveldata = Resources.Load<LevelsData>(LevelsData.RecordPath(mode, level));

    /// <summary>
    /// Clears only this reference; the record stays null until init or a setter fills it again.
    /// </summary>
    public void UnloadAssetsFromMemory() => selectedleveldata = null;
}
