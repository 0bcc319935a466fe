/*
 * Follows a ghost along its whole way: a recorder samples the car's parts into a track, the track
 * is encoded to a file named by mode, level and vehicle, and a later run loads it and draws it as
 * a ghost car on the run's clock. Some tests get their track from an autopilot drive, others build
 * one by hand and plant its file in a data folder before the game boots on it. The helpers reach
 * the car and the ghosts through the running level, so they can be used only once a level has
 * started.
 */
using System.Numerics;
using Engine;
using Game.Common;
using Game.Level;
using Game.Progress;
using Game.Tools;
using TestSupport;
using Xunit;
using Xunit.Abstractions;
using static Game.Tests.LevelRunTests;
using Game.Shell;

namespace Game.Tests;

/// <summary>Ghosts: a run recorded and drawn back, its file, and what the game does with an old, broken or unwritable one.</summary>
public class GhostTests(ITestOutputHelper output)
{
    /// <summary>
    /// Looked up on each use, so after another Start it gives the ghosts of the run now going on.
    /// </summary>
    static GhostRun Ghosts => Toolbox.GameplayController.ghosts;

    /// <summary>Lets the autopilot drive the level for <paramref name="seconds"/> of simulated time.</summary>
    static void Drive(GameHost game, float seconds)
    {
        var pilot = Car.gameObject.AddComponent<Autopilot>();
        pilot.car = Car;
        pilot.layout = Layout;
        game.StepSeconds(seconds);
        // The pilot stays on the car but is switched off, so it does not steer against what the
        // test does next.
        pilot.enabled = false;
    }

    /// <summary>Rolls the car over the finish and waits for the contact.</summary>
    static void Finish(GameHost game)
    {
        Place(FinishAt() - 10f, 50f);
        var timer = Toolbox.GameplayController.runTimer;
        game.StepUntil(() => timer.Finished, 400, "the finish contact");
        // Callers look at the ghost file and the best time straight away, so what follows the
        // contact gets two more steps to happen.
        game.Step(2);
    }

    static float Degrees(Quaternion a, Quaternion b) => MathUtil.Angle(a, b);

    [Fact]
    public void A_recorded_run_played_back_stays_within_5_cm_and_2_degrees_of_its_path_at_every_sample()
    {
        using var game = Play(0);
        Drive(game, 20f);                                       // the run-up, the first kickers, a flight
        var recorded = Ghosts.Recorder!.track;
        // For 20 s this allows roughly 580 to 900 samples.
        Assert.InRange(recorded.Count / recorded.Duration, 29f, 45f);   // 30 a second, some more in fast turns
        Assert.Equal(6, recorded.parts);                        // the car, its body shell, four wheels

        // The track goes through the file format before it is compared, so the limits below cover
        // what encoding loses as well as what playback adds.
        var file = GhostFile.Encode(recorded);
        var back = GhostFile.Decode(file);
        // This timer is not started: FollowAt is given its times by hand.
        var timer = new RunTimer();
        var ghost = GhostCar.Build(back, GhostRecorder.PartsOf(Car), timer, outdated: false);
        // With neither collider nor body on it, the ghost cannot push the player's car.
        Assert.Null(ghost.GetComponent<Engine.Physics.Collider>());
        Assert.Null(ghost.GetComponent<Engine.Physics.Rigidbody>());
        float worstDistance = 0f, worstAngle = 0f;
        for (int i = 0; i < recorded.Count; i++)
        {
            ghost.FollowAt(recorded.times[i]);
            for (int p = 0; p < recorded.parts; p++)
            {
                var want = recorded.Pose(i, p);
                var part = ghost.parts[p];
                // Part 0 is the car itself, recorded in world space; the others are recorded
                // relative to their parent, so each is compared in its own space.
                var (pos, rot) = p == 0 ? (part.position, part.rotation) : (part.localPosition, part.localRotation);
                worstDistance = MathF.Max(worstDistance, Vector3.Distance(want.position, pos));
                worstAngle = MathF.Max(worstAngle, Degrees(want.rotation, rot));
            }
        }
        output.WriteLine($"{recorded.Count} samples over {recorded.Duration:0.0} s in {file.Length} bytes; worst {worstDistance * 100f:0.00} cm, {worstAngle:0.00} degrees");
        Assert.InRange(worstDistance, 0f, 0.05f);
        Assert.InRange(worstAngle, 0f, 2f);

        // between two samples the ghost keeps to the line: the Hermite curve through 1/30 s apart
        int mid = recorded.Count / 2;
        ghost.FollowAt((recorded.times[mid] + recorded.times[mid + 1]) / 2f);
        // The straight midpoint is only a yardstick. The curve may bow away from it, hence 10 cm
        // here against 5 cm at the samples.
        var halfway = Vector3.Lerp(recorded.Pose(mid, 0).position, recorded.Pose(mid + 1, 0).position, 0.5f);
        Assert.InRange(Vector3.Distance(halfway, ghost.transform.position), 0f, 0.1f);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_ghost_of_a_two_minute_drive_is_under_64_KB()
    {
        using var game = MenuPath.BootToMenu();
        var prefs = Toolbox.DB.prefs;
        // Unlocks and selects the endless level directly in the preferences, so that the two
        // clicks below are enough to start it.
        prefs.gamedata[EndlessTier.Mode].levelUnlocked[0] = true;
        prefs.lastSelectedGameMode = EndlessTier.Mode;
        prefs.Set_LastSelectedLevelOfCurrentGameMode(0);
        Assert.True(game.Click("ModesButton"));
        Assert.True(game.Click("ModeTile" + EndlessTier.Mode));
        // The active scene is not enough to go on: the recorder and the pilot are put on the car,
        // which has to have been chosen first.
        game.StepUntil(() => Scenes.GetActiveScene()?.name == GameScenes.HighwayRacer && Toolbox.GameplayController?.selectedVehicleController != null, 1200, "the endless road");
        // the endless road keeps no ghost of its own: record its drive as a level's would be
        var recorder = Car.gameObject.AddComponent<GhostRecorder>();
        recorder.timer = Toolbox.GameplayController.runTimer;
        var pilot = Car.gameObject.AddComponent<Autopilot>();
        var track = EngineObject.FindObjectOfType<LevelTrack>()!;
        (pilot.car, pilot.track, pilot.layout) = (Car, track, track.layout);
        // One second more than the two minutes asked for, as the first and last samples need not
        // fall exactly on the ends of the drive.
        game.StepSeconds(121f);
        var ghost = recorder.track;
        Assert.True(ghost.Duration >= 120f, $"only {ghost.Duration:0.0} s recorded");
        int bytes = GhostFile.Encode(ghost).Length;
        output.WriteLine($"{ghost.Count} samples over {ghost.Duration:0.0} s in {bytes:N0} bytes");
        // At 30 samples a second, 121 s make about 3,630 samples, which leaves some 18 bytes for a
        // sample of all the parts together.
        Assert.InRange(bytes, 1, 64 * 1024);
    }

    [Fact]
    public void A_new_best_leaves_its_ghost_which_the_next_run_races_and_a_worse_run_leaves_it_as_it_is()
    {
        using var game = Play(0);
        Drive(game, 3f);
        Finish(game);
        var path = GhostStore.PlayerPath(0, 0, 0);
        Assert.True(File.Exists(path));
        var best = GhostFile.Load(path)!;
        // The ghost and the table of best times must name the same time, or the player would race
        // a run that is not the listed best.
        Assert.Equal(BestTimes.Get(0, 0, 0), best.hundredths);
        Assert.True(best.DrivenOn(AuthorTimes.LevelHash(0, 0)));
        // Kept to compare with the file after the worse run: equal bytes mean the ghost was not
        // replaced.
        var bytes = File.ReadAllBytes(path);

        Start(game, 0);
        game.Step();
        var raced = Ghosts.Ghost!;
        Assert.False(raced.outdated);
        Assert.Equal(best.hundredths, raced.track!.hundredths);     // the player's own best, not the author's
        Assert.False(raced.track.author);
        game.StepSeconds(2f);                                       // the player waits; the ghost drives on the run's clock
        var now = new GhostPose[raced.track.parts];
        // Works out where the track is at the run's present time, which is where the drawn ghost
        // has to be although the player's car has not moved.
        raced.track.Evaluate(Toolbox.GameplayController.runTimer.Elapsed, now);
        Assert.InRange(Vector3.Distance(now[0].position, raced.transform.position), 0f, 0.01f);
        Assert.True(Vector3.Distance(raced.transform.position, Car.transform.position) > 2f);
        // Two seconds of waiting and six of driving come before the finish here, against three of
        // driving in the first run, so this time is worse.
        Drive(game, 6f);                                            // slower to the finish
        Finish(game);
        Assert.False(Toolbox.GameplayController.runTimer.NewBest);
        Assert.Equal(bytes, File.ReadAllBytes(path));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_ghost_of_an_earlier_version_of_the_level_is_shown_as_outdated_and_only_raced_when_no_ghost_fits()
    {
        var dir = GameHost.NewDataDir();
        // Sixteen sevens stand for the hash of another layout, and 1234 hundredths (12.34 s) is a
        // mark by which this track is recognised further down.
        var old = new GhostTrack { mode = 0, level = 0, vehicle = 0, hundredths = 1234, parts = 1, levelHash = Enumerable.Repeat((byte)7, 16).ToArray() };
        old.Add(0f, new[] { new GhostPose(Vector3.Zero, Quaternion.Identity) });
        old.Add(1f, new[] { new GhostPose(Vector3.UnitZ * 10f, Quaternion.Identity) });
        Directory.CreateDirectory(Path.Combine(dir, GhostStore.Folder));
        File.WriteAllBytes(Path.Combine(dir, GhostStore.Folder, "m0_l0_v0" + GhostStore.Extension), GhostFile.Encode(old));
        using var game = GameHost.Boot(dir);
        game.StepUntil(MenuPath.MenuReady, 600, "the menu");
        game.CloseAd();
        Start(game, 0);
        game.Step();
        Assert.False(old.DrivenOn(AuthorTimes.LevelHash(0, 0)));
        var author = Ghosts.Ghost!.track!;
        Assert.True(author.author);                                     // the shipped ghost fits the level: it is raced instead
        Assert.False(Ghosts.Outdated);
        // in the look of the car the author drove, not of the player's
        Assert.NotEqual(0, author.vehicle);
        // The author's car is built once more just to compare its body with the ghost's, by vertex
        // count, and is removed at once so that it does not stay in the level.
        var look = Resources.Load<Prefab>(GhostStore.CarLookPath(author.vehicle))!.Instantiate()!;
        Assert.Equal(Vertices(look.transform.Find("Body")!), Vertices(Ghosts.Ghost.parts[1]));
        Assert.NotEqual(Vertices(Car.transform.Find("Body")!), Vertices(Ghosts.Ghost.parts[1]));
        EngineObject.DestroyImmediate(look);
        Assert.Equal("", EngineHost.FindAny("GhostStateText").GetComponent<Engine.UI.Text>().text);

        // a level changed since its author's ghost was driven too: the player's own old ghost, marked
        var stale = GhostFile.Encode(new GhostTrack { author = true, parts = 1, levelHash = old.levelHash, times = { 0f }, poses = { new GhostPose(Vector3.Zero, Quaternion.Identity) } });
        // Has to be registered before Start, which is when the level looks for its ghosts.
        Resources.RegisterFactory(GhostStore.AuthorResource(0, 0), () => stale);
        Start(game, 0);
        game.Step();
        Assert.True(Ghosts.Outdated);
        Assert.True(Ghosts.Ghost!.outdated);
        // The author's stale track sets no time, so 1234 shows that the player's own ghost was
        // picked.
        Assert.Equal(1234, Ghosts.Ghost.track!.hundredths);
        Assert.Equal(Game.Hud.RunTimeLabel.OutdatedGhostText, EngineHost.FindAny("GhostStateText").GetComponent<Engine.UI.Text>().text);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_ghost_put_back_on_a_save_point_waits_and_then_is_there_instead_of_sweeping_across()
    {
        var g = new GhostTrack { parts = 1 };
        // Samples 0 to 10 run from 200 to 210, and samples 11 to 20 from 61 to 70, so 149 units
        // are jumped within one thirtieth of a second.
        for (int i = 0; i <= 10; i++) g.Add(i / 30f, new[] { new GhostPose(new Vector3(0, 0, 200f + i), Quaternion.Identity) });
        for (int i = 11; i <= 20; i++) g.Add(i / 30f, new[] { new GhostPose(new Vector3(0, 0, 50f + i), Quaternion.Identity) });   // the reset
        var at = new GhostPose[1];
        // Halfway through the jump. Plain blending would give (210 + 61) / 2 = 135.5, a ghost in
        // the middle of nowhere.
        g.Evaluate(10.5f / 30f, at);
        Assert.Equal(210f, at[0].position.Z, 3);                      // held before the jump
        g.Evaluate(11.5f / 30f, at);
        // Between samples 11 (61) and 12 (62). A tangent taken across the jump would be about (62
        // - 210) / 2 = -74 and would pull the ghost back below 61.
        Assert.InRange(at[0].position.Z, 61f, 62f);                   // on from the save point, its tangent not pulled by the jump
    }

    /// <summary>
    /// Adds up the meshes of the whole branch; an object without a renderer or mesh counts as 0.
    /// Used as a simple mark of which car a body belongs to.
    /// </summary>
    static int Vertices(Transform t) =>
        (t.GetComponent<Engine.Rendering.MeshRenderer>()?.mesh?.VertexCount ?? 0) + t.Children.Sum(Vertices);

    /// <summary>
    /// Each case takes the bytes of a good file and returns spoiled ones. Those that change a byte
    /// work on a clone, and the changed sample leaves the length as it was, so the length cannot
    /// give it away.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Broken => new()
    {
        { "cut short", b => b[..(b.Length / 2)] },
        { "cut in the header", b => b[..20] },
        { "another version", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; } },
        { "a sample changed", b => { var c = (byte[])b.Clone(); c[^3] ^= 0x55; return c; } },
        { "not a ghost", _ => "{\"name\": \"FIRST DRIVE\"}"u8.ToArray() },
        { "empty", _ => Array.Empty<byte>() },
    };

    /// <summary>
    /// Plants a spoiled file where the player's ghost for this level and car belongs, then plays
    /// the level. The file must be moved out of the way under a new name, with its bytes untouched,
    /// and the run must start regardless.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_ghost_file_that_cannot_be_read_is_set_aside_with_a_log_line_and_the_level_plays(string what, Func<byte[], byte[]> spoil)
    {
        var dir = GameHost.NewDataDir();
        var good = new GhostTrack { parts = 2 };
        // Three seconds at 30 samples a second, with one part moving along and one turning, so
        // there is real content to spoil.
        for (int i = 0; i < 90; i++)
            good.Add(i / 30f, new[] { new GhostPose(new Vector3(0, 0, i * 0.5f), Quaternion.Identity), new GhostPose(Vector3.UnitY, MathUtil.Euler(i * 10f, 0, 0)) });
        var folder = Path.Combine(dir, GhostStore.Folder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "m0_l0_v0" + GhostStore.Extension);
        var spoiled = spoil(GhostFile.Encode(good));
        File.WriteAllBytes(path, spoiled);

        using var game = GameHost.Boot(dir);
        game.StepUntil(MenuPath.MenuReady, 600, "the menu");
        game.CloseAd();
        Start(game, 0);
        game.Step(10);
        Assert.False(File.Exists(path));
        // Exactly one: the file is set aside once, not again on later steps.
        var aside = Assert.Single(Directory.GetFiles(folder, "*.set-aside-*"));
        Assert.Equal(spoiled, File.ReadAllBytes(aside));                 // kept, not deleted
        Assert.Contains(game.Lines, l => l.Contains("cannot be used", StringComparison.Ordinal) && l.Contains(Path.GetFileName(aside), StringComparison.Ordinal));
        Assert.Empty(game.Errors);
        Assert.True(Toolbox.GameplayController.runTimer.Started);       // the level plays on
        // The parameter only names the case in the test report; this line gives it a use.
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void A_ghost_that_cannot_be_written_is_lost_with_one_message_and_the_best_time_stays()
    {
        var dir = GameHost.NewDataDir();
        File.WriteAllText(Path.Combine(dir, GhostStore.Folder), "a file where the ghosts folder would be");   // no folder can be made there
        using var game = GameHost.Boot(dir);
        game.StepUntil(MenuPath.MenuReady, 600, "the menu");
        game.CloseAd();
        Start(game, 0);
        Finish(game);
        Assert.NotNull(Ghosts.SaveError);
        // The best time is kept apart from the ghost file, so it must survive when the file cannot
        // be written.
        Assert.Equal(Toolbox.GameplayController.runTimer.Hundredths, BestTimes.Get(0, 0, 0));
        var dialog = Toolbox.GameManager.MessagePopup.GetComponent<Game.Menus.MessageListner>();
        Assert.True(dialog.gameObject.activeInHierarchy);
        Assert.Equal(GhostRun.CannotSaveTitle, dialog.HeaderTxt.text);
        // The dialog has to be closed here, or its being hidden after the second level would prove
        // nothing.
        game.Click("OkayButton");

        Start(game, 1);                                                 // another level, another new best: no second message
        Finish(game);
        // The save failed again, so the dialog stays away because the player has been told, not
        // because nothing went wrong.
        Assert.NotNull(Ghosts.SaveError);
        Assert.False(dialog.gameObject.activeInHierarchy);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Ghosts_hidden_in_the_settings_are_not_drawn_but_still_recorded()
    {
        using var game = Play(0);
        // A finished run leaves a best ghost behind, so there is one to hide later.
        Finish(game);
        Toolbox.GameManager.Load_MenuScene(true);
        game.StepUntil(MenuPath.MenuReady, 600, "the menu");
        // An ad may or may not stand over the menu on the way back, and it would be in the way of
        // the clicks.
        if (GameHost.AdShowing) game.CloseAd();
        Assert.True(game.Click("SettingsButton"));
        // Gives the settings time to open before the switch is clicked.
        game.Step(30);
        Assert.True(game.Click("GhostsSwitch"));                      // on by default: off now
        Assert.False(GhostStore.ShowGhosts);
        Start(game, 0);
        game.Step();
        Assert.Null(Ghosts.Ghost);
        Assert.NotNull(Ghosts.Recorder);
        // Searches the scene as well, so a ghost car that was built but not handed to Ghosts would
        // be found.
        Assert.Empty(EngineObject.FindObjectsOfType<GhostCar>());
    }
}
