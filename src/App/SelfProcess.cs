using System.Diagnostics;

namespace App;

/// <summary>How the program starts another process of itself (the benchmark's cold start, the level check's workers).</summary>
static class SelfProcess
{
    /// <summary>Its own launcher beside its assembly, or the .NET host with the assembly; null when neither is known.</summary>
    public static ProcessStartInfo Command()
    {
        var dll = typeof(SelfProcess).Assembly.Location;
        if (string.IsNullOrEmpty(dll)) return null;
        var launcher = Path.Combine(Path.GetDirectoryName(dll) ?? "", Path.GetFileNameWithoutExtension(dll) + (OperatingSystem.IsWindows() ? ".exe" : ""));
        if (File.Exists(launcher)) return new ProcessStartInfo(launcher);
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) && Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") host = Environment.ProcessPath;
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host);
        psi.ArgumentList.Add(dll);
        return psi;
    }
}
