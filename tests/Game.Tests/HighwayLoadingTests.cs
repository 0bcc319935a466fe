using Engine;
using Game.Common;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>The highway's own loading screens: the way in from the mode screen and the restart's cover.</summary>
public class HighwayLoadingTests
{
    static string Active => Scenes.GetActiveScene()?.name;

    [Fact]
    public void The_endless_tile_loads_the_highway_behind_its_own_bar_and_a_restart_behind_a_cover_that_fades_and_goes()
    {
        using var game = MenuPath.BootToMenu();
        var prefs = Toolbox.DB.prefs;
        prefs.gamedata[2].modeunlocked = true;
        Assert.True(game.Click("ModesButton"));
        Assert.True(game.Click("ModeTile2"));

        // the menu's own overlay stays down: the highway's loading screen stands instead
        Assert.Equal(GameScenes.HighwayRacer, prefs.lastSelectedscenename);
        Assert.Null(SceneLoader.Instance.LoadingScene);
        var loading = EngineHost.FindComponent<Async_Loading>();
        Assert.NotNull(loading);
        Assert.Equal(1f, Time.timeScale);
        game.Step();
        Assert.Contains("scenename :" + GameScenes.HighwayRacer, game.Lines);
        game.StepUntil(() => Active == GameScenes.HighwayRacer, 300, "the highway");
        Assert.Contains(game.Lines, l => l.StartsWith("Loading progress: ") && l.EndsWith('%'));
        game.Step(2);
        Assert.False(loading.IsAlive());                              // it lived with the menu

        // Restart on the highway: the cover loads the scene at once, outlives it and fades over a second
        Toolbox.GameManager.call_ad_before_gameplay = false;
        Toolbox.GameManager.Load_GameScene(true, prefs.Get_LastSelectedGameModeSceneIndex(), 3f);
        game.Step();
        var cover = EngineHost.FindComponent<ScreenLoader>();
        Assert.NotNull(cover);
        // the cover raised the flag as it started; the new highway's HUD lowered it as it woke
        Assert.False(Toolbox.GameManager.call_ad_before_gameplay);
        Assert.Equal(GameScenes.HighwayRacer, cover.sceneToLoad);
        game.Step(3);
        Assert.Equal(GameScenes.HighwayRacer, Active);
        Assert.True(cover.IsAlive());
        Assert.InRange(cover.canvasGroup.alpha, 0.5f, 0.99f);
        game.StepSeconds(1.2f);
        Assert.False(cover.IsAlive());
        Assert.Empty(game.Errors);
    }
}
