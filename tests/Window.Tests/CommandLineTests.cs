/*
 * Checks the program's command line at two depths. Most tests pass arguments to CommandLine.Parse
 * through the local Parse helper and look at the options, the exit code and the captured text; the
 * rest call Program.Main inside the test process and read its return value. Those calls swap
 * Console.Out, Console.Error or the DISPLAY variable, which the whole process shares, so each swap
 * is undone in a finally block and the tests rely on not running in parallel.
 */
using App;
using Xunit;

namespace Window.Tests;

/// <summary>The program's options: typed values, clear errors with exit code 2, and --help.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Gives the parser its own writers, so its messages come back as strings and the real console
    /// stays untouched. The strings are taken only after parsing, when the text is complete.
    /// </summary>
    static (Options o, int code, string output, string error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var o = CommandLine.Parse(args, output, error, out int code);
        return (o, code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Help_lists_the_options_and_exits_0()
    {
        var (o, code, output, _) = Parse("--help");
        // Null options mean there is nothing to run. Wrong options give null too, so only the code
        // tells the cases apart: 0 here, 2 for an error.
        Assert.Null(o);
        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--fullscreen", "--frames", "--data-dir", "--scene", "--screenshot", "--bench-frames", "--size", "--no-ads", "--dev" })
            Assert.Contains(option, output);
    }

    [Fact]
    public void Version_prints_the_version_and_exits_0_without_starting_the_game()
    {
        var (o, code, output, _) = Parse("--version");
        Assert.Null(o);
        Assert.Equal(0, code);
        // The pattern is anchored only at the start, so a suffix after the three numbers is
        // accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", output.Trim());
    }

    /// <summary>
    /// The first value of each row is a fragment of the expected message, the rest are the
    /// arguments. 7681x4320 is one pixel too wide at the greatest allowed height, which pins the
    /// limit exactly. 99999999999 does not fit an int and must be reported as a malformed size, not
    /// as one too large. A frame count of 0 is valid alone but refused with a screenshot.
    /// </summary>
    [Theory]
    [InlineData("unrecognized", "--bogus")]
    [InlineData("abc", "--frames", "abc")]
    [InlineData("0 or more", "--frames", "-3")]
    [InlineData("WIDTHxHEIGHT", "--size", "big")]
    [InlineData("at least 960x540", "--size", "640x360")]
    [InlineData("at most 7680x4320", "--size", "100000x100000")]
    [InlineData("at most 7680x4320", "--size", "7681x4320")]
    [InlineData("WIDTHxHEIGHT", "--size", "99999999999x720")]
    [InlineData("--data-dir needs a folder", "--data-dir", "")]
    [InlineData("--data-dir needs a folder", "--headless", "--data-dir", "  ")]
    [InlineData("--screenshot needs a file name", "--screenshot", "")]
    [InlineData("--frames of 1 or more", "--screenshot", "a.png", "--frames", "0")]
    [InlineData("need the window", "--headless", "--screenshot", "a.png")]
    [InlineData("cannot both", "--windowed", "--fullscreen")]
    [InlineData("--bench runs by itself", "--bench", "--headless")]
    [InlineData("--bench runs by itself", "--bench", "--scene", "TestTrack")]
    [InlineData("go with --bench", "--bench-out", "b.json")]
    [InlineData("--bench-out needs a file name", "--bench", "--bench-out", " ")]
    [InlineData("--write-author-times runs by itself", "--write-author-times", "src", "--check-vehicles", "0,7")]
    [InlineData("--write-author-times runs by itself", "--write-author-times", "src", "--check-levels")]
    [InlineData("go with --check-levels", "--check-vehicles", "0,7")]
    [InlineData("--write-icons runs by itself", "--write-icons", "icons", "--headless")]
    [InlineData("--write-icons needs a folder", "--write-icons", "")]
    public void Wrong_options_say_what_is_wrong_and_exit_2(string says, params string[] args)
    {
        var (o, code, _, error) = Parse(args);
        Assert.Null(o);
        Assert.Equal(2, code);
        Assert.Contains(says, error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Values_arrive_typed()
    {
        var (o, code, _, _) = Parse("--headless", "--frames", "30", "--data-dir", "saves", "--scene", "TestTrack", "--size", "1600x900");
        Assert.Equal(0, code);
        Assert.True(o.Headless);
        Assert.Equal(30, o.Frames);
        Assert.Equal("saves", o.DataDir);
        Assert.Equal("TestTrack", o.Scene);
        Assert.Equal((1600, 900, true), (o.Width, o.Height, o.SizeGiven));
        // SizeGiven tells a size that was asked for from the default one, so without arguments it
        // must be false.
        Assert.False(Parse().o.SizeGiven);
        Assert.False(o.NoAds || Program.BootOptionsFor(o, true).NoAds);
        Assert.True(Program.BootOptionsFor(Parse("--no-ads").o, false).NoAds);  // the switch reaches the game's start
        Assert.False(Program.BootOptionsFor(o, true).Development);
        Assert.True(Program.BootOptionsFor(Parse("--dev").o, false).Development); // the development run reaches the game's start
    }

    /// <summary>
    /// A screenshot without a frame count gets 60 frames, an explicit count wins over that, and
    /// without either the count stays 0. The last row passes an empty argument array.
    /// </summary>
    [Theory]
    [InlineData(60, "--screenshot", "a.png")]
    [InlineData(5, "--screenshot", "a.png", "--frames", "5")]
    [InlineData(0)]
    public void A_screenshot_run_ends_after_a_frame_count(int frames, params string[] args)
    {
        var (o, code, _, _) = Parse(args);
        Assert.Equal(0, code);
        Assert.Equal(frames, o.Frames);
    }

    /// <summary>
    /// Null stands for a variable that is not set. Both values are passed in, so these rows leave
    /// the environment alone; the last one needs no display server to answer at :4711.
    /// </summary>
    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", "only a Wayland one")]
    [InlineData(":4711", null, ":4711")]
    public void A_display_that_cannot_take_the_window_is_named(string display, string wayland, string says)
        => Assert.Contains(says, DisplayCheck.Problem(display, wayland));

    [Fact]
    public void An_unreachable_display_ends_the_program_with_2_before_any_window()
    {
        if (!OperatingSystem.IsLinux()) return;
        var error = new StringWriter();
        var old = Console.Error;
        // May be null when no display is set; restoring null removes the variable again, so later
        // tests find the environment as it was.
        string display = Environment.GetEnvironmentVariable("DISPLAY");
        Console.SetError(error);
        Environment.SetEnvironmentVariable("DISPLAY", ":4711");
        var dir = Path.Combine(Path.GetTempPath(), "stuntline-cli-" + Guid.NewGuid().ToString("N"));
        try { Assert.Equal(2, Program.Main(new[] { "--frames", "1", "--data-dir", dir })); }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Console.SetError(old);
        }
        Assert.Contains("DISPLAY=:4711", error.ToString());
    }

    [Fact]
    public void The_autopilot_finishes_the_first_level_on_a_new_players_saves()
    {
        // a folder with no saves: no privacy question or ad may hold the tool's run up
        var dir = Path.Combine(Path.GetTempPath(), "stuntline-cli-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        // Declared outside the try so that it is checked after the console is back.
        int rc;
        try { rc = Program.Main(new[] { "--autopilot", "--headless", "--mode", "0", "--level", "0", "--vehicle", "0", "--data-dir", dir }); }
        finally { Console.SetOut(old); }
        // The captured output serves as the failure message, since it would otherwise be lost with
        // the swapped console.
        Assert.True(rc == 0, output.ToString());
        Assert.Contains("level complete: mode 0 level 0 vehicle 0", output.ToString());
    }

    /// <summary>An output that cannot be written is refused before any work, window or boot (as root too: a path under a file).</summary>
    [Theory]
    [InlineData("--screenshot", "{file}/shot.png", "--frames", "5", "--screenshot")]
    [InlineData("--screenshot", "{dir}", "--screenshot")]
    [InlineData("--bench-out", "{file}/figures.json", "--bench", "--bench-out")]
    [InlineData("--tour", "{file}/tour", "--tour")]
    [InlineData("--tour", "{file}", "--tour")]
    [InlineData("--autopilot-shots", "{file}/shots", "--autopilot", "--mode", "0", "--level", "0", "--vehicle", "0", "--autopilot-shots")]
    public void An_output_that_cannot_be_written_is_refused_with_2_before_the_run(string option, string where, params string[] args)
    {
        var dir = Directory.CreateTempSubdirectory("stuntline-out-").FullName;
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "");
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        int rc;
        try
        {
            var path = where.Replace("{file}", file).Replace("{dir}", dir);
            // Each row's arguments end with the option under test, so the appended path becomes
            // its value. The first row turns into --frames 5 --screenshot, then a-file/shot.png
            // inside the temporary folder, then --data-dir and its folder.
            rc = Program.Main(args.Append(path).Concat(new[] { "--data-dir", Path.Combine(dir, "data") }).ToArray());
        }
        finally { Console.SetError(old); }
        try
        {
            Assert.Equal(2, rc);
            // The refusal must be the first text on the error output and must name the option.
            Assert.StartsWith($"Stuntline: {option} ", error.ToString());
            // The test never creates the data folder itself, so finding it would mean that the
            // program went on past the check.
            Assert.False(Directory.Exists(Path.Combine(dir, "data")), "the run started");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void An_unknown_scene_lists_the_scenes_and_exits_2()
    {
        var dir = Path.Combine(Path.GetTempPath(), "stuntline-cli-" + Guid.NewGuid().ToString("N"));
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(2, Program.Main(new[] { "--headless", "--data-dir", dir, "--scene", "Nowhere", "--frames", "5" }));
        }
        finally
        {
            Console.SetError(old);
            // DirectoryNotFoundException is an IOException, so a folder the program never created
            // does not fail the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        Assert.Contains("no scene named 'Nowhere'", error.ToString());
        Assert.Contains("MainStunt", error.ToString());
        Assert.Contains("TestTrack", error.ToString());
    }
}
