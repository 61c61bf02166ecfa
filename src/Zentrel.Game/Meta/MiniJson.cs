using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Globalization;
using System.Runtime.InteropServices;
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
        object? value = parser.ReadValue(Parser.TopSlot);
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
    private ref struct Parser
    {
        private static readonly object True = true;
        private static readonly object False = false;
        private static readonly object[] SmallIntegers = MakeSmallIntegers();
        private static readonly double[] Pow10 =
        {
            1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
            1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
        };

        /// <summary>The place of the whole document's value (see <see cref="Scratch"/>).</summary>
        public const int TopSlot = 0;

        [ThreadStatic]
        private static Scratch? scratch;

        private readonly ReadOnlySpan<char> s;
        private readonly Scratch work;
        // The scratch tables used on every member, held here to save a load each time.
        private readonly int[] sizes;
        private readonly string?[] guesses;
        private int i;
        private int depth;

        public Parser(string text)
        {
            s = text;
            work = scratch ??= new Scratch();
            sizes = work.Sizes;
            guesses = work.Guesses;
        }

        public readonly bool AtEnd => i >= s.Length;

        public readonly int Position => i;

        public void SkipWhitespace() => i = SkipFrom(i);

        public char Peek()
        {
            int p = SkipFrom(i);
            i = p;
            if (p >= s.Length)
            {
                ThrowEnd();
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

        public object? ReadValue() => ReadValue(TopSlot);

        // Kept out of line: inlined into the object and list loops it crowds their registers.
        [MethodImpl(MethodImplOptions.NoInlining)]
        public object? ReadValue(int slot)
        {
            ReadOnlySpan<char> str = s;
            int p = SkipFrom(i);
            if ((uint)p >= (uint)str.Length)
            {
                ThrowEnd();
            }
            char c = str[p];
            switch (c)
            {
                case '"':
                    i = p + 1;
                    return ReadStringBody(isKey: false);
                case '{':
                    i = p + 1;
                    return ReadObjectBody(slot);
                case '[':
                    i = p + 1;
                    return ReadArrayBody(slot);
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
            if (!s[i..].StartsWith(text))
            {
                ThrowAt("expected " + text + " at ", i);
            }
            i += text.Length;
        }

        public Dictionary<string, object?> ReadObject()
        {
            Expect('{');
            return ReadObjectBody(TopSlot);
        }

        public List<object?> ReadArray()
        {
            Expect('[');
            return ReadArrayBody(TopSlot);
        }

        public string ReadString()
        {
            Expect('"');
            return ReadStringBody(isKey: false);
        }

        // After the '{'.
        private Dictionary<string, object?> ReadObjectBody(int slot)
        {
            Enter();
            ReadOnlySpan<char> str = s;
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
            // Objects in the same place (the items of a list, the values of one key) tend to have the same members:
            // size the map like the last one there, and try its keys first.
            var map = new Dictionary<string, object?>(sizes[slot]);
            int places = Scratch.Places(depth);
            int keys = Scratch.Keys(slot);
            int member = 0;
            while (true)
            {
                if (str[p] != '"')
                {
                    ThrowAt("expected key at ", p);
                }
                int place = places + (member & (Scratch.PlacesPerDepth - 1));
                string key = ReadKey(p + 1, keys + member);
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
                map[key] = ReadValue(place);
                member++;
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
                    work.RememberSize(slot, map.Count);
                    return map;
                }
                ThrowAt("expected ',' or '}' at ", p);
            }
        }

        // A key from just after its opening quote. Objects in the same place tend to list the same keys in the same
        // order, so the key last met there is tried first: one comparison instead of a search.
        private string ReadKey(int start, int keyPlace)
        {
            ReadOnlySpan<char> str = s;
            ref string? guess = ref guesses[keyPlace & (Scratch.GuessSlots - 1)];
            if (guess is not null)
            {
                int end = start + guess.Length;
                if ((uint)end < (uint)str.Length && str[end] == '"' && str.Slice(start, guess.Length).SequenceEqual(guess))
                {
                    i = end + 1;
                    return guess;
                }
            }
            i = start;
            string key = ReadStringBody(isKey: true);
            // Only a key written without escapes may be matched against the raw text later.
            if (i - start - 1 == key.Length)
            {
                guess = key;
            }
            return key;
        }

        // After the '['.
        private List<object?> ReadArrayBody(int slot)
        {
            Enter();
            ReadOnlySpan<char> str = s;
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
            var list = new List<object?>(Math.Max(sizes[slot], 1));
            int items = Scratch.Items(slot);
            while (true)
            {
                list.Add(ReadValue(items));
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
                    work.RememberSize(slot, list.Count);
                    return list;
                }
                ThrowAt("expected ',' or ']' at ", p);
            }
        }

        // After the opening quote. Most texts hold no escape: find the closing quote and take them in one piece.
        private string ReadStringBody(bool isKey)
        {
            ReadOnlySpan<char> str = s;
            int start = i;
            int found = str[start..].IndexOfAny('"', '\\');
            if (found < 0)
            {
                ThrowUnterminated();
            }
            int p = start + found;
            if (str[p] == '\\')
            {
                return ReadEscapedString(start, p);
            }
            i = p + 1;
            var text = str.Slice(start, found);
            return isKey ? work.Key(text) : new string(text);
        }

        // From the first backslash on, into the thread's buffer, character by character: runs between escapes
        // are short.
        private string ReadEscapedString(int start, int p)
        {
            ReadOnlySpan<char> str = s;
            int n = p - start;
            char[] buffer = work.Buffer;
            if (buffer.Length < n + 64)
            {
                buffer = work.Grow(buffer, 0, n + 64);
            }
            str.Slice(start, n).CopyTo(buffer);
            int k = p;
            while (true)
            {
                if ((uint)k >= (uint)str.Length)
                {
                    ThrowUnterminated();
                }
                char c = str[k++];
                if (c == '"')
                {
                    i = k;
                    return new string(buffer, 0, n);
                }
                if (c == '\\')
                {
                    if ((uint)k >= (uint)str.Length)
                    {
                        throw new FormatException("bad escape");
                    }
                    char e = str[k++];
                    switch (e)
                    {
                        case '"' or '/' or '\\':
                            c = e;
                            break;
                        case 'b':
                            c = '\b';
                            break;
                        case 'f':
                            c = '\f';
                            break;
                        case 'n':
                            c = '\n';
                            break;
                        case 'r':
                            c = '\r';
                            break;
                        case 't':
                            c = '\t';
                            break;
                        case 'u':
                            i = k;
                            c = ReadUnicodeEscape();
                            k = i;
                            break;
                        default:
                            throw new FormatException("bad escape \\" + e);
                    }
                }
                if ((uint)n >= (uint)buffer.Length)
                {
                    buffer = work.Grow(buffer, n, n + 1);
                }
                buffer[n++] = c;
            }
        }

        public object ReadNumber()
        {
            ReadOnlySpan<char> str = s;
            int start = i;
            int p = start;
            bool negative = p < str.Length && str[p] == '-';
            if (negative)
            {
                p++;
            }
            // The common forms are read on the way: an integer of at most 18 digits, and a decimal whose digits and
            // power of ten are small enough that one exact division gives the correctly rounded double. Anything
            // else goes to the library parsers.
            ulong mantissa = 0;
            int digits = 0;
            uint d;
            while ((uint)p < (uint)str.Length && (d = (uint)(str[p] - '0')) <= 9)
            {
                mantissa = mantissa * 10 + d;
                digits++;
                p++;
            }
            // A plain integer, the commonest number, ends here.
            if ((uint)(digits - 1) < 18 && ((uint)p >= (uint)str.Length || !IsNumberChar(str[p])))
            {
                i = p;
                long whole = (long)mantissa;
                if (negative)
                {
                    return -whole;
                }
                return whole < SmallIntegers.Length ? SmallIntegers[whole] : whole;
            }
            int fraction = 0;
            bool fast = digits > 0 && digits <= 18;
            bool integral = true;
            if (p < str.Length && str[p] == '.')
            {
                integral = false;
                p++;
                int fracStart = p;
                while (p < str.Length && (d = (uint)(str[p] - '0')) <= 9)
                {
                    mantissa = mantissa * 10 + d;
                    p++;
                }
                fraction = p - fracStart;
                digits += fraction;
                fast &= fraction > 0 && digits <= 15;
            }
            int exponent = 0;
            if (p < str.Length && (str[p] | 0x20) == 'e')
            {
                integral = false;
                p++;
                bool expNegative = false;
                if (p < str.Length && (str[p] == '+' || str[p] == '-'))
                {
                    expNegative = str[p] == '-';
                    p++;
                }
                int expStart = p;
                while (p < str.Length && (d = (uint)(str[p] - '0')) <= 9 && p - expStart < 4)
                {
                    exponent = exponent * 10 + (int)d;
                    p++;
                }
                fast &= p > expStart && digits <= 15;
                if (expNegative)
                {
                    exponent = -exponent;
                }
            }
            // Whatever else belongs to the number's text ends the quick reading.
            while (p < str.Length && IsNumberChar(str[p]))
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
                    double v = scale < 0 ? mantissa / Pow10[-scale] : mantissa * Pow10[scale];
                    return negative ? -v : v;
                }
            }
            return ReadNumberSlow(str[start..p]);
        }

        private static bool IsNumberChar(char c) => (uint)(c - '0') <= 9 || c == '.' || c == 'e' || c == 'E' || c == '+' || c == '-';

        private static object ReadNumberSlow(ReadOnlySpan<char> text)
        {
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
                    throw new FormatException("bad unicode escape \\u" + s.Slice(i, 4).ToString());
                }
                code = (code << 4) | digit;
            }
            i += 4;
            return (char)code;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private readonly int SkipFrom(int p)
        {
            ReadOnlySpan<char> str = s;
            if ((uint)p < (uint)str.Length && str[p] > ' ' && str[p] < 0x7f)
            {
                return p;
            }
            return SkipSlow(p);
        }

        private readonly int SkipSlow(int p)
        {
            ReadOnlySpan<char> str = s;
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
        private static void ThrowUnterminated() => throw new FormatException("unterminated string");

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
    /// What a thread's reader remembers between values and documents, since values in the same place tend to be
    /// alike: the key texts it has met (keys repeat across objects and documents); for each place (the n-th member
    /// of an object at a depth, or the items of a list in a place) how large the last map or list there was, which
    /// saves growing them; for each member of an object in a place, the key it had; and a buffer for texts with
    /// escapes.
    /// </summary>
    private sealed class Scratch
    {
        public const int PlacesPerDepth = 64;
        private const int Depths = 16;
        private const int MemberPlaces = Depths * PlacesPerDepth;
        private const int GuessBits = 12;
        public const int GuessSlots = 1 << GuessBits;
        private const int KeyBits = 10;
        private const int MaxCachedKeyLength = 48;
        private const int MaxSize = 64;
        private const int KeptBuffer = 1 << 14;

        // All tables are direct-mapped: a clash only costs a fresh string, a missed guess or a poor size, never a
        // wrong value.
        private readonly string?[] keys = new string?[1 << KeyBits];
        private readonly string?[] guesses = new string?[GuessSlots];
        private readonly int[] sizes = new int[2 * MemberPlaces];
        private char[] buffer = new char[256];

        /// <summary>The first place of a depth; places beyond the table's depths share its rows.</summary>
        public static int Places(int depth) => (depth & (Depths - 1)) * PlacesPerDepth;

        /// <summary>The place of the items of a list that stands in <paramref name="slot"/>.</summary>
        public static int Items(int slot) => MemberPlaces + (slot & (MemberPlaces - 1));

        /// <summary>The size last seen in each place, by slot.</summary>
        public int[] Sizes => sizes;

        /// <summary>The key last seen at each key place (see <see cref="Keys"/>), masked to the table.</summary>
        public string?[] Guesses => guesses;

        public void RememberSize(int slot, int count) => sizes[slot] = Math.Min(count, MaxSize);

        /// <summary>Where the keys of an object in <paramref name="slot"/> are remembered: the n-th key at the
        /// returned number plus n. Objects in different places mostly get different rows.</summary>
        public static int Keys(int slot) => (int)(((uint)slot * 0x9E3779B1u) >> (32 - GuessBits)) & ~(PlacesPerDepth - 1);

        /// <summary>The buffer for texts with escapes.</summary>
        public char[] Buffer => buffer;

        /// <summary>A larger buffer holding the first <paramref name="used"/> characters of
        /// <paramref name="current"/>. Only one of ordinary size is kept for later texts: one grown for an unusually
        /// long text, finished or not, goes with it.</summary>
        public char[] Grow(char[] current, int used, int atLeast)
        {
            var larger = new char[Math.Max(atLeast, current.Length * 2)];
            current.AsSpan(0, used).CopyTo(larger);
            if (larger.Length <= KeptBuffer)
            {
                buffer = larger;
            }
            return larger;
        }

        public string Key(ReadOnlySpan<char> text)
        {
            int n = text.Length;
            if (n == 0)
            {
                return "";
            }
            if (n > MaxCachedKeyLength)
            {
                return new string(text);
            }
            // The first and the last eight bytes (overlapping in short keys) and the length tell keys apart well
            // enough; a clash only costs a fresh string.
            ReadOnlySpan<byte> bytes = MemoryMarshal.AsBytes(text);
            ulong first, last;
            if (n >= 4)
            {
                first = MemoryMarshal.Read<ulong>(bytes);
                last = MemoryMarshal.Read<ulong>(bytes[^8..]);
            }
            else if (n >= 2)
            {
                first = MemoryMarshal.Read<uint>(bytes);
                last = MemoryMarshal.Read<uint>(bytes[^4..]);
            }
            else
            {
                first = last = text[0];
            }
            ulong h = ((first * 0x9E3779B97F4A7C15ul) ^ last ^ (ulong)n) * 0xC2B2AE3D27D4EB4Ful;
            ref string? slot = ref keys[(int)(h >> (64 - KeyBits))];
            string? known = slot;
            if (known is not null && text.SequenceEqual(known))
            {
                return known;
            }
            return slot = new string(text);
        }
    }
}
