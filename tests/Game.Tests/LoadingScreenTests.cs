/*
 * Checks the screens that cover a change of scene, and the mode objects that dress a scene. AtMenu
 * boots the game and waits until the splash has gone; most tests then build their own objects in
 * the menu scene, attach the component under test and step the host so that it wakes and runs.
 * Fades are sampled halfway and again past their end, with wide ranges in the middle because the
 * value depends on the step in which it is read.
 */
using Engine;
using Engine.UI;
using Game.Common;
using Game.Progress;
using Game.Services;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Game.Tests;

public class LoadingScreenTests
{
    /// <summary>
    /// Waits for the overlay to go as well as for the menu scene, so that the splash's own fade and
    /// ad are over before a test begins.
    /// </summary>
    static GameHost AtMenu()
    {
        var game = GameHost.Boot();
        game.StepUntil(() => Scenes.GetActiveScene().name == "MainStunt" && !SceneLoader.Instance._canvasGroup.gameObject.activeSelf, 400);
        return game;
    }

    [Fact]
    public void The_splash_asks_for_its_ad_once_when_the_overlay_starts_to_hide()
    {
        using var game = GameHost.Boot();
        game.Step();
        var loader = SceneLoader.Instance;
        var services = GameServicesController.Instance;
        game.StepUntil(() => services.InterstitialRequests > 0, 400);
        Assert.True(loader._canvasGroup.gameObject.activeSelf);        // asked as the fade begins
        // Alpha still near 1 shows the request came at the start of the fade, not somewhere along
        // it.
        Assert.True(loader._canvasGroup.alpha > 0.9f);
        // Enough further steps to take in the rest of the fade, where a request repeated on each
        // frame would push the count past one.
        game.Step(200);
        Assert.Equal(1, services.InterstitialRequests);
    }

    [Fact]
    public void The_screen_loader_loads_the_recorded_scene_fades_and_goes()
    {
        using var game = AtMenu();
        Toolbox.DB.prefs.lastSelectedGameMode = 2;
        Toolbox.DB.prefs.Get_LastSelectedGameModeSceneIndex();
        var go = new GameObject("ScreenLoader");
        var group = go.AddComponent<CanvasGroup>();
        var sl = go.AddComponent<ScreenLoader>();
        sl.canvasGroup = group;
        game.Step(2);
        Assert.Equal("HighwayRacer", Scenes.GetActiveScene().name);
        // the loader raised the flag for the gameplay it loaded; that scene's HUD took it down as it woke
        Assert.False(Toolbox.GameManager.call_ad_before_gameplay);
        Assert.NotNull(Toolbox.HUDListner);
        Assert.False(go.IsDestroyed);                                   // it survives the scene it loaded
        // Half a second gives an alpha near the middle, and the 0.6 s after it bring the total to
        // 1.1 s, past the end of the fade, when the loader destroys its own object.
        game.StepSeconds(0.5f);
        Assert.InRange(group.alpha, 0.3f, 0.7f);
        game.StepSeconds(0.6f);
        Assert.True(go.IsDestroyed);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void A_fade_in_panel_fades_in_again_each_time_it_is_shown()
    {
        using var game = AtMenu();
        var go = new GameObject("Panel");
        go.AddComponent<CanvasGroup>().alpha = 0f;
        var fade = go.AddComponent<FadeIn>();
        fade.taketime = 0.5f;
        // Half of taketime, so alpha should be about 0.5; the next 0.3 s make 0.55 s and pass the
        // end, where it must rest at exactly 1.
        game.StepSeconds(0.25f);
        Assert.InRange(go.GetComponent<CanvasGroup>().alpha, 0.3f, 0.7f);
        game.StepSeconds(0.3f);
        Assert.Equal(1f, go.GetComponent<CanvasGroup>().alpha);
        go.SetActive(false);
        // Hiding puts alpha back to 0 at once, without a step; that is why the next showing fades
        // from nothing instead of starting at full.
        Assert.Equal(0f, go.GetComponent<CanvasGroup>().alpha);
        go.SetActive(true);
        game.StepSeconds(0.25f);
        Assert.InRange(go.GetComponent<CanvasGroup>().alpha, 0.3f, 0.7f);
    }

    [Fact]
    public void Mode_environments_set_the_time_of_day_and_pick_their_objects()
    {
        using var game = AtMenu();
        var env = new GameObject("NightEnv");
        // The environment starts off, so finding it active later proves the component switched it
        // on.
        env.SetActive(false);
        var md = new GameObject("Mode").AddComponent<ModesData>();
        md.modes = ModesData.Mode.Night;
        md.Environment = env;
        var objs = Enumerable.Range(0, 3).Select(i => new GameObject("alt" + i)).ToList();
        // The starting states are the reverse of the expected ones: the first object off, the
        // others on. Each of the three must therefore be changed for the check to pass.
        objs[0].SetActive(false);
        Toolbox.DB.prefs.lastSelectedGameMode = 2;
        new GameObject("Handler").AddComponent<Modeshandler>().Prefabs = objs;
        game.Step();
        Assert.Equal(1, Constants.DayNight);
        Assert.True(env.activeSelf);
        Assert.Equal(new[] { true, false, false }, objs.Select(o => o.activeSelf));

        // With game mode 0 the handler leaves its objects alone. The mixed pattern of on, off, on
        // shows this, since neither switching them all nor picking one would keep it.
        Toolbox.DB.prefs.lastSelectedGameMode = 0;
        var kept = Enumerable.Range(0, 3).Select(i => new GameObject("keep" + i)).ToList();
        kept[1].SetActive(false);
        new GameObject("Handler2").AddComponent<Modeshandler>().Prefabs = kept;
        game.Step();
        Assert.Equal(new[] { true, false, true }, kept.Select(o => o.activeSelf));
    }
}
