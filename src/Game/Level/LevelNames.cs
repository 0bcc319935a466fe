using Engine;
using Game.Progress;

namespace Game.Level;

/// <summary>
/// The name a level shows the player: the name in its level file, or, for a level with no file or
/// no name in it, the record's name table.
/// </summary>
public static class LevelNames
{
    static readonly Dictionary<string, string> named = new();

    static LevelNames() => EngineStatics.RegisterReset(named.Clear);

    public static string Of(int mode, int level, Prefs_Data prefs)
    {
        var path = LevelsData.TemplatePath(mode, level) + ".json";
        if (!named.TryGetValue(path, out var name))
        {
            name = "";
            var text = Resources.LoadText(path);
            if (text != null)
            {
                try { name = LevelFile.Parse(text, path).name?.Trim() ?? ""; }
                catch (LevelFileException e) { Log.Warning(e.Message); } // the level's start says so to the player
            }
            named[path] = name;
        }
        return name.Length > 0 ? name : prefs?.Get_CurGameLevelName(level) ?? "";
    }
}
