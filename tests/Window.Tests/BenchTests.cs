using System.Text.Json;
using App;
using Xunit;

namespace Window.Tests;

/// <summary>
/// --bench runs through all its measurements (briefly here) and reports each figure beside its goal,
/// on the console and as JSON; how fast the figures are is the benchmark's business, not this test's.
/// </summary>
public sealed class BenchTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "stuntline-benchtest-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static readonly string[] Figures =
    {
        "startup.first-frame", "empty.frame.median", "menu.frame.p99", "menu.draw-calls", "gameplay.build", "load.max-frame",
        "gameplay.frame.median", "gameplay.frame.p95", "gameplay.frame.p99", "gameplay.frame.max", "gameplay.vertices", "gameplay.ui-quads",
        "drive.alloc-per-frame", "drive.gc", "memory.gameplay", "headless.speed", "physics.step.median", "physics.step.p99",
        "gameplay.triangles", "gameplay.floor.median", "gameplay.vs-floor", "levels.worst.frame.median", "levels.worst.frame.p99",
        "levels.worst.triangles", "levels.longest.frame.median", "levels.every.frame.p99", "headless.cold-autopilot",
    };

    [DisplayFact]
    public void A_short_bench_prints_every_figure_with_its_goal_and_writes_the_same_as_json()
    {
        var json = Path.Combine(dir, "bench.json");
        var output = new StringWriter();
        int rc = Bench.Run(new Options { Bench = true, BenchShort = true, BenchOut = json }, output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(0, rc);
        foreach (var name in Figures)
            Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, $@"^{System.Text.RegularExpressions.Regex.Escape(name)}: -?\d+(\.\d+)? \S"));
        Assert.Contains(lines, l => l.StartsWith("gameplay.frame.median: ", StringComparison.Ordinal) && l.Contains("x)") && l.Contains("[goal <= 3x empty: "));
        Assert.Matches(@"^bench: (all goals met|\d+ goals missed: .+)$", lines[^1]);
        // the cold start is a real second run of the program, and it drove its level to an outcome
        Assert.Contains(lines, l => l.StartsWith("headless.cold-autopilot: ", StringComparison.Ordinal) && l.Contains("exit 0: level complete"));

        using var doc = JsonDocument.Parse(File.ReadAllText(json));
        var names = doc.RootElement.GetProperty("figures").EnumerateArray().Select(f => f.GetProperty("name").GetString()).ToList();
        foreach (var name in Figures) Assert.Contains(name, names);
        int missed = doc.RootElement.GetProperty("goalsMissed").GetArrayLength();
        Assert.Equal(missed == 0, lines[^1] == "bench: all goals met");
    }
}
