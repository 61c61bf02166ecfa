using System.Globalization;

namespace Zentrel.LevelTool.Catalogue;

/// <summary>
/// The shape the catalogue's measured hardness must have, block by block of ten: each block ends on its
/// hardest level, the level after a block's end is a breather (softer than that end), and the generated
/// blocks rise up to their end.
/// </summary>
public static class CatalogueCurve
{
    /// <summary>
    /// What breaks the shape, one line each, for the hardness of every level in catalogue order; empty when it
    /// holds. The first <paramref name="handMade"/> levels are not held to rising (their order is their own).
    /// </summary>
    public static List<string> Faults(IReadOnlyList<double> hardness, int handMade = CatalogueGenerator.HandMade)
    {
        var faults = new List<string>();
        int block = CatalogueGenerator.Block;
        for (int start = 0; start + block <= hardness.Count; start += block)
        {
            int end = start + block - 1;
            string name = string.Create(CultureInfo.InvariantCulture, $"block {start / block + 1} ({start + 1}-{end + 1})");
            for (int i = start; i < end; i++)
            {
                if (hardness[i] >= hardness[end])
                {
                    faults.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{name} ends on {hardness[end]:0.000}, but level {i + 1} measures {hardness[i]:0.000}"));
                }
                if (start >= handMade && i > start && hardness[i] < hardness[i - 1])
                {
                    faults.Add(string.Create(CultureInfo.InvariantCulture,
                        $"{name} does not rise: level {i + 1} measures {hardness[i]:0.000} after {hardness[i - 1]:0.000}"));
                }
            }
            if (end + 1 < hardness.Count && hardness[end + 1] >= hardness[end])
            {
                faults.Add(string.Create(CultureInfo.InvariantCulture,
                    $"no breather after {name}: level {end + 2} measures {hardness[end + 1]:0.000}, its end {hardness[end]:0.000}"));
            }
        }
        return faults;
    }
}
