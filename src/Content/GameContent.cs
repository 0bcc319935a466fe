using Content.Scenes;
using Engine;

namespace Content;

/// <summary>Installs the game's content into a booted runtime: the build list and the resources.</summary>
public static class GameContent
{
    /// <summary>Scenes that tools can open directly with --scene but that no game flow reaches.</summary>
    public static readonly string[] ToolScenes = { "Showcase", "CoinField", TestTrack.TestTrackScene.Name };

    public static void Install()
    {
        Resources.RegisterDataAssembly(typeof(GameContent).Assembly);

        Engine.Scenes.AddToBuild(FirstScene.Name, FirstScene.Build);
        Engine.Scenes.AddToBuild(MenuScene.Name, MenuScene.Build);
        Engine.Scenes.AddToBuild(GameplayScenes.GamePlay, GameplayScenes.BuildGamePlay);
        Engine.Scenes.AddToBuild(GameplayScenes.HighwayRacer, GameplayScenes.BuildHighwayRacer);
        Engine.Scenes.AddToBuild("Showcase", Showcase.ShowcaseScene.Build);
        Engine.Scenes.AddToBuild("CoinField", Showcase.CoinFieldScene.Build);
        Engine.Scenes.AddToBuild(TestTrack.TestTrackScene.Name, TestDrive.Build);
    }
}
