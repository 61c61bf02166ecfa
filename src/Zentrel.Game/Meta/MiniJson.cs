using System.Collections;
using System.Globalization;
using System.Text;

namespace Zentrel.Game.Meta;

/// <summary>
/// The host layer's JSON reader and writer. Parsed values are <see cref="Dictionary{TKey, TValue}"/> of text to
/// value (keys in first-insertion order, a repeated key keeps its last value), <see cref="List{T}"/> of values,
/// <see cref="string"/>, <see cref="long"/>, <see cref="double"/>, <see cref="bool"/> and null. Errors are
/// <see cref="FormatException"/>s with fixed messages and the position (in UTF-16 units) where they were found.
/// </summary>
public static class MiniJson
{
    /// <summary>Deepest nesting of arrays and objects read or written; deeper documents are format errors, not stack overflows.</summary>
    public const int MaxDepth = 512;

    /// <summary>The value of the whole text; raises <see cref="FormatException"/> on any error.</summary>
    public static object? Parse(string? json)
    {
        if (json is null)
        {
            throw new FormatException("null json");
        }
        var parser = new Parser(json);
        object? value = parser.ReadValue();
        parser.SkipWhitespace();
        if (!parser.AtEnd)
        {
            throw new FormatException("trailing characters at " + parser.Position.ToString(CultureInfo.InvariantCulture));
        }
        return value;
    }

    /// <summary>True and the value, or false and null for text that <see cref="Parse"/> refuses.</summary>
    public static bool TryParse(string? json, out object? value)
    {
        try
        {
            value = Parse(json);
            return true;
        }
        catch (FormatException)
        {
            value = null;
            return false;
        }
    }

    /// <summary>Compact JSON text of a parsed-value tree; raises <see cref="FormatException"/> for anything outside those kinds.</summary>
    public static string Serialize(object? value)
    {
        var sb = new StringBuilder(256);
        Write(sb, value, 0);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, object? value, int depth)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                return;
            case string s:
                WriteString(sb, s);
                return;
            case bool b:
                sb.Append(b ? "true" : "false");
                return;
            case long l:
                sb.Append(l.ToString(CultureInfo.InvariantCulture));
                return;
            case double d:
                // NaN and the infinities have no JSON form; writing them would make a document nobody can read.
                if (!double.IsFinite(d))
                {
                    throw new FormatException("cannot serialize " + d.ToString(CultureInfo.InvariantCulture));
                }
                sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
                return;
        }
        if (depth >= MaxDepth)
        {
            throw new FormatException("cannot serialize: nesting deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture));
        }
        switch (value)
        {
            case IDictionary<string, object?> map:
            {
                sb.Append('{');
                bool first = true;
                foreach (var pair in map)
                {
                    if (!first)
                    {
                        sb.Append(',');
                    }
                    first = false;
                    WriteString(sb, pair.Key);
                    sb.Append(':');
                    Write(sb, pair.Value, depth + 1);
                }
                sb.Append('}');
                return;
            }
            case IDictionary untyped:
            {
                sb.Append('{');
                bool first = true;
                foreach (DictionaryEntry pair in untyped)
                {
                    if (pair.Key is not string key)
                    {
                        throw new FormatException("cannot serialize " + pair.Key.GetType().Name);
                    }
                    if (!first)
                    {
                        sb.Append(',');
                    }
                    first = false;
                    WriteString(sb, key);
                    sb.Append(':');
                    Write(sb, pair.Value, depth + 1);
                }
                sb.Append('}');
                return;
            }
            case IList list:
            {
                sb.Append('[');
                for (int i = 0; i < list.Count; i++)
                {
                    if (i > 0)
                    {
                        sb.Append(',');
                    }
                    Write(sb, list[i], depth + 1);
                }
                sb.Append(']');
                return;
            }
        }
        throw new FormatException("cannot serialize " + value.GetType().Name);
    }

    private static void WriteString(StringBuilder sb, string s)
    {
        sb.Append('"');
        int run = 0;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c >= ' ' && c != '"' && c != '\\')
            {
                continue;
            }
            sb.Append(s, run, i - run);
            run = i + 1;
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\t':
                    sb.Append("\\t");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                default:
                    sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        sb.Append(s, run, s.Length - run);
        sb.Append('"');
    }

    /// <summary>The reader: <c>s</c> the text, <c>i</c> the position.</summary>
    private sealed class Parser
    {
        private static readonly object True = true;
        private static readonly object False = false;
        private static readonly object[] SmallIntegers = MakeSmallIntegers();

        private readonly string s;
        private int i;
        private int depth;

        public Parser(string text)
        {
            s = text;
        }

        public bool AtEnd => i >= s.Length;

        public int Position => i;

        public void SkipWhitespace()
        {
            while (i < s.Length)
            {
                char c = s[i];
                if (c == ' ' || char.IsWhiteSpace(c))
                {
                    i++;
                }
                else
                {
                    return;
                }
            }
        }

        public char Peek()
        {
            SkipWhitespace();
            if (i >= s.Length)
            {
                throw new FormatException("unexpected end");
            }
            return s[i];
        }

        public void Expect(char c)
        {
            if (Peek() != c)
            {
                throw new FormatException("expected '" + c + "' at " + At(i));
            }
            i++;
        }

        public object? ReadValue()
        {
            char c = Peek();
            switch (c)
            {
                case '"':
                    return ReadString();
                case '[':
                    return ReadArray();
                case '{':
                    return ReadObject();
                case 't':
                    ReadLiteral("true");
                    return True;
                case 'f':
                    ReadLiteral("false");
                    return False;
                case 'n':
                    ReadLiteral("null");
                    return null;
                default:
                    if (c == '-' || (c >= '0' && c <= '9'))
                    {
                        return ReadNumber();
                    }
                    throw new FormatException("unexpected '" + c + "' at " + At(i));
            }
        }

        public void ReadLiteral(string text)
        {
            if (string.CompareOrdinal(s, i, text, 0, text.Length) != 0 || i + text.Length > s.Length)
            {
                throw new FormatException("expected " + text + " at " + At(i));
            }
            i += text.Length;
        }

        public Dictionary<string, object?> ReadObject()
        {
            Expect('{');
            Enter();
            var map = new Dictionary<string, object?>();
            if (Peek() == '}')
            {
                i++;
                depth--;
                return map;
            }
            while (true)
            {
                if (Peek() != '"')
                {
                    throw new FormatException("expected key at " + At(i));
                }
                string key = ReadString();
                Expect(':');
                map[key] = ReadValue();
                char c = Peek();
                int at = i++;
                if (c == ',')
                {
                    continue;
                }
                if (c == '}')
                {
                    depth--;
                    return map;
                }
                throw new FormatException("expected ',' or '}' at " + At(at));
            }
        }

        public List<object?> ReadArray()
        {
            Expect('[');
            Enter();
            var list = new List<object?>();
            if (Peek() == ']')
            {
                i++;
                depth--;
                return list;
            }
            char c;
            int at;
            do
            {
                list.Add(ReadValue());
                c = Peek();
                at = i++;
            }
            while (c == ',');
            if (c != ']')
            {
                throw new FormatException("expected ',' or ']' at " + At(at));
            }
            depth--;
            return list;
        }

        public string ReadString()
        {
            Expect('"');
            // Most texts hold no escape: take them in one piece.
            int start = i;
            int stop = s.AsSpan(i).IndexOfAny('"', '\\');
            if (stop < 0)
            {
                throw new FormatException("unterminated string");
            }
            if (s[start + stop] == '"')
            {
                i = start + stop + 1;
                return s.Substring(start, stop);
            }
            var sb = new StringBuilder(stop + 16);
            sb.Append(s, start, stop);
            i = start + stop;
            while (true)
            {
                if (i >= s.Length)
                {
                    throw new FormatException("unterminated string");
                }
                char c = s[i++];
                if (c == '"')
                {
                    return sb.ToString();
                }
                if (c != '\\')
                {
                    sb.Append(c);
                    continue;
                }
                if (i >= s.Length)
                {
                    throw new FormatException("bad escape");
                }
                char e = s[i++];
                switch (e)
                {
                    case '"':
                    case '/':
                    case '\\':
                        sb.Append(e);
                        break;
                    case 'b':
                        sb.Append('\b');
                        break;
                    case 'f':
                        sb.Append('\f');
                        break;
                    case 'n':
                        sb.Append('\n');
                        break;
                    case 'r':
                        sb.Append('\r');
                        break;
                    case 't':
                        sb.Append('\t');
                        break;
                    case 'u':
                        sb.Append(ReadUnicodeEscape());
                        break;
                    default:
                        throw new FormatException("bad escape \\" + e);
                }
            }
        }

        public object ReadNumber()
        {
            int start = i;
            if (i < s.Length && s[i] == '-')
            {
                i++;
            }
            bool integral = true;
            while (i < s.Length)
            {
                char c = s[i];
                if (c >= '0' && c <= '9')
                {
                    i++;
                }
                else if (c == '.' || c == 'e' || c == 'E')
                {
                    integral = false;
                    i++;
                }
                else if (c == '+' || c == '-')
                {
                    i++;
                }
                else
                {
                    break;
                }
            }
            var text = s.AsSpan(start, i - start);
            if (integral && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l))
            {
                return l >= 0 && l < SmallIntegers.Length ? SmallIntegers[l] : l;
            }
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d))
            {
                return d;
            }
            throw new FormatException("bad number " + text.ToString());
        }

        private char ReadUnicodeEscape()
        {
            if (i + 4 > s.Length)
            {
                throw new FormatException("bad unicode escape");
            }
            int code = 0;
            for (int k = 0; k < 4; k++)
            {
                int digit = HexValue(s[i + k]);
                if (digit < 0)
                {
                    throw new FormatException("bad unicode escape \\u" + s.Substring(i, 4));
                }
                code = (code << 4) | digit;
            }
            i += 4;
            return (char)code;
        }

        private static int HexValue(char c) => c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };

        // The opening bracket has been stepped over; its position is i - 1.
        private void Enter()
        {
            if (++depth > MaxDepth)
            {
                throw new FormatException("nesting deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " at " + At(i - 1));
            }
        }

        private static string At(int position) => position.ToString(CultureInfo.InvariantCulture);

        // Boxed small integers are shared: counts and ids repeat across a document.
        private static object[] MakeSmallIntegers()
        {
            var boxes = new object[256];
            for (int k = 0; k < boxes.Length; k++)
            {
                boxes[k] = (long)k;
            }
            return boxes;
        }
    }
}
