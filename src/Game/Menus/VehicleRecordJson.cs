using System.Text.Json.Serialization;

namespace Game.Menus;

/// <summary>The reader of the cars' records (name, price, bars), made at compile time (every public field).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(GunSelection_Gun))]
public sealed partial class VehicleRecordJson : JsonSerializerContext;
