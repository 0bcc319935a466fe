/*
 * Starts the game against a small HTTP server on loopback and checks which settings end up in
 * force: those just fetched, those kept by an earlier start, or the defaults. BootAgainst supplies
 * the address and the time limit through the boot callback, StepUntilFetched runs frames until the
 * fetch is over, and the assertions then read the provider, the config manager, the log and the
 * key-value store. Tests of kept settings boot several games in turn over one data directory,
 * which carries the cache from one to the next. LoopbackServer answers from a background task, so
 * it needs no frames of the game to make progress.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using Game.Services;
using Game.Services.RemoteConfig;
using TestSupport;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The remote settings fetched by the real game from a loopback server of the test: fetched now,
/// kept from an earlier start, the defaults, documents that are refused, and a server that never answers.
/// </summary>
public class RemoteConfigTests
{
    /// <summary>
    /// Looked up again at each use, so a test that boots a second game does not go on reading a
    /// provider it held from the first. The cast throws if the default provider is of another type.
    /// </summary>
    static HttpRemoteConfigProvider Provider => (HttpRemoteConfigProvider)GameRemoteConfigManager.Instance.defaultRemoteConfigProvider;

    /// <summary>
    /// The time limit is static, so it is assigned on every call: the 2.5 s of one test cannot
    /// carry over into a later boot made through this helper.
    /// </summary>
    static GameHost BootAgainst(string dir, string address, float timeout = HttpRemoteConfigProvider.DefaultTimeoutSeconds) => GameHost.Boot(dir, () =>
    {
        // A null address writes nothing and leaves the key as the store has it.
        if (address != null) KeyValueStore.SetString(HttpRemoteConfigProvider.AddressKey, address);
        HttpRemoteConfigProvider.TimeoutSeconds = timeout;
    });

    /// <summary>Steps frames until the fetch has been handed to the main thread (it runs on the real clock).</summary>
    static void StepUntilFetched(GameHost game, float realSeconds = 5f)
    {
        var clock = Stopwatch.StartNew();
        while (Provider.IsFetching)
        {
            // Measured in real seconds, because the number of frames says nothing about how long a
            // socket takes. A fetch that hangs fails here instead of looping for ever.
            Assert.True(clock.Elapsed.TotalSeconds < realSeconds, "the fetch did not end in time");
            game.Step();
            // Yields real time to the fetch and to the server's task; without it the loop would
            // race through simulated frames while the network has hardly moved.
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_fetched_setting_turns_ads_off_and_is_kept_for_a_start_when_the_server_is_gone()
    {
        var dir = GameHost.NewDataDir();
        try
        {
            // Covers two kinds of mismatch at once: a member the game does not know, which must be
            // tolerated, and an interval that is absent, which must read as its default.
            using (var server = new LoopbackServer("{\"defaultConfig\": {\"isDisableAd\": true, \"somethingNew\": 7}}"))
            using (var game = BootAgainst(dir, server.Address))
            {
                StepUntilFetched(game);
                Assert.Equal(RemoteConfigOrigin.Remote, Provider.Origin);
                var config = GameRemoteConfigManager.Instance.GetConfig<GameRemoteConfig>();
                Assert.True(config.isDisableAd);
                Assert.Equal(2, config.intervalShowInterstitial);                 // missing: the default
                Assert.Contains("[Remote Config] Init Quenta Remote Config!", game.Lines);
                Assert.Contains("[Remote Config] Remote Values changed", game.Lines);
                Assert.True(GameServicesController.AdsAreOff);
                // With ads off the callback must still run, exactly once, or whatever the caller
                // does after the ad would never happen.
                int closed = 0;
                GameServicesController.Instance.ShowInterstitial(() => closed++);
                Assert.Equal(1, closed);
                Assert.Empty(game.Errors);
            }
            // Second start over the same directory, after the first game and its server are
            // disposed. Nothing listens on the port, so the fetch fails and the kept settings are
            // the ones left to use. The failed connection must not be logged as an error.
            using (var game = BootAgainst(dir, "http://127.0.0.1:" + LoopbackServer.ClosedPort()))
            {
                StepUntilFetched(game);
                Assert.Equal(RemoteConfigOrigin.Cached, Provider.Origin);
                Assert.True(GameRemoteConfigManager.Current.isDisableAd);
                Assert.Contains("[Remote Config] Cached values loaded", game.Lines);
                Assert.Empty(game.Errors);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void With_no_address_nothing_is_fetched_and_the_defaults_apply()
    {
        // Boots without the helper, so the test sets no address.
        using var game = GameHost.Boot();
        Assert.False(Provider.IsFetching);
        Assert.Equal(RemoteConfigOrigin.Default, Provider.Origin);
        Assert.Equal("", Provider.GetConfigJson());
        var config = GameRemoteConfigManager.Instance.GetConfig<GameRemoteConfig>();
        Assert.Equal((2, false), (config.intervalShowInterstitial, config.isDisableAd));
        Assert.Contains("[Remote Config] Default values will be returned", game.Lines);
    }

    /// <summary>
    /// Both known values differ from the defaults (7 against 2, true against false), so reading 7
    /// and true later proves that they came from this document. The unknown member holds an array,
    /// to show that its shape does not matter.
    /// </summary>
    const string Good = "{\"defaultConfig\": {\"isDisableAd\": true, \"intervalShowInterstitial\": 7, \"somethingNew\": [1, \"x\"]}}";

    /// <summary>Documents that must not be used: what is wrong, the document, and what the error names.</summary>
    public static TheoryData<string, string, string> BadDocuments => new()
    {
        { "not JSON", "{\"defaultConfig\": {\"isDisableAd\": tru", "not valid JSON" },
        { "not an object", "[1, 2, 3]", "not a JSON object" },
        { "settings in an array", "{\"defaultConfig\": [{\"isDisableAd\": false}]}", "defaultConfig is an array" },
        { "settings that are a number", "{\"defaultConfig\": 7}", "defaultConfig is 7" },
        { "settings null", "{\"defaultConfig\": null}", "defaultConfig is null" },
        { "a settings text that is not JSON", "{\"defaultConfig\": \"{isDisableAd: yes\"}", "not valid JSON" },
        { "a settings text holding an array", "{\"defaultConfig\": \"[false]\"}", "not an object" },
        { "an empty settings text", "{\"defaultConfig\": \"\"}", "empty text" },
        { "a flag as a word", "{\"defaultConfig\": {\"isDisableAd\": \"yes\"}}", "isDisableAd is \"yes\", not true or false" },
        { "a flag as a number", "{\"defaultConfig\": {\"isDisableAd\": 0}}", "isDisableAd is 0" },
        { "a flag null", "{\"defaultConfig\": {\"isDisableAd\": null}}", "isDisableAd is null" },
        { "a huge interval", "{\"defaultConfig\": {\"intervalShowInterstitial\": 1e308}}", "intervalShowInterstitial is 1e308, not a whole number from 0 to 100" },
        { "a negative interval", "{\"defaultConfig\": {\"intervalShowInterstitial\": -1}}", "intervalShowInterstitial is -1" },
        { "an interval past the range", "{\"defaultConfig\": {\"intervalShowInterstitial\": 101}}", "intervalShowInterstitial is 101" },
        { "a fractional interval", "{\"defaultConfig\": {\"intervalShowInterstitial\": 2.5}}", "intervalShowInterstitial is 2.5" },
        { "an interval as a text", "{\"defaultConfig\": {\"intervalShowInterstitial\": \"3\"}}", "intervalShowInterstitial is \"3\"" },
        { "an interval as an object", "{\"defaultConfig\": {\"intervalShowInterstitial\": {\"n\": 3}}}", "intervalShowInterstitial is an object" },
        // the good member of a bad document is not used either
        { "a good flag beside a bad interval", "{\"defaultConfig\": {\"isDisableAd\": false, \"intervalShowInterstitial\": -5}}", "intervalShowInterstitial is -5" },
    };

    /// <summary>
    /// Three starts share one directory: the good document is fetched and kept, the bad one is
    /// served, then no server is there. The last start shows that the refusal left the cache
    /// usable, not just the settings in memory. The parameter "what" names the case in failure
    /// messages.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_is_refused_and_the_last_good_settings_stay_in_force_and_in_the_store(string what, string document, string named)
    {
        var dir = GameHost.NewDataDir();
        try
        {
            string kept;
            using (var server = new LoopbackServer(Good))
            using (var game = BootAgainst(dir, server.Address))
            {
                StepUntilFetched(game);
                Assert.Equal(RemoteConfigOrigin.Remote, Provider.Origin);
                // Remembers the exact cached text, so that the second start can show it was
                // neither overwritten nor rewritten.
                kept = KeyValueStore.GetString(HttpRemoteConfigProvider.CacheKey, "");
                Assert.NotEqual("", kept);
            }
            using (var server = new LoopbackServer(document))
            using (var game = BootAgainst(dir, server.Address))
            {
                StepUntilFetched(game);
                Assert.Equal(RemoteConfigOrigin.Cached, Provider.Origin);
                Assert.Contains("[Remote Config] Cached values loaded", game.Lines);
                // Reads the settings twice on purpose: if each read validated the document again,
                // the single-error check below would find more than one.
                foreach (var config in new[] { GameRemoteConfigManager.Current, GameRemoteConfigManager.Current })
                    Assert.Equal((7, true), (config.intervalShowInterstitial, config.isDisableAd));
                Assert.True(GameServicesController.AdsAreOff, what);
                var error = Assert.Single(game.Errors);   // once, as it arrives, not at each read
                Assert.StartsWith("[Remote Config] The fetched remote settings are ignored", error);
                Assert.Contains(named, error);
                Assert.Equal(kept, KeyValueStore.GetString(HttpRemoteConfigProvider.CacheKey, ""));
            }
            // No errors are expected here, which also shows that the refused document is not met
            // again on a later start.
            using (var game = BootAgainst(dir, "http://127.0.0.1:" + LoopbackServer.ClosedPort()))
            {
                StepUntilFetched(game);
                Assert.Equal(RemoteConfigOrigin.Cached, Provider.Origin);
                Assert.Equal((7, true), (GameRemoteConfigManager.Current.intervalShowInterstitial, GameRemoteConfigManager.Current.isDisableAd));
                Assert.True(GameServicesController.AdsAreOff, what);
                Assert.Empty(game.Errors);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The same documents with no good settings to fall back on: the origin must be Default, and
    /// the cache key must stay empty so that the next start does not pick up the bad text.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_with_nothing_kept_gives_the_defaults_and_is_not_kept(string what, string document, string named)
    {
        using var server = new LoopbackServer(document);
        using var game = BootAgainst(null, server.Address);
        StepUntilFetched(game);
        Assert.Equal(RemoteConfigOrigin.Default, Provider.Origin);
        var config = GameRemoteConfigManager.Current;
        Assert.Equal((2, false), (config.intervalShowInterstitial, config.isDisableAd));
        Assert.False(GameServicesController.AdsAreOff, what);
        Assert.Contains(named, Assert.Single(game.Errors));
        Assert.Equal("", KeyValueStore.GetString(HttpRemoteConfigProvider.CacheKey, ""));
    }

    [Fact]
    public void A_bad_text_kept_by_an_earlier_start_is_not_used()
    {
        // an earlier game kept whatever it fetched
        using var game = GameHost.Boot(null, () =>
        {
            KeyValueStore.SetString(HttpRemoteConfigProvider.AddressKey, "http://127.0.0.1:" + LoopbackServer.ClosedPort());
            // The cache holds the settings object itself, without the defaultConfig wrapper of a
            // served document.
            KeyValueStore.SetString(HttpRemoteConfigProvider.CacheKey, "{\"isDisableAd\": \"yes\"}");
        });
        StepUntilFetched(game);
        Assert.Equal(RemoteConfigOrigin.Default, Provider.Origin);
        Assert.False(GameRemoteConfigManager.Current.isDisableAd);
        // One error only: the bad cached text is reported, while the refused connection adds none.
        // The opening words differ from those for a fetched document, so the log tells which
        // source was bad.
        var error = Assert.Single(game.Errors);
        Assert.StartsWith("[Remote Config] The remote settings kept from an earlier start are ignored", error);
        Assert.Contains("isDisableAd is \"yes\"", error);
    }

    /// <summary>
    /// Both ends of the range are allowed: 0 and 100 pass here, while -1 and 101 are among the bad
    /// documents. What counts is the value and not its spelling, so 4.0 reads as 4 but 2.5 is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("100", 100)]
    [InlineData("4.0", 4)]
    public void An_interval_at_the_ends_of_its_range_or_written_with_a_point_is_used(string written, int read)
    {
        // The number is spliced in as raw text, so that "4.0" reaches the parser with its point.
        using var server = new LoopbackServer("{\"defaultConfig\": {\"intervalShowInterstitial\": " + written + "}}");
        using var game = BootAgainst(null, server.Address);
        StepUntilFetched(game);
        Assert.Equal(RemoteConfigOrigin.Remote, Provider.Origin);
        Assert.Equal(read, GameRemoteConfigManager.Current.intervalShowInterstitial);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_server_that_never_answers_does_not_hold_up_the_start_and_the_defaults_apply_after_the_time_limit()
    {
        using var server = new LoopbackServer(null);
        // Started before the boot, so the time checked at the end includes the boot as well as the
        // wait.
        var clock = Stopwatch.StartNew();
        using var game = BootAgainst(null, server.Address, timeout: 2.5f);
        game.StepUntil(MenuPath.MenuReady, 600, "the menu");
        // Holds only if the menu is up within the 2.5 s of real time, so a much shorter limit
        // would make this check fail on a slow machine.
        Assert.True(Provider.IsFetching, "the menu came up while the fetch waits");
        StepUntilFetched(game);
        Assert.True(server.Connections > 0, "the fetch reached the server");
        // The lower bound shows that the limit was really waited out and the fetch did not just
        // fail at once; the upper one leaves room for the boot and slow frames.
        Assert.InRange(clock.Elapsed.TotalSeconds, 2.4, 6.0);
        Assert.Equal(RemoteConfigOrigin.Default, Provider.Origin);
        Assert.False(GameServicesController.AdsAreOff);
        // A timeout is an ordinary log line and not an error, as the empty error list confirms.
        Assert.Contains(game.Lines, l => l.Contains("no answer within 2.5 s"));
        Assert.Empty(game.Errors);
    }
}

/// <summary>A tiny HTTP server on 127.0.0.1 that answers every request with one document, or (with none) never answers.</summary>
sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of different tests do not collide.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Filled by the serving task and emptied of its connections by Dispose on the test's thread,
    /// hence the lock around both uses.
    /// </summary>
    readonly List<TcpClient> held = new();
    int connections;

    public LoopbackServer(string document)
    {
        listener.Start();
        // The port is known only once the listener has started, so Start has to come first.
        Address = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/settings.json";
        _ = Task.Run(() => Serve(document));
    }

    public string Address { get; }
    public int Connections => Volatile.Read(ref connections);

    async Task Serve(string document)
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose cancels the token and stops the listener, and either can end a waiting
            // accept with one of these exceptions. They are the normal way out of the loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            Interlocked.Increment(ref connections);
            if (document == null)
            {
                lock (held) held.Add(client);                       // keep it open, say nothing
                continue;
            }
            using (client)
            {
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var request = new StringBuilder();
                // A request can arrive in several pieces, so the search runs over the whole text
                // so far; a blank line split between two reads is still found. Only the headers
                // are awaited, not a body.
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer);
                    // Zero bytes means the client has closed its side, and no blank line will come
                    // any more.
                    if (n == 0) break;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
                // Encoded before the header is built, because Content-Length counts bytes and not
                // characters: an "é" is one character but two bytes in UTF-8.
                var body = Encoding.UTF8.GetBytes(document);
                var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                await stream.WriteAsync(head);
                await stream.WriteAsync(body);
            }
        }
    }

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int ClosedPort()
    {
        // Binds to a port chosen by the system, notes its number and releases it, so that a
        // connection to it is refused quickly instead of running into the time limit.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // Ends the accept loop first, then closes the connections that were held open without an
        // answer. The token source goes last because the loop reads its token.
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
        stop.Dispose();
    }
}
