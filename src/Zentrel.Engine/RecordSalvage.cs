using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Zentrel.Engine;

/// <summary>
/// Reads what can still be read of a damaged record file: a member whose value reads keeps it, a member that does not
/// keeps the value a new record has, and its name is reported. A number out of its field's range (or with a
/// fraction) is brought into it; a list keeps the entries that read. The text is walked without recursion, so no
/// nesting depth can take the stack.
/// </summary>
public static class RecordSalvage
{
    /// <summary>What <see cref="Read{T}"/> reports for a member whose name itself could not be read.</summary>
    public const string UnreadableName = "(an unreadable name)";

    /// <summary>What <see cref="Read{T}"/> reports when the text ends before the record does (a cut-off file).</summary>
    public const string CutOff = "(the rest of the file)";

    /// <summary>
    /// The record with every member that reads, or null when the text is not a JSON object or no member of the
    /// record could be read from it. Each member that could not be read whole is added to
    /// <paramref name="damaged"/> by its name.
    /// </summary>
    public static T? Read<T>(ReadOnlySpan<byte> utf8, JsonTypeInfo<T> typeInfo, List<string> damaged) where T : class
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        ArgumentNullException.ThrowIfNull(damaged);
        var text = new Scanner(utf8);
        text.SkipSpace();
        if (!text.Take((byte)'{'))
        {
            return null;
        }
        if (typeInfo.CreateObject?.Invoke() is not T record)
        {
            return null;
        }
        int kept = 0;
        while (true)
        {
            text.SkipSpace();
            if (text.AtEnd)
            {
                damaged.Add(CutOff);
                break;
            }
            if (text.Take((byte)'}'))
            {
                break;
            }
            if (text.Peek != (byte)'"')
            {
                // Not a member at all: nothing further can be told apart.
                damaged.Add(UnreadableName);
                break;
            }
            var nameBytes = text.Value();
            string? name = ReadString(nameBytes);
            text.SkipSpace();
            if (!text.Take((byte)':'))
            {
                damaged.Add(name ?? UnreadableName);
                break;
            }
            text.SkipSpace();
            var value = text.Value();
            bool complete = text.Complete;
            var member = name is null ? null : Find(typeInfo, name);
            if (name is null)
            {
                damaged.Add(UnreadableName);
            }
            else if (member is not null)
            {
                var got = complete ? Put(record, member, value, typeInfo.Options) : Got.Nothing;
                if (got != Got.Nothing)
                {
                    kept++;
                }
                if (got != Got.Value)
                {
                    damaged.Add(name);
                }
            }
            text.SkipSpace();
            if (!text.Take((byte)','))
            {
                // Cut off or run on: what came before still stands.
                if (text.AtEnd)
                {
                    damaged.Add(CutOff);
                }
                else if (!text.Take((byte)'}'))
                {
                    damaged.Add(UnreadableName);
                }
                break;
            }
        }
        return kept > 0 ? record : null;
    }

    private static JsonPropertyInfo? Find(JsonTypeInfo typeInfo, string name)
    {
        foreach (var p in typeInfo.Properties)
        {
            if (string.Equals(p.Name, name, StringComparison.Ordinal) && p.Set is not null)
            {
                return p;
            }
        }
        return null;
    }

    private enum Got
    {
        /// <summary>The member keeps its fresh value.</summary>
        Nothing,

        /// <summary>Part of it read (a number brought into range, a list's good entries).</summary>
        Part,

        /// <summary>It read as written.</summary>
        Value,
    }

    // Sets the member from its text, repairing what can be repaired.
    private static Got Put(object record, JsonPropertyInfo member, ReadOnlySpan<byte> value, JsonSerializerOptions options)
    {
        if (TryDeserialize(value, member.PropertyType, options, out object? read))
        {
            member.Set!(record, read);
            return Got.Value;
        }
        if (member.PropertyType == typeof(int) && TryNumber(value, out double n))
        {
            member.Set!(record, (int)Math.Clamp(Math.Truncate(n), int.MinValue, int.MaxValue));
            return Got.Part;
        }
        if (member.PropertyType == typeof(long) && TryNumber(value, out n))
        {
            member.Set!(record, n >= long.MaxValue ? long.MaxValue : n <= long.MinValue ? long.MinValue : (long)Math.Truncate(n));
            return Got.Part;
        }
        if (ElementOf(member.PropertyType) is { } element && value.Length > 0 && value[0] == (byte)'[')
        {
            var list = (System.Collections.IList)options.GetTypeInfo(member.PropertyType).CreateObject!();
            var items = new Scanner(value[1..]);
            while (true)
            {
                items.SkipSpace();
                if (items.AtEnd || items.Take((byte)']'))
                {
                    break;
                }
                var item = items.Value();
                if (items.Complete && TryDeserialize(item, element, options, out object? entry) && entry is not null)
                {
                    list.Add(entry);
                }
                items.SkipSpace();
                if (!items.Take((byte)','))
                {
                    break;
                }
            }
            member.Set!(record, list);
            return Got.Part;
        }
        return Got.Nothing;
    }

    private static bool TryDeserialize(ReadOnlySpan<byte> value, Type type, JsonSerializerOptions options, out object? read)
    {
        read = null;
        try
        {
            read = JsonSerializer.Deserialize(value, options.GetTypeInfo(type));
            // A value type's member cannot take null.
            return read is not null || !type.IsValueType;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    private static Type? ElementOf(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    // A JSON number as written (no quotes, no names such as NaN), finite.
    private static bool TryNumber(ReadOnlySpan<byte> value, out double n)
    {
        n = 0;
        try
        {
            var reader = new Utf8JsonReader(value);
            return reader.Read() && reader.TokenType == JsonTokenType.Number
                && double.TryParse(System.Text.Encoding.ASCII.GetString(value).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out n)
                && double.IsFinite(n);
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string? ReadString(ReadOnlySpan<byte> quoted)
    {
        try
        {
            var reader = new Utf8JsonReader(quoted);
            return reader.Read() && reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Walks JSON-like text by values, whatever is inside them: a string, a nest of brackets, or a bare word.</summary>
    private ref struct Scanner
    {
        private readonly ReadOnlySpan<byte> text;
        private int at;

        public Scanner(ReadOnlySpan<byte> text)
        {
            this.text = text;
            at = 0;
            Complete = true;
        }

        public readonly bool AtEnd => at >= text.Length;

        public readonly byte Peek => text[at];

        /// <summary>Whether the last <see cref="Value"/> ended where it should (its closing quote or bracket was there).</summary>
        public bool Complete { get; private set; }

        public void SkipSpace()
        {
            while (at < text.Length && text[at] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
            {
                at++;
            }
        }

        public bool Take(byte b)
        {
            if (at < text.Length && text[at] == b)
            {
                at++;
                return true;
            }
            return false;
        }

        /// <summary>The next value's bytes; the scanner stands after it.</summary>
        public ReadOnlySpan<byte> Value()
        {
            int start = at;
            Complete = true;
            if (AtEnd)
            {
                Complete = false;
                return default;
            }
            if (text[at] == (byte)'"')
            {
                Complete = SkipString();
                return text[start..at];
            }
            if (text[at] is (byte)'{' or (byte)'[')
            {
                long depth = 0;
                while (at < text.Length)
                {
                    byte b = text[at];
                    if (b == (byte)'"')
                    {
                        if (!SkipString())
                        {
                            break;
                        }
                        continue;
                    }
                    at++;
                    if (b is (byte)'{' or (byte)'[')
                    {
                        depth++;
                    }
                    else if (b is (byte)'}' or (byte)']' && --depth == 0)
                    {
                        return text[start..at];
                    }
                }
                Complete = false;
                return text[start..at];
            }
            while (at < text.Length && text[at] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                at++;
            }
            return text[start..at];
        }

        private bool SkipString()
        {
            at++;
            while (at < text.Length)
            {
                byte b = text[at++];
                if (b == (byte)'\\')
                {
                    at++;
                }
                else if (b == (byte)'"')
                {
                    return true;
                }
            }
            at = text.Length;
            return false;
        }
    }
}
