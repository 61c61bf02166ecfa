namespace Zentrel.GrantFuzz;

/// <summary>One step of a scenario: what it does and the number that picks its details.</summary>
public readonly record struct Step(StepKind Kind, int Arg)
{
    public override string ToString() => Kind + "(" + Arg + ")";

    /// <summary>Reads a step written by <see cref="ToString"/>.</summary>
    public static Step Parse(string text)
    {
        string t = text.Trim();
        int open = t.IndexOf('(');
        if (open <= 0 || !t.EndsWith(')') || !Enum.TryParse(t[..open], out StepKind kind)
            || !int.TryParse(t[(open + 1)..^1], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int arg))
        {
            throw new FormatException("not a step: '" + text + "' (expected Kind(number), e.g. Buy(3))");
        }
        return new Step(kind, arg);
    }
}
