using Content.Scenes;
using Engine;
using Game.Common;
using Game.Shell;

namespace Content;

/// <summary>Installs the game's content into a booted runtime: the build list, the resources and the UI art.</summary>
public static class GameContent
{
    /// <summary>The builder of each of the game's scenes, by the game's scene names.</summary>
    static readonly Dictionary<string, Action<Scene>> builders = new()
    {
        [GameScenes.Start] = FirstScene.Build,
        [GameScenes.MainStunt] = MenuScene.Build,
        [GameScenes.GamePlay] = GameplayScenes.BuildGamePlay,
        [GameScenes.HighwayRacer] = GameplayScenes.BuildHighwayRacer,
    };

    /// <summary>The data files shipped in this assembly (levels, cars, records), and the readers of their records.</summary>
    public static void RegisterData()
    {
        Resources.RegisterDataAssembly(typeof(GameContent).Assembly);
        Resources.RegisterReaders(Game.Progress.LevelsDataJson.Default);
        Resources.RegisterReaders(Game.Menus.VehicleRecordJson.Default);
        Resources.RegisterReaders(Game.Level.EndlessTierJson.Default);
    }

    /// <summary>
    /// Registers the data files and adds the game's scenes to the build list in the game's order.
    /// Returns false, with an error in the log, when the content does not build a scene the game
    /// names (or builds one it does not), so a mismatch stops the start instead of loading a wrong scene later.
    /// </summary>
    public static bool Install()
    {
        RegisterData();
        Ui.GameSprites.Define();
        Ui.CarPictures.Define();
        Scenes.AdPlaceholders.DefineArt(); // every sprite is defined before the sheet is first painted, so all are painted together
        Templates.Register();
        AuthorGhosts.Register();

        bool ok = true;
        foreach (var name in builders.Keys)
            if (GameScenes.IndexOf(name) < 0) { Log.Error($"The content builds a scene '{name}' that the game does not name."); ok = false; }
        foreach (var name in GameScenes.BuildOrder)
        {
            if (!builders.TryGetValue(name, out var build)) { Log.Error($"The content has no scene '{name}'."); ok = false; continue; }
            Engine.Scenes.AddToBuild(name, build);
        }
        for (int i = 0; i < GameScenes.BuildOrder.Count; i++)
            if (Engine.Scenes.NameAt(i) != GameScenes.BuildOrder[i])
            {
                Log.Error($"Build position {i} holds '{Engine.Scenes.NameAt(i)}', the game expects '{GameScenes.BuildOrder[i]}'.");
                ok = false;
            }
        return ok;
    }
}
