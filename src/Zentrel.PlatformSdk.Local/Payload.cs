using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zentrel.PlatformSdk.Local;

/// <summary>Builds the JSON payloads of the SDK's events and answers.</summary>
internal static class Payload
{
    // Payloads carry Chinese server messages; keep them readable instead of \u-escaped.
    private static readonly JsonSerializerOptions WriteOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>An object from alternating member names and values (texts, booleans, numbers, null, JSON nodes).</summary>
    public static string Of(params object?[] members)
    {
        var o = new JsonObject();
        for (int i = 0; i + 1 < members.Length; i += 2)
        {
            o[(string)members[i]!] = members[i + 1] switch
            {
                null => null,
                JsonNode n => n,
                string s => JsonValue.Create(s),
                bool b => JsonValue.Create(b),
                int n => JsonValue.Create(n),
                long n => JsonValue.Create(n),
                double d => JsonValue.Create(d),
                var other => JsonValue.Create(other.ToString()),
            };
        }
        return o.ToJsonString(WriteOptions);
    }

    /// <summary>Parses JSON object text the SDK made itself.</summary>
    public static JsonNode Node(string json) => JsonNode.Parse(json)!;
}
