namespace Zentrel.Engine.Ui;

/// <summary>One character of a label's text after rich-text tags were applied.</summary>
internal struct StyledChar
{
    public int Codepoint;
    public int SourceIndex;
    public Color Color;
    public bool HasOwnColor;
    public bool Bold;

    // A size tag in absolute units wins; otherwise the label's size times the factor.
    public float AbsoluteSize;
    public float SizeFactor;

    public readonly float SizeAt(float baseSize) => AbsoluteSize > 0f ? AbsoluteSize : baseSize * SizeFactor;
}
