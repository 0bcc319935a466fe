using System.Diagnostics;

namespace App;

/// <summary>How the program starts another process of itself (the benchmark's cold start, the level check's workers).</summary>
static class SelfProcess
{
    /// <summary>
    /// The program's own executable when it runs as one (a published download, or its launcher beside its
    /// assembly), else the .NET host with the assembly; null when neither is known.
    /// </summary>
    public static ProcessStartInfo Command()
    {
        var name = typeof(SelfProcess).Assembly.GetName().Name ?? "Stuntline";
        var exe = Environment.ProcessPath;
        if (!string.IsNullOrEmpty(exe) && Path.GetFileNameWithoutExtension(exe) == name) return new ProcessStartInfo(exe);
        // AppContext.BaseDirectory is the program's folder whether it runs from a single file or from its assemblies
        var dir = AppContext.BaseDirectory;
        var launcher = Path.Combine(dir, name + (OperatingSystem.IsWindows() ? ".exe" : ""));
        if (File.Exists(launcher)) return new ProcessStartInfo(launcher);
        var dll = Path.Combine(dir, name + ".dll");
        if (!File.Exists(dll)) return null;
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) && Path.GetFileNameWithoutExtension(exe) == "dotnet") host = exe;
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host);
        psi.ArgumentList.Add(dll);
        return psi;
    }
}
