using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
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
        private static readonly double[] Pow10 =
        {
            1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
            1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
        };

        [ThreadStatic]
        private static Scratch? scratch;

        private readonly string s;
        private readonly Scratch work;
        private int i;
        private int depth;

        public Parser(string text)
        {
            s = text;
            work = scratch ??= new Scratch();
        }

        public bool AtEnd => i >= s.Length;

        public int Position => i;

        public void SkipWhitespace() => i = SkipFrom(i);

        public char Peek()
        {
            int p = SkipFrom(i);
            i = p;
            if (p >= s.Length)
            {
                throw new FormatException("unexpected end");
            }
            return s[p];
        }

        public void Expect(char c)
        {
            if (Peek() != c)
            {
                ThrowAt("expected '" + c + "' at ", i);
            }
            i++;
        }

        public object? ReadValue()
        {
            string str = s;
            int p = SkipFrom(i);
            if ((uint)p >= (uint)str.Length)
            {
                ThrowEnd();
            }
            char c = str[p];
            i = p + 1;
            switch (c)
            {
                case '"':
                    return ReadStringBody(isKey: false);
                case '{':
                    return ReadObjectBody();
                case '[':
                    return ReadArrayBody();
                case 't':
                    i = p;
                    ReadLiteral("true");
                    return True;
                case 'f':
                    i = p;
                    ReadLiteral("false");
                    return False;
                case 'n':
                    i = p;
                    ReadLiteral("null");
                    return null;
                default:
                    i = p;
                    if (c == '-' || (uint)(c - '0') <= 9)
                    {
                        return ReadNumber();
                    }
                    ThrowAt("unexpected '" + c + "' at ", p);
                    return null;
            }
        }

        public void ReadLiteral(string text)
        {
            if (i + text.Length > s.Length || string.CompareOrdinal(s, i, text, 0, text.Length) != 0)
            {
                ThrowAt("expected " + text + " at ", i);
            }
            i += text.Length;
        }

        public Dictionary<string, object?> ReadObject()
        {
            Expect('{');
            return ReadObjectBody();
        }

        public List<object?> ReadArray()
        {
            Expect('[');
            return ReadArrayBody();
        }

        public string ReadString()
        {
            Expect('"');
            return ReadStringBody(isKey: false);
        }

        // After the '{'.
        private Dictionary<string, object?> ReadObjectBody()
        {
            Enter();
            string str = s;
            int p = SkipFrom(i);
            if ((uint)p >= (uint)str.Length)
            {
                ThrowEnd();
            }
            if (str[p] == '}')
            {
                i = p + 1;
                depth--;
                return new Dictionary<string, object?>();
            }
            // Objects side by side tend to have the same members: size the map like the last one at this depth.
            var map = new Dictionary<string, object?>(work.MapHint(depth));
            while (true)
            {
                if (str[p] != '"')
                {
                    ThrowAt("expected key at ", p);
                }
                i = p + 1;
                string key = ReadStringBody(isKey: true);
                p = SkipFrom(i);
                if ((uint)p >= (uint)str.Length)
                {
                    ThrowEnd();
                }
                if (str[p] != ':')
                {
                    ThrowAt("expected ':' at ", p);
                }
                i = p + 1;
                map[key] = ReadValue();
                p = SkipFrom(i);
                if ((uint)p >= (uint)str.Length)
                {
                    ThrowEnd();
                }
                char c = str[p];
                if (c == ',')
                {
                    p = SkipFrom(p + 1);
                    if ((uint)p >= (uint)str.Length)
                    {
                        ThrowEnd();
                    }
                    continue;
                }
                if (c == '}')
                {
                    i = p + 1;
                    depth--;
                    work.RememberMap(depth + 1, map.Count);
                    return map;
                }
                ThrowAt("expected ',' or '}' at ", p);
            }
        }

        // After the '['.
        private List<object?> ReadArrayBody()
        {
            Enter();
            string str = s;
            int p = SkipFrom(i);
            if ((uint)p >= (uint)str.Length)
            {
                ThrowEnd();
            }
            if (str[p] == ']')
            {
                i = p + 1;
                depth--;
                return new List<object?>();
            }
            var list = new List<object?>(work.ListHint(depth));
            while (true)
            {
                list.Add(ReadValue());
                p = SkipFrom(i);
                if ((uint)p >= (uint)str.Length)
                {
                    ThrowEnd();
                }
                char c = str[p];
                i = p + 1;
                if (c == ',')
                {
                    continue;
                }
                if (c == ']')
                {
                    depth--;
                    work.RememberList(depth + 1, list.Count);
                    return list;
                }
                ThrowAt("expected ',' or ']' at ", p);
            }
        }

        // After the opening quote.
        private string ReadStringBody(bool isKey)
        {
            string str = s;
            int start = i;
            int p = start;
            // Most texts hold no escape: find the closing quote and take them in one piece. Short texts are
            // scanned directly; a long one is searched with vector instructions.
            int quick = Math.Min(str.Length, start + 16);
            while (p < quick)
            {
                char c = str[p];
                if (c == '"')
                {
                    i = p + 1;
                    return isKey ? work.Key(str.AsSpan(start, p - start)) : str.Substring(start, p - start);
                }
                if (c == '\\')
                {
                    return ReadEscapedString(start, p);
                }
                p++;
            }
            int found = str.AsSpan(p).IndexOfAny('"', '\\');
            if (found < 0)
            {
                throw new FormatException("unterminated string");
            }
            p += found;
            if (str[p] == '\\')
            {
                return ReadEscapedString(start, p);
            }
            i = p + 1;
            return isKey ? work.Key(str.AsSpan(start, p - start)) : str.Substring(start, p - start);
        }

        // From the first backslash on: runs between escapes are copied whole.
        private string ReadEscapedString(int start, int p)
        {
            string str = s;
            var sb = new StringBuilder(p - start + 32);
            sb.Append(str, start, p - start);
            i = p;
            while (true)
            {
                int run = str.AsSpan(i).IndexOfAny('"', '\\');
                if (run < 0)
                {
                    throw new FormatException("unterminated string");
                }
                sb.Append(str, i, run);
                i += run;
                if (str[i++] == '"')
                {
                    return sb.ToString();
                }
                if (i >= str.Length)
                {
                    throw new FormatException("bad escape");
                }
                char e = str[i++];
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
            string str = s;
            int start = i;
            int p = start;
            int len = str.Length;
            bool negative = p < len && str[p] == '-';
            if (negative)
            {
                p++;
            }
            // The common forms are read on the way: an integer of at most 18 digits, and a decimal whose digits and
            // power of ten are small enough that one exact division gives the correctly rounded double. Anything
            // else goes to the library parsers.
            ulong mantissa = 0;
            int digits = 0;
            while (p < len && (uint)(str[p] - '0') <= 9)
            {
                mantissa = mantissa * 10 + (uint)(str[p] - '0');
                digits++;
                p++;
            }
            int fraction = 0;
            bool fast = digits > 0 && digits <= 18;
            bool integral = true;
            if (p < len && str[p] == '.')
            {
                integral = false;
                p++;
                int fracStart = p;
                while (p < len && (uint)(str[p] - '0') <= 9)
                {
                    mantissa = mantissa * 10 + (uint)(str[p] - '0');
                    p++;
                }
                fraction = p - fracStart;
                digits += fraction;
                fast &= fraction > 0 && digits <= 15;
            }
            int exponent = 0;
            if (p < len && (str[p] == 'e' || str[p] == 'E'))
            {
                integral = false;
                p++;
                bool expNegative = false;
                if (p < len && (str[p] == '+' || str[p] == '-'))
                {
                    expNegative = str[p] == '-';
                    p++;
                }
                int expStart = p;
                while (p < len && (uint)(str[p] - '0') <= 9 && p - expStart < 4)
                {
                    exponent = exponent * 10 + (str[p] - '0');
                    p++;
                }
                fast &= p > expStart && digits <= 15;
                if (expNegative)
                {
                    exponent = -exponent;
                }
            }
            // Whatever else belongs to the number's text ends the quick reading.
            while (p < len && IsNumberChar(str[p]))
            {
                fast = false;
                p++;
            }
            i = p;
            if (fast)
            {
                if (integral)
                {
                    long value = (long)mantissa;
                    if (negative)
                    {
                        return -value;
                    }
                    return value < SmallIntegers.Length ? SmallIntegers[value] : value;
                }
                int scale = exponent - fraction;
                if (scale >= -22 && scale <= 22)
                {
                    double d = scale < 0 ? mantissa / Pow10[-scale] : mantissa * Pow10[scale];
                    return negative ? -d : d;
                }
            }
            return ReadNumberSlow(start, p);
        }

        private static bool IsNumberChar(char c) => (uint)(c - '0') <= 9 || c == '.' || c == 'e' || c == 'E' || c == '+' || c == '-';

        private object ReadNumberSlow(int start, int end)
        {
            var text = s.AsSpan(start, end - start);
            if (text.IndexOfAny('.', 'e', 'E') < 0 && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l))
            {
                return l;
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

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private int SkipFrom(int p)
        {
            string str = s;
            if ((uint)p < (uint)str.Length && str[p] > ' ' && str[p] < 0x7f)
            {
                return p;
            }
            return SkipSlow(p);
        }

        private int SkipSlow(int p)
        {
            string str = s;
            while ((uint)p < (uint)str.Length)
            {
                char c = str[p];
                // Printable ASCII is never white space; only the rest needs the Unicode table.
                if ((c > ' ' && c < 0x7f) || (c != ' ' && !char.IsWhiteSpace(c)))
                {
                    break;
                }
                p++;
            }
            return p;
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
                ThrowAt("nesting deeper than " + MaxDepth.ToString(CultureInfo.InvariantCulture) + " at ", i - 1);
            }
        }

        [DoesNotReturn]
        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void ThrowEnd() => throw new FormatException("unexpected end");

        [DoesNotReturn]
        [MethodImpl(MethodImplOptions.NoInlining)]
        private static void ThrowAt(string message, int position) =>
            throw new FormatException(message + position.ToString(CultureInfo.InvariantCulture));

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

    /// <summary>
    /// What a thread's reader remembers between values and documents: the key texts it has met (keys repeat across
    /// objects and documents) and how large the last map and list at each depth were, since neighbours tend to be
    /// alike; sizing collections from that saves growing them.
    /// </summary>
    private sealed class Scratch
    {
        private const int MaxCachedKeys = 4096;
        private const int MaxCachedKeyLength = 48;
        private const int MaxHint = 64;

        private readonly Dictionary<string, string> keys = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> keyLookup;
        private readonly int[] mapHints = new int[MaxDepth + 2];
        private readonly int[] listHints = new int[MaxDepth + 2];

        public Scratch()
        {
            keyLookup = keys.GetAlternateLookup<ReadOnlySpan<char>>();
            Array.Fill(listHints, 4);
        }

        public int MapHint(int depth) => mapHints[depth];

        public int ListHint(int depth) => listHints[depth];

        public void RememberMap(int depth, int count) => mapHints[depth] = Math.Min(count, MaxHint);

        public void RememberList(int depth, int count) => listHints[depth] = Math.Clamp(count, 1, MaxHint);

        public string Key(ReadOnlySpan<char> text)
        {
            if (text.Length > MaxCachedKeyLength)
            {
                return text.ToString();
            }
            if (keyLookup.TryGetValue(text, out var known))
            {
                return known;
            }
            if (keys.Count >= MaxCachedKeys)
            {
                keys.Clear();
            }
            string key = text.ToString();
            keys[key] = key;
            return key;
        }
    }
}
