/*
 * Boots the game, starts levels or calls the services directly, then reads back the JSON lines
 * each analytics service wrote. BootConsenting and WaitInited bring the game to the state in which
 * both services accept events, and Events reads a whole file again on each call, so counts show
 * what is on disk at that moment. Most tests use the services held by GameAnalyticsController. The
 * late-start test builds its own service components, whose start it can hold back or make fail,
 * and these write under the same file names as the game's own.
 */
using System.Text.Json;
using Engine;
using Game.Common;
using Game.Services;
using Game.Services.Analytics;
using Game.Shell;
using TestSupport;
using Xunit;
using static Game.Tests.LevelRunTests;

namespace Game.Tests;

/// <summary>
/// Level starts reach both analytics services, written by their local stand-ins as JSON lines in
/// the data folder; nothing is written before a service is up or while the player says no.
/// </summary>
public class AnalyticsTests
{
    /// <summary>
    /// The files are found through Platform.DataPath at the time of the call, so a test has to boot
    /// its game before reading.
    /// </summary>
    static string FileOf(string name) => Path.Combine(Platform.DataPath, name);

    /// <summary>
    /// A missing file reads as no events, so counting works before the first write. Lines keep the
    /// order of writing, which makes [^1] the latest event. The JsonDocuments are left undisposed
    /// because an element cannot be read once its document is disposed.
    /// </summary>
    static List<JsonElement> Events(string file) =>
        File.Exists(FileOf(file)) ? File.ReadAllLines(FileOf(file)).Select(l => JsonDocument.Parse(l).RootElement).ToList() : new();

    /// <summary>To the menu, with a player who said yes to the privacy question.</summary>
    static GameHost BootConsenting()
    {
        var game = MenuPath.BootToMenu();
        Toolbox.DB.prefs.userConsent = true;
        WaitInited(game);
        return game;
    }

    /// <summary>
    /// An event logged before isInited is dropped with an error, so a test that counts events has
    /// to pass through here first.
    /// </summary>
    static void WaitInited(GameHost game)
    {
        var c = GameAnalyticsController.Instance;
        game.StepUntil(() => c.GetAnalytics().isInited && c.GetQuentaAnalytics().isInited, 600, "both analytics services up");
    }

    [Fact]
    public void A_level_start_writes_both_services_events_with_their_parameters()
    {
        using var game = BootConsenting();
        Start(game, 2);                                             // the third level of the mode
        var marlo = Events(LocalMarloSdk.FileName);
        var quenta = Events(LocalQuentaSdk.FileName);
        // Single also shows that the way to the menu wrote no event of its own.
        var m = Assert.Single(marlo);
        // Level index 2 is reported as 3. The first service carries the number in the event name
        // with no parameters, the second keeps one event name and puts the number in "value".
        Assert.Equal("PLAY_LEVEL_3", m.GetProperty("event").GetString());
        Assert.Empty(m.GetProperty("params").EnumerateObject());
        var q = Assert.Single(quenta);
        Assert.Equal("PLAY_LEVEL", q.GetProperty("event").GetString());
        Assert.Equal(3, q.GetProperty("params").GetProperty("value").GetInt64());

        Start(game, 0);
        Assert.Equal("PLAY_LEVEL_1", Events(LocalMarloSdk.FileName)[^1].GetProperty("event").GetString());
        Assert.Equal(2, Events(LocalQuentaSdk.FileName).Count);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void With_consent_false_a_level_start_writes_nothing()
    {
        using var game = BootConsenting();
        Start(game, 0);
        // The baseline follows a start with consent, which creates the files; without it, services
        // that never write at all would pass too.
        var before = (Events(LocalMarloSdk.FileName).Count, Events(LocalQuentaSdk.FileName).Count);
        Toolbox.DB.prefs.userConsent = false;
        // Emptied so that the log check at the end covers only what happens after consent is
        // withdrawn.
        game.Lines.Clear();
        Start(game, 1);
        Assert.Equal(before, (Events(LocalMarloSdk.FileName).Count, Events(LocalQuentaSdk.FileName).Count));

        // nor does a direct call past the controller: the services' own transport asks too
        GameAnalyticsController.Instance.GetAnalytics().LogEvent("direct");
        GameAnalyticsController.Instance.GetQuentaAnalytics().LogEvent("direct", "x");
        Assert.Equal(before, (Events(LocalMarloSdk.FileName).Count, Events(LocalQuentaSdk.FileName).Count));
        // The controller's own log line is missing as well, so the level start is stopped before
        // it is announced and not only at the file.
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("Analytic | PLAY_LEVEL"));
    }

    [Fact]
    public void Before_a_service_is_up_its_events_are_dropped_with_an_error_and_it_never_comes_up_when_its_start_fails()
    {
        using var game = MenuPath.BootToMenu();
        // The services' start waits on these tasks, so the time before they are up lasts until
        // SetResult and does not depend on how fast the machine is.
        var holdMarlo = new TaskCompletionSource();
        var holdQuenta = new TaskCompletionSource();
        var go = new GameObject("LateAnalytics");
        var marlo = go.AddComponent<MarloAnalytics>();
        var quenta = go.AddComponent<QuentaAnalytics>();
        // The consent check answers yes here, so a dropped event can only be due to the service
        // not being up.
        var marloSdk = new LocalMarloSdk(() => true) { gate = holdMarlo.Task };
        var quentaSdk = new LocalQuentaSdk(() => true) { gate = holdQuenta.Task };
        marlo.sdk = marloSdk;
        quenta.sdk = quentaSdk;
        // The game's own services share these files; deleting them makes every line found later
        // one of this test's. File.Delete accepts a file that is not there.
        File.Delete(marloSdk.sink.path);
        File.Delete(quentaSdk.sink.path);
        marlo.Init();
        quenta.Init();

        marlo.LogEvent("early", 5L);
        quenta.LogEvent("early");
        Assert.Contains("Marlo is not inited!", game.Errors);
        Assert.Contains("Quenta Analytics is not inited!", game.Errors);
        Assert.False(File.Exists(marloSdk.sink.path) || File.Exists(quentaSdk.sink.path));

        holdMarlo.SetResult();
        holdQuenta.SetResult();
        game.StepUntil(() => marlo.isInited && quenta.isInited, 600, "the services up");
        marlo.LogEvent("later", 5L);
        quenta.LogEvent("later");
        // Only "later" is there: the early events were dropped for good, not kept back and sent
        // once the service came up.
        Assert.Equal(new[] { "later" }, Events(LocalMarloSdk.FileName).Select(e => e.GetProperty("event").GetString()));
        Assert.Equal(new[] { "later" }, Events(LocalQuentaSdk.FileName).Select(e => e.GetProperty("event").GetString()));
        // A bare number passed with an event arrives under the parameter name "EventValue".
        Assert.Equal(5, Events(LocalMarloSdk.FileName)[0].GetProperty("params").GetProperty("EventValue").GetInt64());

        // a dependency check that does not report "available", and a consent check that fails
        var broken = go.AddComponent<MarloAnalytics>();
        broken.sdk = new LocalMarloSdk(() => true) { dependencyStatus = "missing" };
        broken.Init();
        var refused = go.AddComponent<QuentaAnalytics>();
        refused.sdk = new LocalQuentaSdk(() => true) { consentFailure = "no consent service" };
        refused.Init();
        game.StepUntil(() => game.Errors.Contains("Could not resolve all Marlo dependencies: missing")
            && game.Errors.Contains("Error when Init Quenta Analytics: no consent service"), 600, "both starts failing");
        // The errors are already logged; the extra steps give a start that carried on after its
        // error time to show itself in isInited.
        game.Step(10);
        Assert.False(broken.isInited || refused.isInited);
    }

    [Fact]
    public void A_map_of_values_goes_to_the_primary_service_as_text_and_drops_what_is_neither_text_nor_number()
    {
        using var game = BootConsenting();
        var marlo = GameAnalyticsController.Instance.GetAnalytics();
        var quenta = GameAnalyticsController.Instance.GetQuentaAnalytics();
        // One value of each kind: the number 5 becomes the text "5", "career" stays as it is, and
        // true is left out for the first service.
        var values = new Dictionary<string, object> { ["level"] = 5, ["mode"] = "career", ["done"] = true };
        marlo.LogEvent("summary", values);
        quenta.LogEvent("summary", values);

        var sent = Events(LocalMarloSdk.FileName)[^1].GetProperty("params");
        Assert.Equal(new[] { ("level", "5"), ("mode", "career") }, sent.EnumerateObject().Select(p => (p.Name, p.Value.GetString())));
        var whole = Events(LocalQuentaSdk.FileName)[^1].GetProperty("params");
        Assert.Equal(3, whole.EnumerateObject().Count());                    // the second service takes the map as it is
        Assert.True(whole.GetProperty("done").GetBoolean());
    }
}
