namespace Zentrel.Engine;

/// <summary>Yield from a routine to wait while the condition holds (checked once per frame).</summary>
public sealed class WaitWhile
{
    /// <summary>Waits while the condition is true.</summary>
    public WaitWhile(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; }
}
