using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Zentrel.Engine;

/// <summary>
/// Writes a plain record's public fields as a compact JSON object, in declaration order, and reads it back.
/// The engine does not know the game's types: callers pass the type information of their own source-generated
/// context, declared with fields included, for example
/// <c>[JsonSourceGenerationOptions(IncludeFields = true)] [JsonSerializable(typeof(SaveData))] partial class GameJson : JsonSerializerContext</c>.
/// Reading ignores keys the record does not have and leaves fields whose keys are missing at the values the
/// record's constructor gives them.
/// </summary>
public static class RecordSerializer
{
    // Files are not HTML: only what JSON itself requires is escaped, and non-ASCII text stays readable.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>The record as compact JSON text.</summary>
    public static string Serialize<T>(T value, JsonTypeInfo<T> typeInfo) =>
        Encoding.UTF8.GetString(SerializeToUtf8Bytes(value, typeInfo));

    /// <summary>The record as compact UTF-8 JSON.</summary>
    public static byte[] SerializeToUtf8Bytes<T>(T value, JsonTypeInfo<T> typeInfo)
    {
        Check(typeInfo);
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            JsonSerializer.Serialize(writer, value, typeInfo);
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads a record; raises <see cref="FormatException"/> for text that is not JSON, not an object of the record's shape, or null.</summary>
    public static T Deserialize<T>(string json, JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(json);
        Check(typeInfo);
        try
        {
            return JsonSerializer.Deserialize(json, typeInfo) ?? throw new FormatException("record json is null");
        }
        catch (JsonException e)
        {
            throw new FormatException("bad record json: " + e.Message, e);
        }
        catch (ArgumentException e)
        {
            // Text that cannot be turned into UTF-8 (a lone surrogate) is as unreadable as bad JSON.
            throw new FormatException("bad record json: " + e.Message, e);
        }
    }

    /// <summary>Reads a record from UTF-8 JSON; errors as in <see cref="Deserialize{T}(string, JsonTypeInfo{T})"/>.</summary>
    public static T Deserialize<T>(ReadOnlySpan<byte> utf8Json, JsonTypeInfo<T> typeInfo)
    {
        Check(typeInfo);
        try
        {
            return JsonSerializer.Deserialize(utf8Json, typeInfo) ?? throw new FormatException("record json is null");
        }
        catch (JsonException e)
        {
            throw new FormatException("bad record json: " + e.Message, e);
        }
    }

    private static void Check<T>(JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        // Records keep their state in public fields; a context without them would silently write "{}".
        if (!typeInfo.Options.IncludeFields)
        {
            throw new ArgumentException("the record's JSON context must include fields", nameof(typeInfo));
        }
    }
}
