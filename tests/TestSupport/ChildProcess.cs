using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace TestSupport;

/// <summary>
/// A program a test runs as a child process (`dotnet program.dll args`) and sends signals to.
///
/// A child inherits the signals its parent ignores, and the runtime leaves an ignored SIGINT or
/// SIGHUP ignored instead of taking it: a suite started from a background script or under nohup
/// would start children that never see the signal a test sends. So the child is started through
/// `env --default-signal`, which puts the quit signals back to their default handling just before
/// the program itself starts (nothing in the runtime can do that between fork and exec), and
/// <see cref="Signal"/> refuses to send a signal the child still ignores instead of leaving the
/// test to wait for an exit that cannot come. Linux only, like the tests that use it.
/// </summary>
public sealed class ChildProcess : IDisposable
{
    public const int SIGHUP = 1, SIGINT = 2, SIGKILL = 9, SIGTERM = 15;

    /// <summary>The signals a child starts with at their default handling.</summary>
    const string DefaultSignals = "HUP,INT,TERM";

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    static readonly Lazy<bool> envResets = new(() =>
    {
        try
        {
            var psi = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "--default-signal=" + DefaultSignals, "true" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    });

    readonly Process process;

    ChildProcess(Process process, bool readOutput)
    {
        this.process = process;
        if (readOutput) Output = process.StandardOutput.ReadToEndAsync();
        Errors = process.StandardError.ReadToEndAsync();
    }

    /// <summary>
    /// Starts `dotnet <paramref name="assembly"/> <paramref name="args"/>` with its output
    /// redirected. With <paramref name="readOutput"/> the whole output is collected in
    /// <see cref="Output"/>; without it the test reads <see cref="StandardOutput"/> itself.
    /// </summary>
    public static ChildProcess StartDotnet(string assembly, IEnumerable<string> args, bool readOutput = true)
    {
        var command = new List<string>();
        // without a resetting env (not GNU, or too old) the child gets the test's own handling,
        // and Signal says so if that is what stops it
        if (envResets.Value) command.AddRange(new[] { "--default-signal=" + DefaultSignals, "dotnet" });
        command.Add(assembly);
        command.AddRange(args);
        var psi = new ProcessStartInfo(envResets.Value ? "env" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in command) psi.ArgumentList.Add(a);
        // env replaces itself with the program: the process id is the program's
        return new ChildProcess(Process.Start(psi)!, readOutput);
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public int ExitCode => process.ExitCode;
    /// <summary>The child's whole output once it has ended (null when the test reads it itself).</summary>
    public Task<string> Output { get; }
    /// <summary>The child's whole error output once it has ended.</summary>
    public Task<string> Errors { get; }
    public StreamReader StandardOutput => process.StandardOutput;

    /// <summary>
    /// Sends <paramref name="signal"/>. A signal the child ignores is not sent: that is an
    /// <see cref="InvalidOperationException"/> naming it, as is a failed send.
    /// </summary>
    public void Signal(int signal)
    {
        if (signal != SIGKILL && Ignores(process.Id, signal))
            throw new InvalidOperationException($"the child process ignores signal {signal} (it was started with the signal ignored), so sending it would change nothing");
        if (kill(process.Id, signal) != 0)
            throw new InvalidOperationException($"signal {signal} could not be sent to process {process.Id}: error {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>Waits for the child to end; false when it is still running after <paramref name="limit"/>.</summary>
    public async Task<bool> WaitForExitAsync(TimeSpan limit)
    {
        using var timeout = new CancellationTokenSource(limit);
        try
        {
            await process.WaitForExitAsync(timeout.Token);
            return true;
        }
        catch (OperationCanceledException) { return false; }
    }

    /// <summary>Waits for the child to end, however long it takes.</summary>
    public Task WaitForExitAsync() => process.WaitForExitAsync();

    /// <summary>Whether process <paramref name="pid"/> ignores <paramref name="signal"/> now (its SigIgn mask).</summary>
    public static bool Ignores(int pid, int signal)
    {
        string[] status;
        try { status = File.ReadAllLines($"/proc/{pid}/status"); }
        catch (IOException) { return false; }   // gone: the send says so
        foreach (var line in status)
        {
            if (!line.StartsWith("SigIgn:", StringComparison.Ordinal)) continue;
            var mask = ulong.Parse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return (mask & (1UL << (signal - 1))) != 0;
        }
        return false;
    }

    /// <summary>A child still running when the test ends (a failed test) is killed, never left behind.</summary>
    public void Dispose()
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
