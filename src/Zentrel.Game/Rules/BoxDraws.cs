namespace Zentrel.Game.Rules;

/// <summary>
/// The generator behind the spawner's random rule. Its whole state is one number (<see cref="State"/>), so a
/// position of play can carry it and a board put back to that position draws the same boxes again.
/// </summary>
public sealed class BoxDraws
{
    /// <summary>A generator started from a seed; the same seed draws the same numbers.</summary>
    public BoxDraws(ulong seed) => State = seed;

    /// <summary>A generator seeded from the process's shared one.</summary>
    public static BoxDraws Unseeded() => new((ulong)Random.Shared.NextInt64());

    /// <summary>Everything the next draws depend on.</summary>
    public ulong State { get; set; }

    /// <summary>A number from 0 to <paramref name="count"/> - 1; <paramref name="count"/> must be positive.</summary>
    public int Next(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        // One step of a 64-bit mix sequence; the high bits scaled to the range.
        ulong z = State += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(((z >> 32) * (ulong)count) >> 32);
    }
}
