using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace Window.Tests;

/// <summary>
/// A second X display number in front of the real one: each connection to it is passed through to
/// the display the tests run on, except those <see cref="Refuse"/> turns away (closed at once, as a
/// busy server does). It can also start listening late, as a server that is still starting. Clients
/// get an authority file of their own with the real display's cookie under the new number.
/// </summary>
public sealed class FlakyDisplay : IDisposable
{
    readonly string realSocket;
    readonly byte[] authority;
    readonly CancellationTokenSource stop = new();
    Socket listener;
    int connections;

    /// <summary>The display number clients use (DISPLAY=:Number).</summary>
    public int Number { get; }
    public string SocketPath => $"/tmp/.X11-unix/X{Number}";
    /// <summary>The authority file for clients of this display (null when the real display needs none).</summary>
    public string AuthorityFile { get; }
    /// <summary>Connections made so far, refused ones included.</summary>
    public int Connections => Volatile.Read(ref connections);
    /// <summary>Which connections (counted from 1) are closed at once.</summary>
    public Func<int, bool> Refuse = _ => false;

    /// <summary>The real display's socket, or why there is none to stand in front of.</summary>
    public static string Unusable()
    {
        var d = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (!d.StartsWith(':')) return $"DISPLAY '{d}' is not a local display";
        return Directory.Exists("/tmp/.X11-unix") ? null : "there is no /tmp/.X11-unix";
    }

    public FlakyDisplay()
    {
        var d = Environment.GetEnvironmentVariable("DISPLAY")!;
        var real = d[1..].Split('.')[0];
        realSocket = $"/tmp/.X11-unix/X{real}";
        int n = 600 + Random.Shared.Next(300);
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        Number = n;
        authority = Authority(real, n.ToString());
        if (authority != null)
        {
            AuthorityFile = Path.Combine(Path.GetTempPath(), $"stuntline-xauth-{Guid.NewGuid():N}");
            File.WriteAllBytes(AuthorityFile, authority);
        }
    }

    /// <summary>Starts taking connections.</summary>
    public void Listen()
    {
        listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(SocketPath));
        listener.Listen(16);
        _ = Task.Run(AcceptLoop);
    }

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await listener.AcceptAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            int k = Interlocked.Increment(ref connections);
            if (Refuse(k)) { client.Dispose(); continue; }
            _ = Task.Run(() => Pass(client));
        }
    }

    async Task Pass(Socket client)
    {
        using var c = client;
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            await server.ConnectAsync(new UnixDomainSocketEndPoint(realSocket), stop.Token);
            using var a = new NetworkStream(c, ownsSocket: false);
            using var b = new NetworkStream(server, ownsSocket: false);
            await Task.WhenAny(a.CopyToAsync(b, stop.Token), b.CopyToAsync(a, stop.Token));
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>The entries of the real display's authority file, copied under the new display number.</summary>
    static byte[] Authority(string real, string number)
    {
        var path = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (string.IsNullOrEmpty(path)) path = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".Xauthority");
        if (!File.Exists(path)) return null;
        var src = File.ReadAllBytes(path);
        var dst = new MemoryStream();
        int o = 0;
        byte[] Field()
        {
            int len = BinaryPrimitives.ReadUInt16BigEndian(src.AsSpan(o));
            var f = src.AsSpan(o + 2, len).ToArray();
            o += 2 + len;
            return f;
        }
        void Put(byte[] f)
        {
            Span<byte> len = stackalloc byte[2];
            BinaryPrimitives.WriteUInt16BigEndian(len, (ushort)f.Length);
            dst.Write(len);
            dst.Write(f);
        }
        while (o + 2 <= src.Length)
        {
            var family = src.AsSpan(o, 2).ToArray();
            o += 2;
            var address = Field();
            var display = Field();
            var name = Field();
            var data = Field();
            if (Encoding.ASCII.GetString(display) != real) continue;
            dst.Write(family);
            Put(address);
            Put(Encoding.ASCII.GetBytes(number));
            Put(name);
            Put(data);
        }
        return dst.ToArray();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener?.Dispose();
        try { File.Delete(SocketPath); } catch (IOException) { }
        if (AuthorityFile != null) try { File.Delete(AuthorityFile); } catch (IOException) { }
    }
}
