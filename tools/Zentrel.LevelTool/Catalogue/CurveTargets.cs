using System.Globalization;

namespace Zentrel.LevelTool.Catalogue;

/// <summary>
/// The shape the catalogue's curve must have, read off the look-around model's win shares in catalogue order:
/// it wins every level from some view; each block's end (every tenth level) it wins from 20 to 50% of the
/// views; after the first 30 levels at most a fifth are ones it wins from every view; and every block is
/// harder than the one before (its mean share lower), through the last.
/// </summary>
public static class CurveTargets
{
    public const double EndLow = 0.2;
    public const double EndHigh = 0.5;
    public const int FreeLevels = 30;
    public const double MaxAlwaysWon = 0.2;

    /// <summary>One target: what it asks, whether it holds, and where it does not.</summary>
    public sealed record Target(string Rule, bool Met, IReadOnlyList<string> Misses);

    /// <summary>Each block's mean share, for blocks of ten from the first level.</summary>
    public static List<double> BlockMeans(IReadOnlyList<double> shares)
    {
        var means = new List<double>();
        for (int start = 0; start < shares.Count; start += CatalogueGenerator.Block)
        {
            means.Add(shares.Skip(start).Take(CatalogueGenerator.Block).Average());
        }
        return means;
    }

    /// <summary>
    /// The four targets for the look-around model's shares in catalogue order. The ends of the first
    /// <paramref name="keptBlocks"/> blocks (levels made by hand and kept as they are) are not held to the band.
    /// </summary>
    public static List<Target> Check(IReadOnlyList<double> shares, int keptBlocks = 0)
    {
        var never = new List<string>();
        var ends = new List<string>();
        for (int i = 0; i < shares.Count; i++)
        {
            if (shares[i] <= 0)
            {
                never.Add(F($"level {i + 1} is never won"));
            }
            if ((i + 1) % CatalogueGenerator.Block == 0 && i >= keptBlocks * CatalogueGenerator.Block && (shares[i] < EndLow - 1e-9 || shares[i] > EndHigh + 1e-9))
            {
                ends.Add(F($"level {i + 1} is won from {shares[i]:P0}"));
            }
        }
        var late = shares.Skip(FreeLevels).ToList();
        int always = late.Count(s => s >= 1 - 1e-9);
        var alwaysMisses = late.Count > 0 && always > MaxAlwaysWon * late.Count
            ? new List<string> { F($"{always} of the {late.Count} levels after level {FreeLevels} are always won") }
            : new List<string>();
        var means = BlockMeans(shares);
        var rising = new List<string>();
        for (int b = 1; b < means.Count; b++)
        {
            if (means[b] >= means[b - 1] - 1e-9)
            {
                rising.Add(F($"block {b + 1} (mean {means[b]:0.000}) is not harder than block {b} ({means[b - 1]:0.000})"));
            }
        }
        return
        [
            new("every level is won from some view", never.Count == 0, never),
            new(F($"every block's end is won from {EndLow:P0} to {EndHigh:P0} of the views") + (keptBlocks > 0 ? F($" (after the {keptBlocks * CatalogueGenerator.Block} hand-made levels)") : ""), ends.Count == 0, ends),
            new(F($"after level {FreeLevels} at most {MaxAlwaysWon:P0} of the levels are always won ({always} of {late.Count})"), alwaysMisses.Count == 0, alwaysMisses),
            new("every block is harder than the one before", rising.Count == 0, rising),
        ];
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
