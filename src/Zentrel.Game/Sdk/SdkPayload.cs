using System.Globalization;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Sdk;

/// <summary>Reads the members of SDK event payloads (JSON objects). Nothing here raises: a bad payload reads as empty.</summary>
public static class SdkPayload
{
    /// <summary>The payload's members, or an empty map when the text is not a JSON object.</summary>
    public static Dictionary<string, object?> Parse(string? payloadJson)
    {
        if (MiniJson.TryParse(payloadJson, out var value) && value is Dictionary<string, object?> map)
        {
            return map;
        }
        return new Dictionary<string, object?>();
    }

    /// <summary>
    /// A member as text: strings unchanged, numbers in invariant form, booleans as "True" or "False", arrays and
    /// objects as compact JSON; "" when the member is missing or null.
    /// </summary>
    public static string Str(IReadOnlyDictionary<string, object?>? payload, string key)
    {
        if (payload is null || !payload.TryGetValue(key, out var value))
        {
            return "";
        }
        return value switch
        {
            null => "",
            string s => s,
            bool b => b ? "True" : "False",
            long l => l.ToString(CultureInfo.InvariantCulture),
            double d => d.ToString(CultureInfo.InvariantCulture),
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => MiniJson.Serialize(value),
        };
    }

    /// <summary>True only for a member that is the JSON literal true (the text "true" is not).</summary>
    public static bool Bool(IReadOnlyDictionary<string, object?>? payload, string key) =>
        payload is not null && payload.TryGetValue(key, out var value) && value is true;
}
