using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Xunit;

namespace Game.Tests;

/// <summary>
/// The program as a player runs it: a separate process, as an ordinary user. Root may write anywhere,
/// so a test about files the game may only read runs the program as the user nobody when the tests run
/// as root (as they do in CI), through setpriv; everything it needs (the program's build, its data
/// folder, a home) is handed to that user first.
/// </summary>
public static class OrdinaryUser
{
    public const int Nobody = 65534;

    [DllImport("libc", SetLastError = true)]
    static extern int chown([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int owner, int group);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    public static bool RunningAsRoot { get; } = !OperatingSystem.IsWindows() && ReadRoot();

    static bool ReadRoot()
    {
        try
        {
            var uid = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:"));
            return uid != null && uid.Split('\t', ' ', StringSplitOptions.RemoveEmptyEntries)[2] == "0";
        }
        catch (IOException) { return Environment.UserName == "root"; }
    }

    /// <summary>Gives <paramref name="path"/> and everything under it to nobody (as root only).</summary>
    public static void GiveAway(string path)
    {
        if (!RunningAsRoot) return;
        Assert.True(chown(path, Nobody, Nobody) == 0, $"chown {path}: errno {Marshal.GetLastPInvokeError()}");
        if (Directory.Exists(path))
            foreach (var entry in Directory.EnumerateFileSystemEntries(path, "*", SearchOption.AllDirectories))
                Assert.True(chown(entry, Nobody, Nobody) == 0, $"chown {entry}: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>
    /// The program's build (src/App, built beside this test assembly's configuration). When the user
    /// nobody could not reach it (a repository under a private home), a copy in a temporary folder.
    /// </summary>
    static readonly Lazy<string> program = new(() =>
    {
        var here = Path.GetDirectoryName(typeof(OrdinaryUser).Assembly.Location)!;   // tests/Game.Tests/bin/<configuration>/<framework>
        var framework = Path.GetFileName(here);
        var configuration = Path.GetFileName(Path.GetDirectoryName(here)!);
        var built = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", "..", "src", "App", "bin", configuration, framework));
        var dll = Path.Combine(built, "Stuntline.dll");
        Assert.True(File.Exists(dll), $"the program is not built: {dll}");
        if (!RunningAsRoot || ReachableByOthers(built)) return dll;
        var copy = Directory.CreateTempSubdirectory("stuntline-program-").FullName;
        foreach (var file in Directory.EnumerateFiles(built, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        foreach (var d in Directory.EnumerateDirectories(copy, "*", SearchOption.AllDirectories).Append(copy)) File.SetUnixFileMode(d, (UnixFileMode)0b111_101_101);
        foreach (var f in Directory.EnumerateFiles(copy, "*", SearchOption.AllDirectories)) File.SetUnixFileMode(f, (UnixFileMode)0b110_100_100);
        return Path.Combine(copy, "Stuntline.dll");
    });

    /// <summary>Fails, saying why, when nobody could not reach <paramref name="dir"/> (a temporary folder under a private home).</summary>
    public static void AssertReachable(string dir)
    {
        if (!RunningAsRoot) return;
        for (var d = new DirectoryInfo(dir).Parent; d != null; d = d.Parent)
            Assert.True(File.GetUnixFileMode(d.FullName).HasFlag(UnixFileMode.OtherExecute), $"the user nobody cannot enter '{d.FullName}', so it cannot be given '{dir}': point TMPDIR elsewhere");
    }

    /// <summary>Every folder from the root down to <paramref name="dir"/> may be entered by others, and the files in it read.</summary>
    static bool ReachableByOthers(string dir)
    {
        for (var d = new DirectoryInfo(dir); d != null; d = d.Parent)
            if (!File.GetUnixFileMode(d.FullName).HasFlag(UnixFileMode.OtherExecute)) return false;
        return Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).All(f => File.GetUnixFileMode(f).HasFlag(UnixFileMode.OtherRead));
    }

    /// <summary>A running copy of the program; its output is gathered as it comes.</summary>
    public sealed class Run : IDisposable
    {
        readonly Process process;
        readonly StringBuilder output = new();

        internal Run(Process process)
        {
            this.process = process;
            process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        /// <summary>Everything it wrote to the console so far, standard output and error together.</summary>
        public string Output { get { lock (output) return output.ToString(); } }

        /// <summary>Waits until its output holds <paramref name="text"/> (it fails when the program ends first or takes a minute).</summary>
        public void WaitFor(string text)
        {
            var waited = Stopwatch.StartNew();
            while (!Output.Contains(text))
            {
                Assert.False(process.HasExited, $"the program ended before it wrote '{text}':\n{Output}");
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(60), $"the program did not write '{text}' in a minute:\n{Output}");
                Thread.Sleep(20);
            }
        }

        /// <summary>Waits for the end (a minute at most) and returns the exit code.</summary>
        public int Exit()
        {
            if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                process.Kill(true);
                Assert.Fail("the program did not end in a minute:\n" + Output);
            }
            process.WaitForExit();   // the rest of its output
            return process.ExitCode;
        }

        /// <summary>Asks it to quit as Ctrl+C would (SIGTERM) and returns the exit code.</summary>
        public int Quit()
        {
            Assert.Equal(0, kill(process.Id, 15));
            return Exit();
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(true);
            process.Dispose();
        }
    }

    /// <summary>
    /// A session of the player: when the tests run as root, nobody with a home and a runtime folder of
    /// its own (shared by every copy started in it, as a desktop session's are); otherwise this user as it is.
    /// </summary>
    public sealed class Session : IDisposable
    {
        readonly string home;

        public Session()
        {
            if (!RunningAsRoot) return;
            home = Directory.CreateTempSubdirectory("stuntline-home-").FullName;
            var runtime = Directory.CreateDirectory(Path.Combine(home, "run")).FullName;
            File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            GiveAway(home);
        }

        /// <summary>Starts the program with <paramref name="args"/> (the folders it is given must be reachable by the session's user).</summary>
        public Run Start(params string[] args)
        {
            var psi = new ProcessStartInfo(RunningAsRoot ? "setpriv" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (RunningAsRoot)
            {
                foreach (var a in new[] { $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
                psi.Environment["HOME"] = home;
                psi.Environment["DOTNET_CLI_HOME"] = home;
                psi.Environment["XDG_RUNTIME_DIR"] = Path.Combine(home, "run");
                foreach (var xdg in new[] { "XDG_DATA_HOME", "XDG_CACHE_HOME", "XDG_CONFIG_HOME" }) psi.Environment.Remove(xdg);
            }
            psi.ArgumentList.Add(program.Value);
            foreach (var a in args) psi.ArgumentList.Add(a);
            return new Run(Process.Start(psi)!);
        }

        public void Dispose()
        {
            if (home == null) return;
            try { Directory.Delete(home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
