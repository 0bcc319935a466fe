/*
 * Feeds bad level descriptions to the level builder and checks both ends of the failure: the error
 * text a level author reads and what the player sees. The refusal tests hand JSON straight to
 * LevelBuilder, through Build where leftover scene objects matter and through LayOut where only
 * the check and its speed do. Small string helpers assemble those texts around a fixed 200 m
 * run-up, so the number of the offending piece is known beforehand. The last two tests boot the
 * whole game, make the first level fail while it loads, and wait for the way back to the menu,
 * once with a refused text and once with an exception late in the build.
 */
using System.Diagnostics;
using Engine;
using Game.Common;
using Game.Level;
using Game.Shell;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>Level files: what a bad one says, and that a bad one never half-builds a level or crashes the game.</summary>
public class LevelFileTests
{
    /// <summary>
    /// A single 50 m straight is enough to pass: it is over the 20 m asked of a first piece and the
    /// 30 m asked of a whole track, and zones may be left out.
    /// </summary>
    const string Good = "{ \"name\": \"T\", \"pieces\": [ { \"type\": \"straight\", \"length\": 50 } ] }";

    /// <summary>
    /// There is no assertion because an exception leaving WarmUp is what fails the test.
    /// </summary>
    [Fact]
    public void The_track_that_warms_up_the_building_is_a_good_level()
    {
        // it runs on a worker thread where a failure is only a warning: a change of the level format
        // that breaks it would otherwise go unseen
        LevelBuilder.WarmUp();
    }

    /// <summary>
    /// Each row pairs a broken text with a fragment its error must contain. Pieces and zones are
    /// counted from 1, so the spiral after one straight is piece 2. The misspelt "lenght" is
    /// deliberate: an unknown field has to be refused by name, since ignoring it would hide the
    /// typing mistake. The coin row is well formed and fails only on its position, 80 m along a 50
    /// m track.
    /// </summary>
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
        // Build makes engine objects, so it needs a host; the empty scene keeps the object count
        // below free of anything else.
        using var host = EngineHost.WithScene(_ => { });
        // Taken after the host is up and before the build, so any difference later comes from the
        // refused level alone.
        int before = Runtime.AllObjects.Count;
        var e = Assert.Throws<LevelFileException>(() => LevelBuilder.Build(text, "Levels/bad.json"));
        Assert.Contains("Levels/bad.json", e.Message);
        Assert.Contains(says, e.Message);
        Assert.Equal(before, Runtime.AllObjects.Count); // nothing was built
        // The same host then builds a good level, which shows that a refusal leaves no state
        // behind that blocks the next build.
        Assert.NotNull(LevelBuilder.Build(Good, "good.json"));
    }

    // a level of the pieces and zones given, after a run-up that is good as a first piece
    static string Level(string pieces, string zones = "", string level = "") =>
        $"{{ {level} \"pieces\": [ {Run}{(pieces.Length > 0 ? ", " + pieces : "")} ], \"zones\": [ {zones} ] }}";
    /// <summary>
    /// As piece 1 this makes whatever is under test piece 2, and its 200 m gives the zone cases
    /// their numbers: a finish is allowed from 20 to 195 m, and a coin at 230 m is past the end.
    /// </summary>
    const string Run = "{ \"type\": \"straight\", \"length\": 200 }";
    /// <summary>
    /// The run-up counts as well: 999 repeats make the 1000 track pieces named in the error.
    /// </summary>
    static string Times(int n, string piece) => string.Join(", ", Enumerable.Repeat(piece, n));
    /// <summary>
    /// Puts the tested piece ahead of the run-up, making it piece 1. It works by text replacement,
    /// so Level must keep writing Run into its result unchanged.
    /// </summary>
    static string Starting(string first) => Level("").Replace(Run, first + ", " + Run);
    /// <summary>
    /// Level's text ends in one closing brace after a square bracket, so the trim takes off just
    /// that brace and the scenery list can be added before closing the object again.
    /// </summary>
    static string WithScenery(string groups) => Level("").TrimEnd('}') + $", \"scenery\": [ {groups} ] }}";
    static string Jump(string numbers) => $"{{ \"type\": \"jump\", {numbers} }}";

    /// <summary>
    /// Every fragment in a case must appear in the one message. Totals are blamed on the item that
    /// crosses the limit: 200 + 3 x 2000 = 6200 m fails at piece 4, six rises of 60 m reach 360 m
    /// at piece 7, and ten coin zones of 200 make exactly 2000, so the eleventh is named. 1e39 is
    /// too big for a float and is reported as Infinity. Some values pass their own range and fail a
    /// second rule: a rise of -30 m is allowed, but not over 40 m, where half the length is 20. The
    /// closing Select gives xunit the object arrays it expects.
    /// </summary>
    public static readonly IEnumerable<object[]> Oversized = new (string text, string[] says)[]
    {
        // sizes the game cannot build, or not in a load
        (Level("{ \"type\": \"curve\", \"direction\": \"right\", \"radius\": 1e7, \"angle\": 90 }"), new[] { "piece 2 ('curve') has a radius of 1E+7 m", "from 8 to 500 m" }),
        (Level("{ \"type\": \"loop\", \"radius\": 1e5 }"), new[] { "piece 2 ('loop') has a radius of 100000 m", "from 6 to 30 m" }),
        (Level(Times(999, "{ \"type\": \"straight\", \"length\": 2000 }")), new[] { "1000 track pieces", "300 at most" }),
        (Level(Times(3, "{ \"type\": \"straight\", \"length\": 2000 }")), new[] { "piece 4 ('straight') takes the track to 6200 m", "6000 m of track at most" }),
        (Level(Times(9999, "{ \"type\": \"straight\", \"length\": 10 }")), new[] { "10000 track pieces", "300 at most" }),
        (Level("", level: "\"elevation\": 1e30,"), new[] { "the elevation is 1E+30 m", "from 0 to 100 m" }),
        (Level("{ \"type\": \"straight\", \"length\": 1e39 }"), new[] { "piece 2 ('straight') has a length of Infinity m", "from 1 to 2000 m" }),
        (Level(Times(6, "{ \"type\": \"ramp\", \"length\": 120, \"rise\": 60 }")), new[] { "piece 7 ('ramp') takes the track to a height of 360 m", "from -100 to 300 m" }),
        (Level("{ \"type\": \"straight\", \"length\": 20 }", zones: Times(301, "{ \"type\": \"save\", \"at\": 50 }")), new[] { "301 zones", "300 at most" }),
        (Level("", zones: Times(11, "{ \"type\": \"coin\", \"at\": 50, \"count\": 200 }")), new[] { "zone 11 ('coin') takes the coins, cars and crates to 2200", "2000 at most" }),
        (WithScenery(Times(3, "{ \"type\": \"trees\", \"count\": 2000 }")), new[] { "scenery 3 ('trees') takes the scenery to 6000 things", "4000 at most" }),
        (new string(' ', 1_000_000) + Level(""), new[] { "has 1000", "characters", "1000000 at most" }),
        // a finish the car never reaches, or reaches standing
        (Level("", zones: "{ \"type\": \"finish\", \"at\": 0 }"), new[] { "zone 1 ('finish') is placed at 0 m", "from 20 to 195 m" }),
        (Level("", zones: "{ \"type\": \"finish\", \"at\": 3 }"), new[] { "zone 1 ('finish') is placed at 3 m", "past the start and before the end" }),
        (Level("", zones: "{ \"type\": \"finish\", \"at\": 200 }"), new[] { "zone 1 ('finish') is placed at 200 m", "from 20 to 195 m" }),
        (Level("", zones: "{ \"type\": \"save\", \"at\": 50 }, { \"type\": \"finish\", \"at\": 500 }"), new[] { "zone 2 ('finish') is placed at 500 m", "from 20 to 195 m" }),
        (Level("", zones: "{ \"type\": \"finish\", \"piece\": 1, \"at\": -5 }"), new[] { "zone 1 ('finish') has a distance of -5 m", "from 0 to 6000 m" }),
        (Level("", zones: "{ \"type\": \"coin\", \"piece\": 2, \"at\": 10 }"), new[] { "zone 1 ('coin') is placed on piece 2, and there are 1" }),
        (Level("", zones: "{ \"type\": \"coin\", \"piece\": 1, \"at\": 230 }"), new[] { "zone 1 ('coin') is placed at 230 m, past the end of the track (200 m)" }),
        // a first piece the car cannot drive from a standstill
        (Starting("{ \"type\": \"loop\", \"radius\": 10 }"), new[] { "piece 1 ('loop') cannot be the first piece", "a straight, a curve or a gentle ramp" }),
        (Starting(Jump("\"length\": 14, \"height\": 4, \"gap\": 16, \"landing\": 30")), new[] { "piece 1 ('jump') cannot be the first piece" }),
        (Starting("{ \"type\": \"curve\", \"direction\": \"left\", \"radius\": 12, \"angle\": 90 }"), new[] { "piece 1 ('curve')", "a first curve needs 30 m at least" }),
        (Starting("{ \"type\": \"ramp\", \"length\": 40, \"rise\": 15 }"), new[] { "piece 1 ('ramp')", "a fifth of its length at most" }),
        (Starting("{ \"type\": \"straight\", \"length\": 5 }"), new[] { "piece 1 ('straight') is the first piece and 5 m long", "20 m at least" }),
        ("{ \"pieces\": [ { \"type\": \"straight\", \"length\": 25 } ] }", new[] { "the track is 25 m long", "30 m at least" }),
        // negative and out-of-range numbers, piece by piece and zone by zone
        (Level("", level: "\"width\": -12,"), new[] { "the width is -12 m", "from 3 to 40 m" }),
        (Level("{ \"type\": \"ramp\", \"length\": 200, \"rise\": -70 }"), new[] { "piece 2 ('ramp') has a rise of -70 m", "from -60 to 60 m" }),
        (Level("{ \"type\": \"ramp\", \"length\": 40, \"rise\": -30 }"), new[] { "piece 2 ('ramp') rises -30 m over 40 m", "half its length at most" }),
        (Level("{ \"type\": \"banked\", \"direction\": \"left\", \"radius\": 50, \"angle\": 90, \"bank\": -10 }"), new[] { "piece 2 ('banked') has a bank of -10 degrees", "from 0 to 45 degrees" }),
        (Level(Jump("\"length\": 14, \"height\": -2, \"gap\": 16, \"landing\": 30")), new[] { "piece 2 ('jump') has a height of -2 m", "from 0.5 to 10 m" }),
        (Level(Jump("\"length\": 14, \"height\": 4, \"gap\": -5, \"landing\": 30")), new[] { "piece 2 ('jump') has a gap of -5 m", "from 0 to 40 m" }),
        (Level(Jump("\"length\": 14, \"height\": 4, \"gap\": 16, \"landing\": -30")), new[] { "piece 2 ('jump') has a landing of -30 m", "from 4 to 80 m" }),
        (Level(Jump("\"length\": 40, \"height\": 1, \"gap\": 40, \"landing\": 20")), new[] { "piece 2 ('jump') needs", "km/h to clear its gap", "180 km/h at most" }),
        (Level(Jump("\"length\": 4, \"height\": 8, \"gap\": 10, \"landing\": 30")), new[] { "piece 2 ('jump') has a kicker 8 m high on 4 m", "steeper than 45 degrees" }),
        (Level("{ \"type\": \"plank\", \"length\": 50, \"width\": -5 }"), new[] { "piece 2 ('plank') has a width of -5 m", "0 (the level's width) or from 3 to 40 m" }),
        (Level("{ \"type\": \"straight\", \"length\": 50, \"speed\": -50 }"), new[] { "piece 2 ('straight') has a speed of -50 km/h", "from 10 to 300 km/h" }),
        (Level("", zones: "{ \"type\": \"coin\", \"at\": 40, \"count\": 5, \"spacing\": -4 }"), new[] { "zone 1 ('coin') has a spacing of -4 m", "from 1 to 100 m" }),
        (Level("", zones: "{ \"type\": \"coin\", \"at\": 40, \"height\": -5 }"), new[] { "zone 1 ('coin') has a height of -5 m", "from 0 to 20 m" }),
        (Level("", zones: "{ \"type\": \"traffic\", \"at\": 40, \"offset\": 1e9 }"), new[] { "zone 1 ('traffic') has an offset of 1E+9 m", "from -50 to 50 m" }),
        (Level("", zones: "{ \"type\": \"water\", \"at\": 40, \"width\": -30 }"), new[] { "zone 1 ('water') has a width of -30 m", "from 0 to 200 m" }),
        (Level("", zones: "{ \"type\": \"gameover\", \"at\": 40, \"length\": -10 }"), new[] { "zone 1 ('gameover') has a length of -10 m", "from 0 to 1000 m" }),
        (Level("", zones: "{ \"type\": \"rotation\", \"axis\": \"x\", \"at\": 40, \"value\": -300 }"), new[] { "zone 1 ('rotation') has a value of -300 degrees a second", "from 0 to 1500" }),
        (Level("", zones: "{ \"type\": \"water\", \"at\": 40, \"side\": \"middle\" }"), new[] { "zone 1 ('water') has the side 'middle'", "both, left, right" }),
        (Level("", zones: "{ \"type\": \"sky\", \"at\": 40, \"sky\": \"noon\" }"), new[] { "zone 1 ('sky') has the sky 'noon'", "day, sunset, night" }),
        (WithScenery("{ \"type\": \"trees\", \"spread\": -70 }"), new[] { "scenery 1 ('trees') has a spread of -70 m", "from 0 to 500 m" }),
        (WithScenery("{ \"type\": \"rocks\", \"count\": -1 }"), new[] { "scenery 1 ('rocks') has a count of -1", "from 0 to 2000" }),
        (WithScenery("{ \"type\": \"flags\", \"seed\": -1 }"), new[] { "scenery 1 ('flags') has a seed of -1" }),
    }.Select(c => new object[] { c.text, c.says });

    /// <summary>
    /// Uses LayOut, which gets by here without an engine host, so these cases cover the checks made
    /// before anything is built.
    /// </summary>
    [Theory]
    [MemberData(nameof(Oversized))]
    public void An_oversized_or_misplaced_level_is_refused_at_once_naming_the_piece_or_zone_and_the_allowed_range(string text, string[] says)
    {
        // The clock covers the refusal only. Its limit is checked last, so a wrong message is
        // reported ahead of a slow one. A loader that worked through a huge level before checking
        // its size could still give the right message, and the one second is there to catch that.
        var clock = Stopwatch.StartNew();
        var e = Assert.Throws<LevelFileException>(() => LevelBuilder.LayOut(text, "Levels/huge.json"));
        clock.Stop();
        Assert.StartsWith("The level file Levels/huge.json", e.Message);
        foreach (var s in says) Assert.Contains(s, e.Message);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"refused after {clock.Elapsed.TotalSeconds:0.00} s");
    }

    /// <summary>
    /// Follows a refused level through the real loading path, where the exception has to be caught,
    /// logged and turned into a dialog.
    /// </summary>
    [Fact]
    public void A_level_that_cannot_be_built_takes_the_player_back_to_the_menu_with_a_message()
    {
        // The resource path under which the game looks up the level loaded below; registering a
        // template there puts the bad text in its place.
        const string path = "Prefabs/Levels_Mode0/0";
        // Registered before the first scene so that it is in place by the time the level is asked
        // for. The factory passes the path with ".json" on the end as the level's name, and the
        // log check looks for that same name.
        using var game = GameHost.Boot(beforeFirstScene: () =>
            Resources.RegisterTemplate(path, () => LevelBuilder.Build("{ \"pieces\": [ { \"type\": \"spiral\" } ] }", path + ".json")));
        // The scene's name alone is not enough: the menu can be the active scene while the loader
        // is still busy, so the loading scene must be gone too.
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt && SceneLoader.Instance.LoadingScene == null, 600);
        Toolbox.GameManager.Load_GameScene(true, 2, 0f);
        // This wait must come before the next one. The menu is still active just after the
        // request, so waiting for the menu straight away could succeed before the level was ever
        // tried.
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.GamePlay, 300);
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt && SceneLoader.Instance.LoadingScene == null, 600, "back on the menu");

        // One log entry must hold both the level's name and the faulty type, so that the log alone
        // is enough to find the mistake.
        Assert.Contains(game.Errors, e => e.Contains(path + ".json") && e.Contains("'spiral'"));
        var dialog = Toolbox.GameManager.MessagePopup;
        Assert.True(dialog.activeInHierarchy, "the player is told");
        var texts = dialog.GetComponentsInChildren<Engine.UI.Text>().Select(t => t.text).ToList();
        var shown = dialog.GetComponent<Game.Menus.MessageListner>();
        Assert.Equal(LevelsManager.NotAvailableHeading, shown.HeaderTxt.text); // the heading above, the sentence under it
        Assert.Equal(LevelsManager.NotAvailableText, shown.messageTxt.text);
        Assert.DoesNotContain(texts, t => t.Contains("'spiral'") || t.Contains("Prefabs/")); // the file and its fault are for the log
        // With no level to drive, no car may have been left behind in the menu.
        Assert.Null(EngineHost.FindComponent<VehicleKit.VehicleController>());
    }

    /// <summary>
    /// Unlike a refused text, this fault is an ordinary exception thrown when much of the level
    /// already exists, so the way back must also clear up a partly built level.
    /// </summary>
    [Fact]
    public void A_level_whose_build_breaks_half_way_takes_the_player_back_to_the_menu_with_the_fault_in_the_log()
    {
        using var game = GameHost.Boot();
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt && SceneLoader.Instance.LoadingScene == null, 600);
        // the podium's display copies come last in the build: by then the road, the zones and the finish stand
        LevelBuilder.VehicleCount = 1;
        // One vehicle is enough to have the display copy asked for, and the throw then lands in
        // that late step. Both settings are static on LevelBuilder and have to be made before the
        // load begins.
        LevelBuilder.DisplayCopy = _ => throw new InvalidOperationException("the display copy broke");
        Toolbox.GameManager.Load_GameScene(true, 2, 0f);
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.GamePlay, 300);
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.MainStunt && SceneLoader.Instance.LoadingScene == null, 600, "back on the menu");

        // The type, the message and a stack line must be in the same entry: an unexpected fault
        // names no piece, so the stack is what leads to its place in the builder.
        Assert.Contains(game.Errors, e => e.Contains("InvalidOperationException: the display copy broke") && e.Contains("at Game.Level.LevelBuilder"));
        var dialog = Toolbox.GameManager.MessagePopup;
        Assert.True(dialog.activeInHierarchy, "the player is told");
        var texts = dialog.GetComponentsInChildren<Engine.UI.Text>().Select(t => t.text).ToList();
        Assert.Contains(LevelsManager.NotAvailableHeading, texts);
        Assert.Contains(LevelsManager.NotAvailableText, texts);
        // A separate entry says which level failed, which the exception's own text does not.
        Assert.Contains(game.Errors, e => e.Contains("The level Prefabs/Levels_Mode0/0 could not be built."));
        Assert.DoesNotContain(texts, t => t.Contains("Prefabs/"));
        // what the build had made went with it: its handler never woke to ask for a car
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("Path :Prefabs/Vehicles/"));
        // A handler surviving from the abandoned level could log a misleading complaint about its
        // finish on top of the real fault.
        Assert.DoesNotContain(game.Errors, e => e.Contains("has no finish"));
        Assert.Null(EngineHost.FindComponent<VehicleKit.VehicleController>());
    }
}
