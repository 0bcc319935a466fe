using System.Text.Json.Serialization;

namespace Game.Level;

/// <summary>
/// The reader of the endless mode's tier records, made at compile time. A tier shares its file with
/// the level's record, so the names it does not know are left alone.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(EndlessTier))]
public sealed partial class EndlessTierJson : JsonSerializerContext;
