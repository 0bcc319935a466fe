using System.Net.NetworkInformation;

namespace Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Questions the game asks of the machine, and the few things it asks the machine to do.</summary>
public static class Platform
{
    /// <summary>The application's package identifier (store pages are built from it), from the boot options.</summary>
    public static string Identifier { get; internal set; } = "";
    /// <summary>The application's name, from the boot options.</summary>
    public static string ProductName { get; internal set; } = "";
    /// <summary>The application's version, from the boot options ("" when the program was not stamped with one).</summary>
    public static string Version { get; internal set; } = "";

    /// <summary>The folder that holds the saves and the log.</summary>
    public static string DataPath { get; internal set; } = "";
    public static bool IsHeadless { get; internal set; } = true;

    /// <summary>Tests and tools may pin the answer of <see cref="Reachability"/>.</summary>
    public static NetworkReachability? ReachabilityOverride { get; set; }

    /// <summary>How addresses are opened; the window backend hands them to the system browser.</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>The last address the game asked to open (kept for the log and for tests); none since the boot.</summary>
    public static string? LastOpenedUrl { get; private set; }

    public static NetworkReachability Reachability
    {
        get
        {
            if (ReachabilityOverride is { } r) return r;
            try
            {
                return NetworkInterface.GetIsNetworkAvailable()
                    ? NetworkReachability.ReachableViaLocalAreaNetwork
                    : NetworkReachability.NotReachable;
            }
            catch (NetworkInformationException) { return NetworkReachability.NotReachable; }
        }
    }

    /// <summary>Installed memory in megabytes.</summary>
    public static int SystemMemoryMB
    {
        get
        {
            try
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                    if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                    {
                        var kb = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
                        return (int)(kb / 1024);
                    }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
            return (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
        }
    }

    public static string DeviceModel
    {
        get
        {
            try
            {
                const string dmi = "/sys/class/dmi/id/product_name";
                if (File.Exists(dmi))
                {
                    var s = File.ReadAllText(dmi).Trim();
                    if (s.Length > 0) return s;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return $"{Environment.OSVersion.Platform} {System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}";
        }
    }

    /// <summary>Opens a web address in the browser. Only http and https addresses are opened.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return false;
        }
        LastOpenedUrl = uri.AbsoluteUri;
        Log.Info($"Opening {uri.AbsoluteUri}");
        UrlOpener?.Invoke(uri.AbsoluteUri);
        return true;
    }

    /// <summary>Opens a folder of this machine in the file manager (only a folder that exists).</summary>
    public static bool OpenFolder(string path)
    {
        if (string.IsNullOrEmpty(path) || !Directory.Exists(path))
        {
            Log.Warning($"Not opening '{path}': there is no such folder.");
            return false;
        }
        var uri = new Uri(Path.GetFullPath(path) + Path.DirectorySeparatorChar);
        LastOpenedUrl = uri.AbsoluteUri;
        Log.Info($"Opening {uri.AbsoluteUri}");
        UrlOpener?.Invoke(uri.AbsoluteUri);
        return true;
    }

    /// <summary>Asks the game to quit after this frame.</summary>
    public static void Quit() => Runtime.QuitRequested = true;

    internal static void Reset()
    {
        ReachabilityOverride = null;
        LastOpenedUrl = null;
    }
}
