using Engine;

namespace Content.Scenes;

/// <summary>The two gameplay scenes; the level run fills them.</summary>
public static class GameplayScenes
{
    public const string GamePlay = "GamePlay";
    public const string HighwayRacer = "HighwayRacer";

    public static void BuildGamePlay(Scene scene) { }
    public static void BuildHighwayRacer(Scene scene) { }
}
