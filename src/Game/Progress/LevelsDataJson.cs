using System.Text.Json.Serialization;

namespace Game.Progress;

/// <summary>The reader of the levels' authored records, made at compile time (every public field).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LevelsData))]
public sealed partial class LevelsDataJson : JsonSerializerContext;
