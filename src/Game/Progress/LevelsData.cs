
namespace Game.Progress;

/// <summary>Authored data of one level of one mode.</summary>
public class LevelsData
{
    public int Lives = 3;
    public bool Hascutscene = true;

    /// <summary>Resource path of the data record of a mode's level (both 0-based).</summary>
    public static string RecordPath(int mode, int level) => "ScriptableObj/LevelsData/LevelMode" + mode + "/" + level;

    /// <summary>Resource path of the template of a mode's level.</summary>
    public static string TemplatePath(int mode, int level) => "Prefabs/Levels_Mode" + mode + "/" + level;
}
