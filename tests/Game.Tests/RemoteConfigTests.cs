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
/// kept from an earlier start, the defaults, unreadable texts, and a server that never answers.
/// </summary>
public class RemoteConfigTests
{
    static HttpRemoteConfigProvider Provider => (HttpRemoteConfigProvider)GameRemoteConfigManager.Instance.defaultRemoteConfigProvider;

    static GameHost BootAgainst(string dir, string address, float timeout = HttpRemoteConfigProvider.DefaultTimeoutSeconds) => GameHost.Boot(dir, () =>
    {
        if (address != null) KeyValueStore.SetString(HttpRemoteConfigProvider.AddressKey, address);
        HttpRemoteConfigProvider.TimeoutSeconds = timeout;
    });

    /// <summary>Steps frames until the fetch has been handed to the main thread (it runs on the real clock).</summary>
    static void StepUntilFetched(GameHost game, float realSeconds = 5f)
    {
        var clock = Stopwatch.StartNew();
        while (Provider.IsFetching)
        {
            Assert.True(clock.Elapsed.TotalSeconds < realSeconds, "the fetch did not end in time");
            game.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_fetched_setting_turns_ads_off_and_is_kept_for_a_start_when_the_server_is_gone()
    {
        var dir = GameHost.NewDataDir();
        try
        {
            using (var server = new LoopbackServer("{\"defaultConfig\": {\"isDisableAd\": true, \"somethingNew\": 7}}"))
            using (var game = BootAgainst(dir, server.Address))
            {
                StepUntilFetched(game);
                Assert.Equal(RemoteConfigOrigin.Remote, Provider.Origin);
                var config = GameRemoteConfigManager.Instance.GetConfig<GameRemoteConfig>();
                Assert.True(config.isDisableAd);
                Assert.Equal(2, config.intervalShowInterstitial);                 // missing: the default
                Assert.Contains("[Remote Config] Remote Values changed", game.Lines);
                Assert.True(GameServicesController.AdsAreOff);
                int closed = 0;
                GameServicesController.Instance.ShowInterstitial(() => closed++);
                Assert.Equal(1, closed);
                Assert.Empty(game.Errors);
            }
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
        using var game = GameHost.Boot();
        Assert.False(Provider.IsFetching);
        Assert.Equal(RemoteConfigOrigin.Default, Provider.Origin);
        Assert.Equal("", Provider.GetConfigJson());
        var config = GameRemoteConfigManager.Instance.GetConfig<GameRemoteConfig>();
        Assert.Equal((2, false), (config.intervalShowInterstitial, config.isDisableAd));
        Assert.Contains("[Remote Config] Default values will be returned", game.Lines);
    }

    [Theory]
    [InlineData("a document that is not JSON", "{\"defaultConfig\": {\"isDisableAd\": tru", RemoteConfigOrigin.Default, false)]
    [InlineData("a document that is not an object", "[1, 2, 3]", RemoteConfigOrigin.Default, false)]
    [InlineData("a setting text that is not JSON", "{\"defaultConfig\": \"{isDisableAd: yes\"}", RemoteConfigOrigin.Remote, false)]
    [InlineData("a setting of the wrong type", "{\"defaultConfig\": {\"isDisableAd\": \"yes\"}}", RemoteConfigOrigin.Remote, true)]
    public void An_unreadable_text_gives_the_defaults_and_an_error_in_the_log(string what, string document, RemoteConfigOrigin origin, bool kept)
    {
        using var server = new LoopbackServer(document);
        using var game = BootAgainst(null, server.Address);
        StepUntilFetched(game);
        Assert.Equal(origin, Provider.Origin);
        // an unreadable document is reported once, as it arrives; an unreadable setting at each read
        int before = game.Errors.Count;
        if (origin == RemoteConfigOrigin.Default) Assert.Equal(1, before);
        foreach (var config in new[] { GameRemoteConfigManager.Current, GameRemoteConfigManager.Current })
            Assert.Equal((2, false), (config.intervalShowInterstitial, config.isDisableAd));
        int perRead = origin == RemoteConfigOrigin.Remote ? 1 : 0;
        Assert.True(before + 2 * perRead == game.Errors.Count, $"{what}: {string.Join(" | ", game.Errors)}");
        Assert.All(game.Errors, e => Assert.StartsWith("[Remote Config]", e));
        Assert.Equal(kept, KeyValueStore.GetString(HttpRemoteConfigProvider.CacheKey, "") != "");   // only a JSON object is kept
    }

    [Fact]
    public void A_server_that_never_answers_does_not_hold_up_the_start_and_the_defaults_apply_after_the_time_limit()
    {
        using var server = new LoopbackServer(null);
        var clock = Stopwatch.StartNew();
        using var game = BootAgainst(null, server.Address, timeout: 2.5f);
        game.StepUntil(MenuPath.MenuReady, 600, "the menu");
        Assert.True(Provider.IsFetching, "the menu came up while the fetch waits");
        StepUntilFetched(game);
        Assert.True(server.Connections > 0, "the fetch reached the server");
        Assert.InRange(clock.Elapsed.TotalSeconds, 2.4, 6.0);
        Assert.Equal(RemoteConfigOrigin.Default, Provider.Origin);
        Assert.False(GameServicesController.AdsAreOff);
        Assert.Contains(game.Lines, l => l.Contains("no answer within 2.5 s"));
        Assert.Empty(game.Errors);
    }
}

/// <summary>A tiny HTTP server on 127.0.0.1 that answers every request with one document, or (with none) never answers.</summary>
sealed class LoopbackServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<TcpClient> held = new();
    int connections;

    public LoopbackServer(string document)
    {
        listener.Start();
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
                while (!request.ToString().Contains("\r\n\r\n"))
                {
                    int n = await stream.ReadAsync(buffer);
                    if (n == 0) break;
                    request.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }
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
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
        stop.Dispose();
    }
}
