using Engine;

namespace Game.Progress;

/// <summary>
/// Where ghosts are kept: the player's best run of each level with each car in the save folder's
/// "ghosts" folder, the author's ghost of each shipped level among the game's files beside the level
/// files; and whether the player wants ghosts shown.
/// </summary>
public static class GhostStore
{
    public const string Folder = "ghosts";
    public const string Extension = ".ghost";
    /// <summary>The store key of the setting that shows (1, the default) or hides (0) the ghosts.</summary>
    public const string ShowKey = "settings.ghosts";

    public static bool ShowGhosts
    {
        get => KeyValueStore.GetInt(ShowKey, 1) != 0;
        set => KeyValueStore.SetInt(ShowKey, value ? 1 : 0);
    }

    /// <summary>The player's ghost of the level with the car, in the save folder.</summary>
    public static string PlayerPath(int mode, int level, int vehicle) =>
        Path.Combine(Platform.DataPath, Folder, $"m{mode}_l{level}_v{vehicle}{Extension}");

    /// <summary>The resource path of the author's ghost of a level, beside its level file.</summary>
    public static string AuthorResource(int mode, int level) => $"Prefabs/Ghosts/Levels_Mode{mode}/{level}{Extension}";

    /// <summary>The template of a car without its physics (the copy the showroom shows), whose look a ghost of that car takes.</summary>
    public static string CarLookPath(int vehicle) => "Prefabs/SelectionVehicles/" + vehicle;

    /// <summary>The author's ghost of a level as shipped, or null when there is none or it cannot be read (said in the log).</summary>
    public static GhostTrack? LoadAuthor(int mode, int level)
    {
        var bytes = Resources.Load<byte[]>(AuthorResource(mode, level));
        if (bytes == null) return null;
        try { return GhostFile.Decode(bytes); }
        catch (GhostFileException e)
        {
            Log.Warning($"The author's ghost of mode {mode} level {level} cannot be used: {e.Message}");
            return null;
        }
    }
}
