using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Level;

/// <summary>
/// The reader of level files, made at compile time: every public field of the level and its pieces,
/// zones and scenery (a field added to them is read without more ado); comments and trailing commas
/// allowed; a name the level file does not know is an error, so a misspelt field is not silently lost.
/// </summary>
[JsonSourceGenerationOptions(
    IncludeFields = true,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(LevelFile))]
public sealed partial class LevelFileJson : JsonSerializerContext;
