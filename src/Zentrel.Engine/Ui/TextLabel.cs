using System.Numerics;

namespace Zentrel.Engine.Ui;

/// <summary>
/// A text label: a font, size, colour, alignment, bold, outline, character and line spacing, rich-text tags
/// (&lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;b&gt;, &lt;size=N&gt;), wrapping, overflow with or without an
/// ellipsis, a line limit and automatic sizing between a minimum and a maximum. It lays itself out from the
/// current <see cref="TextMeasurer"/> whenever the text, a setting or its rectangle changes.
/// Spacing values are in hundredths of the font size.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string text = "";
    private Font? font;
    private float fontSize = 36f;
    private float fontSizeMin = 18f;
    private float fontSizeMax = 72f;
    private bool autoSize;
    private TextAlignment alignment = TextAlignment.TopLeft;
    private bool bold;
    private Color outlineColor = Color.Black;
    private float outlineWidth;
    private float characterSpacing;
    private float lineSpacing;
    private bool richText = true;
    private bool wordWrapping = true;
    private TextOverflowMode overflow = TextOverflowMode.Overflow;
    private int maxVisibleLines;
    private Vector4 margins;

    // Layout cache: rebuilt when the content version, the rectangle size or the measurer changes.
    private int contentVersion = 1;
    private int parsedVersion;
    private int laidOutVersion;
    private Vector2 laidOutSize = new(float.NaN, float.NaN);
    private int laidOutMeasurer = -1;
    private List<StyledChar> chars = new();
    private Stack<Color> colorStack = new();
    private Stack<(float, float)> sizeStack = new();
    private TextLayout layout = new();
    private TextLayout scratch = new();
    private float fontSizeUsed;
    internal float scrollX;
    internal bool clipToRect;

    /// <summary>The text, with rich-text tags when <see cref="RichText"/> is on. Null is stored as empty.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                Touch();
            }
        }
    }

    /// <summary>The font asset (the text system's default font when not set).</summary>
    public Font Font
    {
        get => font ?? Font.Default;
        set { font = value; Touch(); }
    }

    /// <summary>The font size in canvas units (when not sizing itself automatically).</summary>
    public float FontSize
    {
        get => fontSize;
        set { fontSize = Positive(value, fontSize); Touch(); }
    }

    /// <summary>The smallest size automatic sizing may pick.</summary>
    public float FontSizeMin
    {
        get => fontSizeMin;
        set { fontSizeMin = Positive(value, fontSizeMin); Touch(); }
    }

    /// <summary>The largest size automatic sizing may pick.</summary>
    public float FontSizeMax
    {
        get => fontSizeMax;
        set { fontSizeMax = Positive(value, fontSizeMax); Touch(); }
    }

    /// <summary>Picks the largest size between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> at which the text fits.</summary>
    public bool AutoSize
    {
        get => autoSize;
        set { autoSize = value; Touch(); }
    }

    /// <summary>The size the last layout used (the automatic size when sizing itself).</summary>
    public float FontSizeUsed
    {
        get
        {
            EnsureLayout();
            return fontSizeUsed;
        }
    }

    /// <summary>Where the lines sit in the rectangle.</summary>
    public TextAlignment Alignment
    {
        get => alignment;
        set { alignment = value; Touch(); }
    }

    /// <summary>Bold face for the whole text (&lt;b&gt; tags add bold to parts).</summary>
    public bool Bold
    {
        get => bold;
        set { bold = value; Touch(); }
    }

    /// <summary>Colour of the outline around the glyphs.</summary>
    public Color OutlineColor
    {
        get => outlineColor;
        set => outlineColor = value;
    }

    /// <summary>Outline thickness, 0..1: the outline is <see cref="OutlineWidth"/> × 0.25 of each glyph's size wide; 0 draws none.</summary>
    public float OutlineWidth
    {
        get => outlineWidth;
        set => outlineWidth = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>The outline's thickness at the size the label is drawn, in canvas units.</summary>
    public float OutlineThickness => outlineWidth * 0.25f * FontSizeUsed;

    /// <summary>Extra space after each character, in hundredths of its size.</summary>
    public float CharacterSpacing
    {
        get => characterSpacing;
        set { characterSpacing = Finite(value); Touch(); }
    }

    /// <summary>Extra space between lines, in hundredths of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set { lineSpacing = Finite(value); Touch(); }
    }

    /// <summary>Reads rich-text tags; off shows them as text.</summary>
    public bool RichText
    {
        get => richText;
        set { richText = value; Touch(); }
    }

    /// <summary>Breaks lines at spaces (or inside a word that alone is too wide) to fit the width.</summary>
    public bool WordWrapping
    {
        get => wordWrapping;
        set { wordWrapping = value; Touch(); }
    }

    /// <summary>Text past the rectangle: drawn, cut with an ellipsis, or cut.</summary>
    public TextOverflowMode Overflow
    {
        get => overflow;
        set { overflow = value; Touch(); }
    }

    /// <summary>Most lines shown (0: no limit). Lines beyond are dropped; with an ellipsis the last shown line ends in one.</summary>
    public int MaxVisibleLines
    {
        get => maxVisibleLines;
        set { maxVisibleLines = Math.Max(0, value); Touch(); }
    }

    /// <summary>Inner margins: X left, Y top, Z right, W bottom, in canvas units.</summary>
    public Vector4 Margins
    {
        get => margins;
        set { margins = value; Touch(); }
    }

    /// <summary>The current layout (laid out again first when anything changed).</summary>
    public TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    /// <summary>True when the text did not fit and was cut.</summary>
    public bool IsTruncated => Layout.IsTruncated;

    /// <summary>Width the text needs on lines broken only at its line breaks, plus the margins.</summary>
    public float PreferredWidth => GetPreferredValues(float.PositiveInfinity, float.PositiveInfinity).X;

    /// <summary>Height the text needs at the rectangle's width (wrapping as set), plus the margins.</summary>
    public float PreferredHeight => GetPreferredValues(RectTransform.Size.X, float.PositiveInfinity).Y;

    /// <summary>
    /// The size the current text needs when given this width and height (wrapping as set, nothing cut), margins
    /// included. Uses <see cref="FontSize"/>, or <see cref="FontSizeMax"/> when sizing itself.
    /// </summary>
    public Vector2 GetPreferredValues(float width, float height) => GetPreferredValues(text, width, height);

    /// <summary>The size the given text would need (see <see cref="GetPreferredValues(float, float)"/>).</summary>
    public Vector2 GetPreferredValues(string? value, float width, float height)
    {
        var saved = text;
        bool other = !string.Equals(value ?? "", saved, StringComparison.Ordinal);
        if (other)
        {
            text = value ?? "";
            contentVersion++;
        }
        Parse();
        float w = float.IsInfinity(width) ? float.PositiveInfinity : MathF.Max(0f, width - margins.X - margins.Z);
        var settings = Settings(new UiRect(Vector2.Zero, new Vector2(w, float.PositiveInfinity)), limits: false);
        var fit = TextLayoutEngine.Run(chars, autoSize ? fontSizeMax : fontSize, settings, scratch);
        if (other)
        {
            text = saved;
            contentVersion++;
            parsedVersion = 0;
        }
        return new Vector2(fit.Width + margins.X + margins.Z, fit.Height + margins.Y + margins.W);
    }

    /// <summary>Lays the text out now (normally done on demand).</summary>
    public void ForceLayout()
    {
        laidOutVersion = 0;
        EnsureLayout();
    }

    private void EnsureLayout()
    {
        var size = owner?.Transform is RectTransform rt ? rt.Size : Vector2.Zero;
        if (laidOutVersion == contentVersion && laidOutSize == size && laidOutMeasurer == TextMeasurer.Version)
        {
            return;
        }
        Parse();
        var rect = owner?.Transform is RectTransform r ? r.Rect : new UiRect(Vector2.Zero, size);
        var area = new UiRect(
            new Vector2(rect.Min.X + margins.X, rect.Min.Y + margins.W),
            new Vector2(MathF.Max(0f, rect.Width - margins.X - margins.Z), MathF.Max(0f, rect.Height - margins.Y - margins.W)));
        float chosen = fontSize;
        if (autoSize)
        {
            chosen = PickAutoSize(area);
        }
        TextLayoutEngine.Run(chars, chosen, Settings(area, limits: true), layout);
        fontSizeUsed = chosen;
        laidOutVersion = contentVersion;
        laidOutSize = size;
        laidOutMeasurer = TextMeasurer.Version;
    }

    // The largest size on a 0.1 grid between min and max at which the text fits without cutting or breaking a word.
    private float PickAutoSize(UiRect area)
    {
        float lo = MathF.Min(fontSizeMin, fontSizeMax), hi = MathF.Max(fontSizeMin, fontSizeMax);
        var settings = Settings(area, limits: false);
        if (Fits(hi, area, settings))
        {
            return hi;
        }
        int kLo = (int)MathF.Ceiling(lo * 10f - 1e-3f), kHi = (int)MathF.Floor(hi * 10f + 1e-3f);
        if (kHi * 0.1f >= hi - 1e-4f)
        {
            kHi--;
        }
        if (kHi < kLo || !Fits(kLo / 10f, area, settings))
        {
            return lo;
        }
        while (kLo < kHi)
        {
            int mid = (kLo + kHi + 1) / 2;
            if (Fits(mid / 10f, area, settings))
            {
                kLo = mid;
            }
            else
            {
                kHi = mid - 1;
            }
        }
        return kLo / 10f;
    }

    private bool Fits(float size, UiRect area, in TextLayoutSettings settings)
    {
        var fit = TextLayoutEngine.Run(chars, size, settings, scratch);
        const float eps = 1e-3f;
        return !fit.BrokeWord
            && fit.Height <= area.Height + eps
            && (wordWrapping || fit.Width <= area.Width + eps)
            && (maxVisibleLines <= 0 || fit.Lines <= maxVisibleLines);
    }

    private TextLayoutSettings Settings(UiRect area, bool limits) => new()
    {
        Font = Font,
        CharacterSpacing = characterSpacing,
        LineSpacing = lineSpacing,
        Wrap = wordWrapping,
        Overflow = overflow,
        MaxLines = maxVisibleLines,
        Alignment = alignment,
        Area = area,
        ApplyLimits = limits,
    };

    private void Parse()
    {
        if (parsedVersion == contentVersion)
        {
            return;
        }
        Zentrel.Engine.Ui.RichText.Parse(text, richText, bold, chars, colorStack, sizeStack);
        parsedVersion = contentVersion;
    }

    private void Touch() => contentVersion++;

    private static float Positive(float v, float fallback) => v > 0f && !float.IsInfinity(v) ? v : fallback;

    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        chars = new List<StyledChar>();
        colorStack = new Stack<Color>();
        sizeStack = new Stack<(float, float)>();
        layout = new TextLayout();
        scratch = new TextLayout();
        parsedVersion = 0;
        laidOutVersion = 0;
        laidOutSize = new Vector2(float.NaN, float.NaN);
        scrollX = 0f;
    }
}
