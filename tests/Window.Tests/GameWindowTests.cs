using App;
using Engine;
using Engine.RaylibBackend;
using Microsoft.Data.Sqlite;
using Raylib_cs;
using Xunit;

namespace Window.Tests;

/// <summary>The real game in the window: start-up through the loading overlay into the menu, and closing it.</summary>
public sealed class GameWindowTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "stuntline-gamewin-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    Func<bool> BootWith(string scene, List<string> errors = null, Action afterBoot = null) => WindowBoot.With(dir, scene, errors, afterBoot);

    int RunGame(int frames, string screenshot, List<string> errors, Action afterBoot = null)
    {
        return WindowHost.Run(new WindowOptions
        {
            Width = 1280, Height = 720, Frames = frames, ScreenshotPath = screenshot,
            Boot = BootWith(null, errors, afterBoot),
        });
    }

    [DisplayFact]
    public void The_game_opens_on_the_loading_overlay_reaches_the_menu_and_saves_when_closed()
    {
        var errors = new List<string>();
        var overlay = Path.Combine(dir, "overlay.png");
        Assert.Equal(0, RunGame(40, overlay, errors));
        var menu = Path.Combine(dir, "menu.png");
        // a change made during play, that only the save on the way out can put in the store; the
        // splash's ad is closed with its own button, as the player would, to see the menu behind it
        Assert.Equal(0, RunGame(330, menu, errors, () =>
        {
            Game.Common.Toolbox.DB.prefs.musicVolume = 0.33f;
            CloseAdWhenShown.Install();
        }));
        Assert.True(CloseAdWhenShown.Closed, "the splash's ad was not shown");
        Assert.Empty(errors);

        var a = Raylib.LoadImage(overlay);
        var b = Raylib.LoadImage(menu);
        try
        {
            // the overlay's bar is part filled with the accent colour, the menu shows its green Play button
            var bar = Raylib.GetImageColor(a, 300, 473);
            Assert.True(bar.R > 200 && bar.G > 130 && bar.B < 90, $"bar is {bar.R},{bar.G},{bar.B}");
            var play = Raylib.GetImageColor(b, 490, 347);          // the button's green left end, clear of its label
            Assert.True(play.G > play.R + 60 && play.G > play.B + 40, $"play is {play.R},{play.G},{play.B}");
        }
        finally { Raylib.UnloadImage(a); Raylib.UnloadImage(b); }

        // the window's end is the application's quit: the record was written on the way out
        using var db = new SqliteConnection($"Data Source={Path.Combine(dir, "prefs.db")};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT sval FROM kv WHERE key = 'Prefs'";
        Assert.Contains("\"musicVolume\":0.33,", (string)cmd.ExecuteScalar());
    }

    [DisplayFact]
    public void Behind_the_opaque_loading_overlay_the_scene_is_not_drawn_and_it_shows_once_the_overlay_fades()
    {
        var errors = new List<string>();
        int covered = 0, drawnUnder = 0, shownAfter = 0;
        bool fading = false;
        int rc = WindowHost.Run(new WindowOptions
        {
            Width = 1280, Height = 720,
            Boot = BootWith(null, errors),
            Driver = frames =>
            {
                for (int i = 0; i < 400 && !frames.Closed && Runtime.IsBooted; i++)
                {
                    frames.Frame(1f / 60f);
                    var g = Game.Common.SceneLoader.Instance?._canvasGroup;
                    bool up = g != null && g.gameObject.activeInHierarchy;
                    if (up && g.alpha >= 0.999f) { covered++; if (WindowHost.LastVertices > 0) drawnUnder++; }
                    else if (up) fading = true;
                    else if (Scenes.GetActiveScene()?.name == Game.Common.GameScenes.MainStunt && WindowHost.LastVertices > 0) shownAfter++;
                }
                return 0;
            },
        });
        Assert.Equal(0, rc);
        Assert.Empty(errors);
        Assert.True(covered > 30, $"{covered} frames under the overlay");
        Assert.Equal(0, drawnUnder);
        Assert.True(fading, "the overlay never faded");
        Assert.True(shownAfter > 0, "the menu's scene was never drawn after the overlay went");
    }

    [DisplayFact]
    public void Many_copies_of_one_moving_object_draw_in_a_handful_of_calls()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int rc;
        try
        {
            rc = WindowHost.Run(new WindowOptions
            {
                BenchFrames = 10, SceneName = "CoinField",
                Boot = BootWith("CoinField", null, null),
            });
        }
        finally { Console.SetOut(old); }
        Assert.Equal(0, rc);
        Assert.True(WindowHost.LastDrawCalls < 20, $"{WindowHost.LastDrawCalls} draw calls for 500 coins: copies are not instanced");
    }
}

/// <summary>Presses the full-screen ad's close button through the real hit test as soon as it shows.</summary>
sealed class CloseAdWhenShown : Behaviour
{
    public static bool Closed;

    public static void Install()
    {
        Closed = false;
        var go = new GameObject("CloseAdWhenShown");
        go.AddComponent<CloseAdWhenShown>();
        EngineObject.DontDestroyOnLoad(go);
    }

    public override void Update()
    {
        var close = GameObject.Find(Content.Scenes.AdPlaceholders.InterstitialClose);
        if (close != null && Engine.UI.UITest.Click(close)) Closed = true;
    }
}
