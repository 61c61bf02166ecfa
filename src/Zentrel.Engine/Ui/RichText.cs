/*
 * Turns a string into a flat list of styled characters in one left-to-right pass. Parse runs the
 * scan: at a '<' it offers the bracketed text to TryTag, which updates the current style, and
 * every character it emits goes through Make, which stamps that style on it. The style lives in
 * the caller's two stacks and in three locals passed by reference. Parse clears the stacks and the
 * list first, so they can be reused from call to call but not shared by overlapping ones. TryColor
 * keeps no state and works on its own.
 */
using System.Globalization;
using System.Text;

namespace Zentrel.Engine.Ui;

/// <summary>
/// Turns a label's text into styled characters. Tags: &lt;color=#RRGGBB&gt; / #RRGGBBAA / #RGB / #RGBA or a
/// colour name, with &lt;/color&gt;; &lt;b&gt; &lt;/b&gt;; &lt;size=N&gt; (units), &lt;size=N%&gt;, &lt;/size&gt;;
/// &lt;br&gt;. Anything else between angle brackets, or a tag with a bad value, is shown as it is.
/// </summary>
internal static class RichText
{
    private const int MaxTagLength = 64;
    /// <summary>
    /// Limits the colour and size stacks separately. Bold is only a counter and has no limit.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>
    /// Tags need no closing: a style left open runs to the end of the text, and nothing carries
    /// over to the next call.
    /// </summary>
    public static void Parse(string text, bool rich, bool baseBold, List<StyledChar> output, Stack<Color> colors, Stack<(float Abs, float Factor)> sizes)
    {
        output.Clear();
        colors.Clear();
        sizes.Clear();
        int boldDepth = 0;
        float absSize = 0f, factor = 1f;
        for (int i = 0; i < text.Length;)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // When this fails the style is unchanged, and the '<' falls through to be emitted
                // as an ordinary character. The scan then resumes one character later, so a valid
                // tag that starts before the same '>' is still found.
                if (close > i && close - i - 1 <= MaxTagLength && TryTag(text.AsSpan(i + 1, close - i - 1), colors, sizes, ref boldDepth, ref absSize, ref factor, out bool lineBreak))
                {
                    if (lineBreak)
                    {
                        output.Add(Make('\n', i, colors, boldDepth > 0 || baseBold, absSize, factor));
                    }
                    i = close + 1;
                    continue;
                }
            }
            int cp;
            int len;
            // A surrogate pair becomes one entry and advances the index by two, so list positions
            // and string positions can differ; SourceIndex keeps the link. An unpaired surrogate
            // is emitted with its own value.
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                len = 2;
            }
            else
            {
                cp = ch;
                len = 1;
            }
            // Dropped so that "\r\n" gives a single line break.
            if (cp == '\r')
            {
                i += len;
                continue;
            }
            if (cp == '\t')
            {
                cp = ' ';
            }
            output.Add(Make(cp, i, colors, boldDepth > 0 || baseBold, absSize, factor));
            i += len;
        }
    }

    /// <summary>
    /// HasOwnColor tells an explicit white tag from no colour tag at all, since both store white.
    /// </summary>
    private static StyledChar Make(int cp, int index, Stack<Color> colors, bool bold, float absSize, float factor) => new()
    {
        Codepoint = cp,
        SourceIndex = index,
        HasOwnColor = colors.Count > 0,
        Color = colors.Count > 0 ? colors.Peek() : Color.White,
        Bold = bold,
        AbsoluteSize = absSize,
        SizeFactor = factor,
    };

    /// <summary>
    /// Returns true when the tag is consumed and hidden. All checks come before any change to the
    /// style, so a false result leaves it untouched. A closing tag with nothing open is still
    /// consumed.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<(float, float)> sizes, ref int boldDepth, ref float absSize, ref float factor, out bool lineBreak)
    {
        lineBreak = false;
        tag = tag.Trim();
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            boldDepth++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            // Stopping at zero keeps a stray closing tag from cancelling a later opening one.
            if (boldDepth > 0)
            {
                boldDepth--;
            }
            return true;
        }
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            lineBreak = true;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count > 0)
            {
                colors.Pop();
            }
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count > 0)
            {
                (absSize, factor) = sizes.Pop();
            }
            return true;
        }
        if (StartsWithKey(tag, "color", out var colorValue))
        {
            if (colors.Count >= MaxDepth || !TryColor(Unquote(colorValue), out var c))
            {
                return false;
            }
            colors.Push(c);
            return true;
        }
        if (StartsWithKey(tag, "size", out var sizeValue))
        {
            sizeValue = Unquote(sizeValue);
            if (sizes.Count >= MaxDepth || sizeValue.IsEmpty)
            {
                return false;
            }
            bool percent = sizeValue[^1] == '%';
            if (percent)
            {
                sizeValue = sizeValue[..^1];
            }
            // The negated comparison also rejects NaN, which "v <= 0" would let through.
            if (!float.TryParse(sizeValue, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v > 0f) || float.IsInfinity(v))
            {
                return false;
            }
            // Saves the outer pair before changing it, so the closing tag restores both values.
            sizes.Push((absSize, factor));
            if (percent)
            {
                // A percentage scales the absolute size if one is set, otherwise the factor: 50%
                // inside size=40 gives 20, while 50% inside 150% gives a factor of 0.75.
                if (absSize > 0f)
                {
                    absSize *= v / 100f;
                }
                else
                {
                    factor *= v / 100f;
                }
            }
            else
            {
                // The factor stays as it was: size=40 inside 50% yields an absolute size of 40
                // with a factor of 0.5.
                absSize = v;
            }
            return true;
        }
        return false;
    }

    /// <summary>
    /// Only spaces may stand between key and '=', so "colors=red" does not match "color". An empty
    /// value still returns true; the callers reject it.
    /// </summary>
    private static bool StartsWithKey(ReadOnlySpan<char> tag, string key, out ReadOnlySpan<char> value)
    {
        value = default;
        if (tag.Length <= key.Length || !tag.StartsWith(key, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        var rest = tag[key.Length..].TrimStart();
        if (rest.IsEmpty || rest[0] != '=')
        {
            return false;
        }
        value = rest[1..].Trim();
        return true;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // The length check keeps a lone quote from counting as both ends.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0])
        {
            return v[1..^1];
        }
        return v;
    }

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA", "#RGB", "#RGBA" or a common colour name.</summary>
    public static bool TryColor(ReadOnlySpan<char> v, out Color color)
    {
        color = default;
        if (v.IsEmpty)
        {
            return false;
        }
        if (v[0] == '#')
        {
            var hex = v[1..];
            // Doubles each digit of the short form: F80 becomes FF8800.
            if (hex.Length is 3 or 4)
            {
                Span<char> longForm = stackalloc char[8];
                for (int i = 0; i < hex.Length; i++)
                {
                    longForm[i * 2] = hex[i];
                    longForm[i * 2 + 1] = hex[i];
                }
                hex = longForm[..(hex.Length * 2)].ToString();
            }
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint x))
            {
                return false;
            }
            if (hex.Length == 6)
            {
                // Without an alpha pair the colour is opaque: FF8800 becomes FF8800FF, matching
                // the red, green, blue, alpha byte order read below.
                x = (x << 8) | 0xFF;
            }
            color = Color.FromBytes((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        var sb = new StringBuilder(v.Length);
        sb.Append(v);
        switch (sb.ToString().ToLowerInvariant())
        {
            case "white": color = Color.White; return true;
            case "black": color = Color.Black; return true;
            case "red": color = Color.Red; return true;
            case "green": color = Color.Green; return true;
            case "blue": color = Color.Blue; return true;
            case "yellow": color = Color.Yellow; return true;
            case "orange": color = new Color(1f, 0.5f, 0f); return true;
            case "purple": color = new Color(0.63f, 0.13f, 0.94f); return true;
            default: return false;
        }
    }
}
