namespace Game.Common;

/// <summary>
/// The game's scenes and their build positions: the one place that names them. The content builds
/// a scene for each name, in this order, and the start-up checks the build list against it.
/// </summary>
public static class GameScenes
{
    public const string Start = "Start";
    public const string MainStunt = "MainStunt";
    public const string GamePlay = "GamePlay";
    public const string HighwayRacer = "HighwayRacer";

    public const int StartIndex = 0;
    public const int MainStuntIndex = 1;
    public const int GamePlayIndex = 2;
    public const int HighwayRacerIndex = 3;

    /// <summary>Names in build order: the position of a name is its build index.</summary>
    public static readonly IReadOnlyList<string> BuildOrder = new[] { Start, MainStunt, GamePlay, HighwayRacer };

    public static int IndexOf(string name)
    {
        for (int i = 0; i < BuildOrder.Count; i++)
            if (string.Equals(BuildOrder[i], name, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }
}

/// <summary>What the game calls itself on this machine: its name, its data folder's name and its files.</summary>
public static class GameIdentity
{
    public const string ProductName = "Stuntline";
    public const string Identifier = "com.stuntline.game";
    public const string StoreFileName = "prefs.db";
    public const string LogFileName = "stuntline.log";
}
