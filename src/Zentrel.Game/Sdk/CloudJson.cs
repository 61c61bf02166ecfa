using System.Text.Json.Serialization;

namespace Zentrel.Game.Sdk;

/// <summary>Source-generated JSON metadata of the cloud snapshot's envelope (public fields, declaration order).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(CloudSave.Envelope))]
internal sealed partial class CloudJson : JsonSerializerContext
{
}
