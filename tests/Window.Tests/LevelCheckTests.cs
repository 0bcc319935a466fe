using System.Text.RegularExpressions;
using App;
using Xunit;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>The level check: every shipped level, driven by the slowest and the fastest car, passes its bands, whether the drives are shared among worker processes or made in one.</summary>
public class LevelCheckTests
{
    readonly ITestOutputHelper output;
    public LevelCheckTests(ITestOutputHelper output) => this.output = output;

    /// <summary>The level files the game ships, as (mode, level), read from the content itself.</summary>
    static List<(int mode, int level)> ShippedLevels() =>
        typeof(Content.GameBoot).Assembly.GetManifestResourceNames()
            .Select(n => Regex.Match(n, @"Levels_Mode(\d+)[./](\d+)\.json$"))
            .Where(m => m.Success)
            .Select(m => (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)))
            .OrderBy(l => l)
            .ToList();

    static (int rc, string output) Check(params string[] args)
    {
        var text = new StringWriter();
        var old = Console.Out;
        Console.SetOut(text);
        int rc;
        try { rc = Program.Main(args); }
        finally { Console.SetOut(old); }
        return (rc, text.ToString());
    }

    [Fact]
    public void Every_shipped_level_passes_the_level_check_with_the_slowest_and_the_fastest_car()
    {
        var (rc, text) = Check("--check-levels", "--check-vehicles", "0,7");
        output.WriteLine(text);
        var levels = ShippedLevels();
        Assert.NotEmpty(levels);
        foreach (var (mode, level) in levels)
            Assert.Contains($"mode {mode} level {level}: finished by 2 of 2 cars", text);
        Assert.DoesNotContain("MISSES", text);
        Assert.Equal(0, rc);
        Assert.Contains($"every level passes ({levels.Count} levels)", text);
    }

    [Fact]
    public void A_level_that_misses_a_band_says_which_figure_and_exits_1()
    {
        // the first training level is driven for its first 10 s only: out of time, with no finish
        // (in this one process: the full check above shares its drives among worker processes)
        var (rc, text) = Check("--check-levels", "--check-modes", "0", "--check-vehicles", "0", "--check-seconds", "10", "--check-workers", "1");
        output.WriteLine(text);
        Assert.Equal(1, rc);
        Assert.Contains("mode 0 level 0: finished by 0 of 1 cars", text);
        Assert.Contains("not finished by every car: car 0 ran out of time", text);
    }

    [Theory]
    [InlineData("--check-vehicles", "0,x")]
    [InlineData("--check-vehicles", ",")]
    [InlineData("--check-modes", "-1")]
    public void A_list_of_cars_or_modes_that_is_not_one_is_refused(string option, string value)
    {
        var error = new StringWriter();
        var o = CommandLine.Parse(new[] { "--check-levels", option, value }, new StringWriter(), error, out int code);
        Assert.Null(o);
        Assert.Equal(2, code);
        Assert.Contains("A list of cars or modes needs", error.ToString());
    }
}
