using Zentrel.Game.Content.Levels;
using Zentrel.LevelTool.Fidelity;
using Zentrel.LevelTool.Generator;
using Zentrel.LevelTool.Solver;

namespace Zentrel.LevelTool.Catalogue;

/// <summary>
/// Generates the levels that follow the hand-made ones, deterministic for a seed. Each level's place sets its
/// targets: pins grow over the catalogue from about a dozen to about 120 and colours from 3 to 12, rising
/// through each block of ten, a harder level (more pins and colours, a harder spawner) at the block's end and
/// a breather after it. A made level is kept only when the search proves it winnable within its budget;
/// otherwise the place is tried again with another seed (and, after a few tries, another kind). Within a
/// block the levels are then ordered by their measured hardness, the hard one last; a level that measures as
/// hard as its block's end is made again, softer, so the end is the block's hardest.
/// </summary>
public static class CatalogueGenerator
{
    /// <summary>Levels made by hand that come first in the catalogue.</summary>
    public const int HandMade = 10;

    /// <summary>Levels in a block of the curve.</summary>
    public const int Block = 10;

    private static readonly string[] Adjectives =
    [
        "Sunny", "Little", "Happy", "Cosy", "Brave", "Sleepy", "Lucky", "Merry", "Quiet", "Busy", "Tiny", "Grand",
        "Jolly", "Gentle", "Swift", "Rusty", "Shiny", "Windy", "Snowy", "Misty", "Golden", "Silver", "Lazy", "Proud",
    ];

    /// <summary>
    /// States a made level's search may open. Lower than the validator's budget: a level the generator could
    /// not decide is thrown away anyway, and a shipped level is decided again by the validator.
    /// </summary>
    public const int GenerationBudget = 150_000;

    /// <summary>One generated level with its measurement.</summary>
    public sealed record Made(int Place, LevelFile Level, LevelMeasure Measure, bool BlockEnd);

    /// <summary>
    /// Makes <paramref name="count"/> levels for catalogue places <see cref="HandMade"/> on, ordered and named;
    /// places are made side by side on the machine's cores.
    /// </summary>
    public static List<Made> Generate(int seed, int count, int budget = GenerationBudget)
    {
        var made = new Made?[count];
        // The levels inside each block first; then each block's hard end, made to be harder than all of them.
        Parallel.For(0, count, k => made[k] = Targets(k, count).BlockEnd ? null : MakePlace(seed, k, count, budget, -1));
        Parallel.For(0, count, k =>
        {
            if (Targets(k, count).BlockEnd)
            {
                int start = k - k % Block;
                double hardest = made[start..k].Where(m => m is not null).Select(m => m!.Measure.Hardness).DefaultIfEmpty(0).Max();
                made[k] = MakePlace(seed, k, count, budget, hardest);
            }
        });
        // Near the top of the scale a block's end does not always beat the rest of its block; the levels that
        // measure as hard as the end are then made again, softer, so that every block ends on its hardest level.
        Parallel.For(0, count, k =>
        {
            var end = made[Math.Min(count, k - k % Block + Block) - 1];
            var m = made[k];
            if (m is not null && !m.BlockEnd && end is not null && end.BlockEnd && m.Measure.Hardness > end.Measure.Hardness - EndMargin)
            {
                made[k] = MakeSofter(seed, k, count, budget, end.Measure.Hardness - EndMargin) ?? m;
            }
        });
        var result = new List<Made>();
        for (int start = 0; start < count; start += Block)
        {
            int end = Math.Min(count, start + Block);
            var block = made[start..end].Where(m => m is not null).Select(m => m!).ToList();
            var ordered = block.Where(m => !m.BlockEnd).OrderBy(m => m.Measure.Hardness).ThenBy(m => m.Place)
                .Concat(block.Where(m => m.BlockEnd)).ToList();
            result.AddRange(ordered);
        }
        // Names and file names follow the final order.
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < result.Count; i++)
        {
            var m = result[i];
            int index = HandMade + i + 1;
            string noun = m.Level.DisplayName;
            int pick = (int)((uint)(index * 5 + seed) % Adjectives.Length);
            string adjective = Adjectives[pick];
            // Every name is used once: the next adjective is taken while the name is already in the catalogue.
            for (int step = 1; step < Adjectives.Length && !names.Add($"{adjective} {noun}"); step++)
            {
                adjective = Adjectives[(pick + step) % Adjectives.Length];
            }
            string display = $"{adjective} {noun}";
            string file = $"{index:000}_{adjective.ToLowerInvariant()}_{noun.ToLowerInvariant()}.json";
            string model = $"{m.Level.ModelName}{index:000}";
            result[i] = m with { Level = m.Level with { FileName = file, DisplayName = display, ModelName = model } };
        }
        return result;
    }

    /// <summary>Targets of a generated place k of n: pins, colours, the spawner's difficulty, whether it ends its block.</summary>
    public static (int Pins, int Colours, int Difficulty, bool BlockEnd) Targets(int k, int n)
    {
        double g = n <= 1 ? 0 : (double)k / (n - 1);
        int j = (HandMade + k) % Block;
        double basePins = 15 + 90 * g;
        double factor = j == 0 ? 0.65 : j == Block - 1 ? 1.2 : 0.8 + 0.045 * (j - 1);
        int pins = Math.Clamp((int)Math.Round(basePins * factor / 3) * 3, 9, 126);
        int colours = (int)Math.Round(5 + 6 * g) + (j == 0 ? -1 : j == Block - 1 ? 2 : 0);
        colours = Math.Clamp(colours, 3, Math.Min(12, pins / 3));
        int tier = 2 + (int)Math.Floor(g * 2.99) + (j >= 6 ? 1 : 0);
        int difficulty = j == Block - 1 ? (g < 0.5 ? 5 : 6) : j == 0 ? Math.Max(1, tier - 1) : Math.Min(4, tier);
        return (pins, colours, difficulty, j == Block - 1);
    }

    // Tries per place before it is left empty.
    private const int Attempts = 48;

    /// <summary>How much softer than its block's end every other level of the block measures at least.</summary>
    public const double EndMargin = 0.02;

    // How far below its cap a softened level may measure and still be taken at once: the block keeps most of
    // its climb instead of dropping to a breather.
    private const double SoftWindow = 0.12;

    // A softer level for place k, measuring below a hardness: tries on seeds of their own, with fewer colours
    // as they go, then a gentler spawner, then fewer pins. The first try just below the cap is taken, else the
    // hardest try below it, else the softest winnable try.
    private static Made? MakeSofter(int seed, int k, int n, int budget, double below)
    {
        var (pins, colours, difficulty, _) = Targets(k, n);
        int kinds = ModelKinds.All.Count;
        Made? under = null;
        Made? softest = null;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            int kind = (k * 7 + seed + attempt / 4) % kinds;
            int levelSeed = (int)((uint)(seed * 1_000_003 + k * 7_919 + (Attempts + attempt) * 104_729) & 0x7fffffff);
            var (stem, noun, _, _) = ModelKinds.All[kind];
            int tryColours = Math.Max(3, colours - attempt / 6);
            int tryDifficulty = attempt >= 12 ? Math.Max(1, difficulty - 1) : difficulty;
            int tryPins = attempt < Attempts / 2 ? pins : Math.Max(9, pins - 3 * ((attempt - Attempts / 2) / 2));
            var made = TryMake(k, kind, levelSeed, tryPins, tryColours, tryDifficulty, noun, stem, budget, blockEnd: false);
            if (made is null)
            {
                continue;
            }
            double hardness = made.Measure.Hardness;
            if (hardness < below && hardness >= below - SoftWindow)
            {
                return made;
            }
            if (hardness < below && (under is null || hardness > under.Measure.Hardness))
            {
                under = made;
            }
            if (softest is null || hardness < softest.Measure.Hardness)
            {
                softest = made;
            }
        }
        return under ?? softest;
    }

    // One try at a place: a level that parses, passes the geometry checks and is proven winnable, measured.
    private static Made? TryMake(int k, int kind, int levelSeed, int pins, int colours, int difficulty, string noun, string stem, int budget, bool blockEnd)
    {
        var level = LevelGenerator.Build(kind, levelSeed, pins, colours, difficulty, "generated.json", noun, stem);
        if (level is null)
        {
            return null;
        }
        var pf = LevelParser.Parse("generated.json", LevelGenerator.ToJson(level), out _);
        var gf = new ModelGeometry(level).Check();
        if (pf.Count > 0 || gf.Count > 0 || ModelFidelity.Check(level, ModelKinds.All[kind].Required).Count > 0)
        {
            return null;
        }
        var measure = LevelMeasure.Of(level, budget);
        return measure.Outcome == SolveOutcome.Winnable ? new Made(k, level, measure, blockEnd) : null;
    }

    // A place's level. With a hardness to beat (a block's end), tries go on with more colours until one beats
    // it, and the hardest winnable one is kept when none does.
    private static Made? MakePlace(int seed, int k, int n, int budget, double beat)
    {
        var (pins, colours, difficulty, blockEnd) = Targets(k, n);
        int kinds = ModelKinds.All.Count;
        Made? best = null;
        for (int attempt = 0; attempt < (beat >= 0 ? 2 * Attempts : Attempts); attempt++)
        {
            int kind = (k * 7 + seed + attempt / 4) % kinds;
            int levelSeed = (int)((uint)(seed * 1_000_003 + k * 7_919 + attempt * 104_729) & 0x7fffffff);
            var (stem, noun, _, _) = ModelKinds.All[kind];
            // Later tries ease the colours, so a place that is hard to fill still gets a winnable level. A block's
            // end adds colours; when that has not beaten the block, it tries more pins with fewer colours (at the
            // top of the scale a crowded board is often easier for the bots, or not winnable at all).
            int tryColours = beat < 0 ? Math.Max(3, colours - Math.Max(0, attempt - 8) / 4)
                : attempt < Attempts ? Math.Min(12, colours + attempt / 6)
                : Math.Max(3, Math.Min(12, colours) - 1 - (attempt - Attempts) / 8);
            int tryPins = beat >= 0 ? (attempt < Attempts ? pins : Math.Min(126, (int)Math.Round(pins * 1.1 / 3) * 3))
                : attempt < Attempts / 2 ? pins : Math.Max(9, pins - 3 * ((attempt - Attempts / 2) / 2));
            var made = TryMake(k, kind, levelSeed, tryPins, tryColours, difficulty, noun, stem, budget, blockEnd);
            if (made is null)
            {
                continue;
            }
            if (made.Measure.Hardness > beat)
            {
                return made;
            }
            if (best is null || made.Measure.Hardness > best.Measure.Hardness)
            {
                best = made;
            }
        }
        return best;
    }
}
