using System.Globalization;
using System.Text;

namespace TarnixSDK;

/// <summary>A small JSON object writer for the bridge's own payloads.</summary>
public static class Json
{
    /// <summary>
    /// JSON object text from alternating keys and values (keys written as given, not escaped). Values: null as
    /// null, texts quoted and escaped, booleans as true/false, anything else in its invariant text form. An odd
    /// number of elements raises <see cref="IndexOutOfRangeException"/>.
    /// </summary>
    public static string Object(params object?[] keyValuePairs)
    {
        ArgumentNullException.ThrowIfNull(keyValuePairs);
        var sb = new StringBuilder(64);
        sb.Append('{');
        for (int i = 0; i < keyValuePairs.Length; i += 2)
        {
            object? key = keyValuePairs[i];
            object? value = keyValuePairs[i + 1];
            if (i > 0)
            {
                sb.Append(',');
            }
            sb.Append('"').Append(Convert.ToString(key, CultureInfo.InvariantCulture)).Append("\":");
            switch (value)
            {
                case null:
                    sb.Append("null");
                    break;
                case string s:
                    sb.Append('"').Append(Escape(s)).Append('"');
                    break;
                case bool b:
                    sb.Append(b ? "true" : "false");
                    break;
                default:
                    sb.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                    break;
            }
        }
        sb.Append('}');
        return sb.ToString();
    }

    /// <summary>
    /// Backslash, double quote, line feed and carriage return as their escapes; the other control characters as
    /// \u escapes so the text stays valid JSON; everything else unchanged.
    /// </summary>
    public static string Escape(string text)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            string? esc = c switch
            {
                '\\' => "\\\\",
                '"' => "\\\"",
                '\n' => "\\n",
                '\r' => "\\r",
                < ' ' => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => null,
            };
            if (esc is null)
            {
                sb?.Append(c);
                continue;
            }
            sb ??= new StringBuilder(text.Length + 8).Append(text, 0, i);
            sb.Append(esc);
        }
        return sb?.ToString() ?? text;
    }
}
