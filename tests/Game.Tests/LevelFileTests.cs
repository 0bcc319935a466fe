using Engine;
using Game.Level;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>Level files: what a bad one says, and that a bad one never half-builds a level or crashes the game.</summary>
public class LevelFileTests
{
    const string Good = "{ \"name\": \"T\", \"pieces\": [ { \"type\": \"straight\", \"length\": 50 } ] }";

    [Fact]
    public void The_track_that_warms_up_the_building_is_a_good_level()
    {
        // it runs on a worker thread where a failure is only a warning: a change of the level format
        // that breaks it would otherwise go unseen
        LevelBuilder.WarmUp();
    }

    [Theory]
    [InlineData("{ \"pieces\": [ { \"type\": \"straight\", \"length\": 50 }, { \"type\": \"spiral\", \"length\": 20 } ] }", "piece 2 ('spiral') is not a piece the builder knows")]
    [InlineData("{ \"pieces\": [ { \"type\": \"straight\", \"lenght\": 50 } ] }", "lenght")]
    [InlineData("{ \"pieces\": [ { \"type\": \"straight\", \"length\": 50 } ", "is not valid")]
    [InlineData("{ \"pieces\": [] }", "no track pieces")]
    [InlineData("{ \"pieces\": [ { \"type\": \"curve\", \"radius\": 40, \"angle\": 90 } ] }", "needs a direction")]
    [InlineData("{ \"pieces\": [ { \"type\": \"straight\", \"length\": 50 } ], \"zones\": [ { \"type\": \"teleport\", \"at\": 10 } ] }", "zone 1 ('teleport') is not a zone the builder knows")]
    [InlineData("{ \"pieces\": [ { \"type\": \"straight\", \"length\": 50 } ], \"zones\": [ { \"type\": \"coin\", \"at\": 80 } ] }", "past the end of the track")]
    [InlineData("{ \"theme\": \"noon\", \"pieces\": [ { \"type\": \"straight\", \"length\": 50 } ] }", "the theme 'noon'")]
    public void A_bad_file_is_a_clear_error_naming_the_file_and_the_piece(string text, string says)
    {
        using var host = EngineHost.WithScene(_ => { });
        int before = Runtime.AllObjects.Count;
        var e = Assert.Throws<LevelFileException>(() => LevelBuilder.Build(text, "Levels/bad.json"));
        Assert.Contains("Levels/bad.json", e.Message);
        Assert.Contains(says, e.Message);
        Assert.Equal(before, Runtime.AllObjects.Count); // nothing was built
        Assert.NotNull(LevelBuilder.Build(Good, "good.json"));
    }

    [Fact]
    public void A_level_that_cannot_be_built_takes_the_player_back_to_the_menu_with_a_message()
    {
        const string path = "Prefabs/Levels_Mode0/0";
        using var game = GameHost.Boot(beforeFirstScene: () =>
            Resources.RegisterTemplate(path, () => LevelBuilder.Build("{ \"pieces\": [ { \"type\": \"spiral\" } ] }", path + ".json")));
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt && SceneLoader.Instance.LoadingScene == null, 600);
        Toolbox.GameManager.Load_GameScene(true, 2, 0f);
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.GamePlay, 300);
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt && SceneLoader.Instance.LoadingScene == null, 600, "back on the menu");

        Assert.Contains(game.Errors, e => e.Contains(path + ".json") && e.Contains("'spiral'"));
        var dialog = Toolbox.GameManager.MessagePopup;
        Assert.True(dialog.activeInHierarchy, "the player is told");
        var texts = dialog.GetComponentsInChildren<Engine.UI.Text>().Select(t => t.text).ToList();
        Assert.Contains(texts, t => t.Contains("'spiral'"));
        Assert.Null(EngineHost.FindComponent<VehicleKit.VehicleController>());
    }
}
