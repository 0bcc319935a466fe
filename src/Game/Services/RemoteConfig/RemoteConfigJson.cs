using System.Text.Json.Serialization;

namespace Game.Services.RemoteConfig;

/// <summary>The writer the remote settings' messages quote a text with, made at compile time.</summary>
[JsonSerializable(typeof(string))]
internal sealed partial class RemoteConfigJson : JsonSerializerContext;
