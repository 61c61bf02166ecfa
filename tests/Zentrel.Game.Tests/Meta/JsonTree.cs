/*
 * Walks two trees side by side, choosing the comparison by the kind of the first value. Kinds must
 * match, so the long 3 and the double 3.0 differ.
 */
namespace Zentrel.Game.Tests.Meta;

/// <summary>Deep equality of parsed JSON trees.</summary>
internal static class JsonTree
{
    public static bool Equal(object? a, object? b)
    {
        switch (a)
        {
            case null:
                return b is null;
            case Dictionary<string, object?> ma:
                if (b is not Dictionary<string, object?> mb || ma.Count != mb.Count)
                {
                    return false;
                }
                // Key order counts too. SequenceEqual runs first, so the lookup in mb cannot miss
                // a key.
                return ma.Keys.SequenceEqual(mb.Keys) && ma.All(p => Equal(p.Value, mb[p.Key]));
            case List<object?> la:
                return b is List<object?> lb && la.Count == lb.Count && la.Zip(lb).All(p => Equal(p.First, p.Second));
            case double da:
                // Comparing bits tells -0.0 from 0.0.
                return b is double db && BitConverter.DoubleToInt64Bits(da) == BitConverter.DoubleToInt64Bits(db);
            default:
                return a.Equals(b);
        }
    }
}
