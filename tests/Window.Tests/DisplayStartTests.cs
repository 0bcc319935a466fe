using System.Diagnostics;
using Xunit;

namespace Window.Tests;

/// <summary>
/// An X server that turns connections away for a moment (busy, or just starting) must not crash
/// the window's start: the window opens once it answers.
/// </summary>
public class DisplayStartTests
{
    [DisplayFact]
    public async Task A_display_that_refuses_the_window_librarys_first_connections_still_opens_the_window()
    {
        if (FlakyDisplay.Unusable() is string why) { Assert.Fail("no stand-in display: " + why); return; }
        using var display = new FlakyDisplay();
        // the program's own check gets through; the window library's first three tries are turned away
        display.Refuse = k => k is >= 2 and <= 4;
        // Refuse is set before listening starts because the accept loop consults it as connections
        // arrive.
        display.Listen();
        var (rc, output, log) = await RunWindowed(display);
        Assert.True(rc == 0, $"exit code {rc}: {output}");
        // Connection 1 is the program's own check, so refused connections 2 to 4 are the library's
        // tries 1 to 3, and connection 5 is try 4.
        Assert.Contains("The display answered the window library at try 4", log);
    }

    [DisplayFact]
    public async Task A_display_that_comes_up_two_seconds_late_just_works()
    {
        if (FlakyDisplay.Unusable() is string why) { Assert.Fail("no stand-in display: " + why); return; }
        using var display = new FlakyDisplay();
        // The number is already chosen, but nothing is bound to its socket path until Listen runs,
        // so earlier connection attempts fail.
        var late = Task.Delay(2000).ContinueWith(_ => display.Listen());
        var (rc, output, _) = await RunWindowed(display);
        await late;
        Assert.True(rc == 0, $"exit code {rc}: {output}");
        Assert.True(display.Connections >= 2, "the game did not open its window on the late display");
    }

    static async Task<(int rc, string output, string log)> RunWindowed(FlakyDisplay display)
    {
        var dir = Directory.CreateTempSubdirectory("stuntline-display-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(App.Program).Assembly.Location, "--frames", "5", "--windowed", "--data-dir", dir }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = ":" + display.Number;
            if (display.AuthorityFile != null) psi.Environment["XAUTHORITY"] = display.AuthorityFile;
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the child runs; a full pipe would block its writes and
            // keep it from exiting.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90)))
            {
                try { await p.WaitForExitAsync(timeout.Token); }
                catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the game did not end"); }
            }
            var logFile = Path.Combine(dir, "stuntline.log");
            return (p.ExitCode, await stdout + await stderr, File.Exists(logFile) ? File.ReadAllText(logFile) : "");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
