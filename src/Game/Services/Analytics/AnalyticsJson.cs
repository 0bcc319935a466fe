using System.Text.Json.Serialization;

namespace Game.Services.Analytics;

/// <summary>The writer of the analytics lines, made at compile time: a line and the kinds of value its parameters hold.</summary>
[JsonSerializable(typeof(Dictionary<string, object>))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(bool))]
[JsonSerializable(typeof(int))]
[JsonSerializable(typeof(long))]
[JsonSerializable(typeof(float))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(decimal))]
public sealed partial class AnalyticsJson : JsonSerializerContext;
