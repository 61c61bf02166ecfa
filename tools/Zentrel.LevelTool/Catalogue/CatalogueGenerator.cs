using Zentrel.Game.Content.Levels;
using Zentrel.LevelTool.Fidelity;
using Zentrel.LevelTool.Generator;
using Zentrel.LevelTool.Players;

namespace Zentrel.LevelTool.Catalogue;

/// <summary>
/// Generates the levels that follow the hand-made ones, deterministic for a seed, shaped by how the look-around
/// player model fares on them. Every level inside a block is made for a win share spread evenly from "always"
/// down to a little under a half over the catalogue; every block's end for a share from 20 to 50%. Each
/// place tries two kinds of its own, seeds, colours, pins and the spawner's difficulty, harder or easier as its last try came out,
/// and keeps the try nearest its aim that the search proves winnable and the model wins from some view. The
/// levels inside blocks are then dealt out easiest first, and the ends likewise, so every block is harder than
/// the one before; within a block the levels rise to its end, a kind met again within four levels moved on.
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

    // The easiest and hardest aim for the levels inside blocks, and the aims of block ends.
    private const double InnerEasiest = 0.97;
    private const double InnerHardest = 0.45;
    private const double EndEasiest = 0.45;
    private const double EndHardest = 0.25;

    // How near its aim a try must come to be taken at once.
    private const double Near = 0.015;

    private const int InnerAttempts = 32;
    private const int EndAttempts = 48;

    // Tries a place may go on making while none has been kept (for a block's end, none inside its band).
    private const int LastAttempts = 96;
    private const int LastEndAttempts = 200;

    /// <summary>One generated level with its measurement and the aim it was made for.</summary>
    public sealed record Made(int Place, LevelFile Level, LevelPlay Play, bool BlockEnd, double Aim);

    /// <summary>
    /// Makes <paramref name="count"/> levels for catalogue places <see cref="HandMade"/> on, ordered and named;
    /// places are made side by side on the machine's cores. <paramref name="progress"/> hears of each place done.
    /// </summary>
    public static List<Made> Generate(int seed, int count, int budget = GenerationBudget, Action<int>? progress = null)
    {
        var ends = Enumerable.Range(0, count).Where(IsEnd).ToList();
        var inner = Enumerable.Range(0, count).Where(k => !IsEnd(k)).ToList();
        var made = new Made?[count];
        int done = 0;
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, k =>
        {
            bool end = IsEnd(k);
            var list = end ? ends : inner;
            int q = list.IndexOf(k);
            double g = list.Count <= 1 ? 0 : (double)q / (list.Count - 1);
            double aim = end ? EndEasiest + (EndHardest - EndEasiest) * g : InnerEasiest + (InnerHardest - InnerEasiest) * g;
            made[k] = MakePlace(seed, k, count, budget, aim, end);
            progress?.Invoke(Interlocked.Increment(ref done));
        });
        // An end that never came inside its band goes among the inner levels, and the inner level nearest the
        // band's middle takes its place.
        var endPool = ends.Select(k => made[k]).Where(m => m is not null && InBand(m.Play.LookAround)).Select(m => m!).ToList();
        var innerPool = inner.Select(k => made[k]).Concat(ends.Select(k => made[k])).Where(m => m is not null && !endPool.Contains(m)).Select(m => m!).ToList();
        while (endPool.Count < ends.Count && innerPool.Any(m => InBand(m.Play.LookAround)))
        {
            var moved = innerPool.Where(m => InBand(m.Play.LookAround))
                .OrderBy(m => Math.Abs(m.Play.LookAround - (CurveTargets.EndLow + CurveTargets.EndHigh) / 2)).ThenBy(m => m.Place).First();
            innerPool.Remove(moved);
            endPool.Add(moved);
        }
        // With no inner level inside the band left, the ends stay as they came.
        foreach (var m in innerPool.Where(m => m.BlockEnd).ToList())
        {
            if (endPool.Count >= ends.Count)
            {
                break;
            }
            innerPool.Remove(m);
            endPool.Add(m);
        }
        // Deal the levels out easiest first, inner places and ends each among their own; more pins first among equals.
        var order = new Made?[count];
        foreach (var (places, pool, isEnd) in new[] { (inner, innerPool, false), (ends, endPool, true) })
        {
            var sorted = pool.Select(m => m with { BlockEnd = isEnd })
                .OrderByDescending(m => m.Play.LookAround).ThenBy(m => m.Level.Pins.Count).ThenBy(m => m.Place).ToList();
            for (int i = 0; i < Math.Min(sorted.Count, places.Count); i++)
            {
                order[places[i]] = sorted[i];
            }
        }
        var result = order.Where(m => m is not null).Select(m => m!).ToList();
        BreakTies(result);
        SeparateKinds(result);
        return Name(result, seed);
    }

    /// <summary>Targets of a generated place k of n: pins, colours and the spawner's difficulty to start from, and whether it ends its block.</summary>
    public static (int Pins, int Colours, int Difficulty, bool BlockEnd) Targets(int k, int n)
    {
        double g = n <= 1 ? 0 : (double)k / (n - 1);
        bool end = IsEnd(k);
        int pins = (int)Math.Round((15 + 60 * g) * (end ? 1.15 : 1.0) / 3) * 3;
        int colours = Math.Clamp((int)Math.Round(4 + 5 * g) + (end ? 2 : 0), 3, Math.Min(12, pins / 3));
        int difficulty = Math.Clamp((int)Math.Round(2 + 3 * g) + (end ? 1 : 0), 1, 6);
        return (pins, colours, difficulty, end);
    }

    private static bool IsEnd(int k) => (HandMade + k + 1) % Block == 0;

    private static bool InBand(double share) => share >= CurveTargets.EndLow - 1e-9 && share <= CurveTargets.EndHigh + 1e-9;

    // A place's level: tries until one comes within reach of the aim, each try harder or easier than the last
    // as the last came out. The nearest winnable try is kept (for a block's end, the nearest inside its band).
    private static Made? MakePlace(int seed, int k, int n, int budget, double aim, bool end)
    {
        var (pins, colours, difficulty, _) = Targets(k, n);
        // Pins follow the catalogue's growth: a try may take a few fewer or more, never far off.
        int fewest = Math.Max(12, pins * 7 / 10 / 3 * 3), most = Math.Min(105, pins * (end ? 16 : 13) / 10 / 3 * 3);
        int kinds = ModelKinds.All.Count;
        Made? best = null;
        double bestMiss = double.MaxValue;
        var models = new PlayerModel[] { new LookAroundPlayer() };
        int attempts = end ? EndAttempts : InnerAttempts;
        bool kept = false;
        for (int attempt = 0; attempt < attempts || (!kept && attempt < (end ? LastEndAttempts : LastAttempts)); attempt++)
        {
            // Two kinds per place, far apart in the list, so every kind comes about as often; a place neither can
            // fill goes on through the other kinds.
            int kind = attempt < attempts ? (k * 7 + seed + (attempt / 4 % 2) * (kinds / 2)) % kinds : (k * 7 + seed + attempt / 3) % kinds;
            int levelSeed = (int)((uint)(seed * 1_000_003 + k * 7_919 + attempt * 104_729) & 0x7fffffff);
            var made = TryMake(k, kind, levelSeed, pins, colours, difficulty, budget, end, aim, models);
            if (made is null)
            {
                // The model could not carry the pins: fewer next time.
                pins = Math.Max(fewest, pins - 3);
                continue;
            }
            double share = made.Play.LookAround;
            // Past the opening levels a level won from every view counts as further off than it looks.
            double miss = Math.Abs(share - aim) + (share >= 1 && aim < 1 ? Near : 0);
            bool inBand = !end || InBand(share);
            if (share > 0 && (inBand ? miss : miss + 1) < bestMiss)
            {
                best = made;
                bestMiss = inBand ? miss : miss + 1;
                kept = inBand;
            }
            if (share > 0 && inBand && miss <= Near)
            {
                break;
            }
            // Harder when it was won too often, easier when too seldom: colours each time, the spawner every other
            // try, pins every third; far off, two colours at once.
            int step = share > aim ? 1 : -1;
            if (step > 0 && colours >= Math.Min(12, pins / 3))
            {
                // As many colours as the pins allow: more pins make room for more.
                pins = Math.Min(Math.Max(fewest, most), pins + 6);
            }
            colours = Math.Clamp(colours + step * (Math.Abs(share - aim) > 0.25 ? 2 : 1), 3, Math.Min(12, pins / 3));
            if (attempt % 2 == 1)
            {
                difficulty = Math.Clamp(difficulty + step, 1, 6);
            }
            if (attempt % 3 == 2)
            {
                pins = Math.Clamp(pins + 3 * step, fewest, Math.Max(fewest, most));
            }
        }
        return best;
    }

    // One try: a level that parses, passes the geometry and model checks, is proven winnable, and is played.
    private static Made? TryMake(int k, int kind, int levelSeed, int pins, int colours, int difficulty, int budget, bool end, double aim, PlayerModel[] models)
    {
        var (stem, noun, required, _) = ModelKinds.All[kind];
        var level = LevelGenerator.Build(kind, levelSeed, pins, colours, difficulty, "generated.json", noun, stem);
        if (level is null)
        {
            return null;
        }
        var pf = LevelParser.Parse("generated.json", LevelGenerator.ToJson(level), out _);
        if (pf.Count > 0 || LevelStructure.Check(level).Count > 0 || ModelFidelity.Check(level, required).Count > 0)
        {
            return null;
        }
        var play = LevelPlay.Measure(HandMade + k + 1, level, models, budget);
        return play.Outcome == SolveOutcome.Winnable ? new Made(k, level, play, end, aim) : null;
    }

    // Dealt out easiest first, neighbouring blocks can still come out level (the same shares in both). Levels then
    // swap between blocks, inner with inner and end with end, wherever a swap brings the blocks nearer to each
    // falling below the one before, until none does. Each block's inner levels are put back easiest first.
    private static void BreakTies(List<Made> levels)
    {
        var blockOf = new int[levels.Count];
        int blocks = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            if (i > 0 && (HandMade + i) % Block == 0)
            {
                blocks++;
            }
            blockOf[i] = blocks;
        }
        blocks++;
        var sums = new double[blocks];
        var sizes = new int[blocks];
        for (int i = 0; i < levels.Count; i++)
        {
            sums[blockOf[i]] += levels[i].Play.LookAround;
            sizes[blockOf[i]]++;
        }
        // How far the blocks are from each falling below the one before: each block level with or above its
        // predecessor counts by how much, and the earlier it stands the more, so a swap that only moves a tie on
        // toward a block with room to spare still counts as progress.
        double Level(double[] s)
        {
            double total = 0;
            for (int b = 1; b < blocks; b++)
            {
                double rise = s[b] / sizes[b] - s[b - 1] / sizes[b - 1];
                if (rise >= -1e-9)
                {
                    total += (Math.Max(0, rise) + 1e-6) * (blocks - b);
                }
            }
            return total;
        }
        double level = Level(sums);
        for (int round = 0; round < 50 && level > 0; round++)
        {
            bool improved = false;
            for (int i = 0; i < levels.Count && level > 0; i++)
            {
                for (int j = i + 1; j < levels.Count && level > 0; j++)
                {
                    double di = levels[i].Play.LookAround, dj = levels[j].Play.LookAround;
                    if (blockOf[i] == blockOf[j] || levels[i].BlockEnd != levels[j].BlockEnd || Math.Abs(di - dj) < 1e-9)
                    {
                        continue;
                    }
                    sums[blockOf[i]] += dj - di;
                    sums[blockOf[j]] += di - dj;
                    double after = Level(sums);
                    if (after < level - 1e-12)
                    {
                        (levels[i], levels[j]) = (levels[j], levels[i]);
                        level = after;
                        improved = true;
                    }
                    else
                    {
                        sums[blockOf[i]] -= dj - di;
                        sums[blockOf[j]] -= di - dj;
                    }
                }
            }
            if (!improved)
            {
                break;
            }
        }
        for (int b = 0; b < blocks; b++)
        {
            var inner = Enumerable.Range(0, levels.Count).Where(i => blockOf[i] == b && !levels[i].BlockEnd).ToList();
            var sorted = inner.Select(i => levels[i]).OrderByDescending(m => m.Play.LookAround).ThenBy(m => m.Level.Pins.Count).ThenBy(m => m.Place).ToList();
            for (int k = 0; k < inner.Count; k++)
            {
                levels[inner[k]] = sorted[k];
            }
        }
    }

    // Within each block, a level of a kind among the last few before it swaps with a later one of another kind,
    // so the same kind does not come back within a few levels.
    private static void SeparateKinds(List<Made> levels)
    {
        const int Apart = 4;
        bool Recent(int i, string kind)
        {
            for (int b = Math.Max(0, i - Apart + 1); b < i; b++)
            {
                if (levels[b].Level.ModelName == kind)
                {
                    return true;
                }
            }
            return false;
        }
        for (int i = 1; i < levels.Count; i++)
        {
            if (levels[i].BlockEnd || !Recent(i, levels[i].Level.ModelName))
            {
                continue;
            }
            int blockEnd = i + (Block - 1 - (HandMade + i) % Block);
            for (int j = i + 1; j < Math.Min(levels.Count, blockEnd); j++)
            {
                if (!levels[j].BlockEnd && !Recent(i, levels[j].Level.ModelName))
                {
                    (levels[i], levels[j]) = (levels[j], levels[i]);
                    break;
                }
            }
        }
    }

    // Names and file names follow the final order; every name is used once.
    private static List<Made> Name(List<Made> result, int seed)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < result.Count; i++)
        {
            var m = result[i];
            int index = HandMade + i + 1;
            string noun = m.Level.DisplayName;
            int pick = (int)((uint)(index * 5 + seed) % Adjectives.Length);
            string adjective = Adjectives[pick];
            for (int step = 1; step < Adjectives.Length && !names.Add($"{adjective} {noun}"); step++)
            {
                adjective = Adjectives[(pick + step) % Adjectives.Length];
            }
            string display = $"{adjective} {noun}";
            string file = $"{index:000}_{adjective.ToLowerInvariant()}_{noun.ToLowerInvariant().Replace(' ', '_')}.json";
            string model = $"{m.Level.ModelName}{index:000}";
            result[i] = m with { Level = m.Level with { FileName = file, DisplayName = display, ModelName = model } };
        }
        return result;
    }
}
