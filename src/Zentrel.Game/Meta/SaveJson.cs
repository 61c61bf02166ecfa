using System.Text.Json.Serialization;

namespace Zentrel.Game.Meta;

/// <summary>Source-generated JSON metadata of the save record (public fields, declaration order).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SaveData))]
internal sealed partial class SaveJson : JsonSerializerContext
{
}
