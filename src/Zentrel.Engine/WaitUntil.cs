namespace Zentrel.Engine;

/// <summary>Yield from a routine to wait until the condition is true (checked once per frame).</summary>
public sealed class WaitUntil
{
    /// <summary>Waits for the condition.</summary>
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    /// <summary>The condition.</summary>
    public Func<bool> Condition { get; }
}
