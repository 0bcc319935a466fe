namespace Game.Services;

/// <summary>Game-wide constants.</summary>
public static class StaticConfigs
{
    public static readonly float DURATION_LOADING_SPLASH = 3;
    public static readonly int TOTAL_LIFES = 0;
    public static readonly int TOTAL_GAME_SHOW_RATE = 3;
}

/// <summary>Counters that live as long as the process.</summary>
public static class StaticCounter
{
    /// <summary>Levels completed since the last return to the menu.</summary>
    public static int TotalCompleteGame { get; set; }
    /// <summary>Level starts counted towards the review prompt.</summary>
    public static int TotalStartGame { get; set; }

    static StaticCounter() => Engine.EngineStatics.RegisterReset(() => { TotalCompleteGame = 0; TotalStartGame = 0; });
}
