using System.Text.Json.Serialization;

namespace App;

/// <summary>What --bench-out writes: every figure, the goals missed, and whether every goal was met.</summary>
internal sealed record BenchReport(IReadOnlyList<BenchReportFigure> Figures, IReadOnlyList<string> GoalsMissed, bool AllGoalsMet);

/// <summary>One figure of the bench: its value and unit, its ratio to the empty frame, its goal and whether it was met.</summary>
internal sealed record BenchReportFigure(string Name, double Value, string Unit, double? Ratio, string Goal, bool? Met);

/// <summary>The writer of the bench's JSON, made at compile time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(BenchReport))]
internal sealed partial class BenchJson : JsonSerializerContext;
