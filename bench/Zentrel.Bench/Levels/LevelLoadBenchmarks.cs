/*
 * Times reading a generated JSON model and building it, as two separate benchmarks. Setup writes
 * the text with Towers and parses it once, so a rejected text stops the run before anything is
 * measured; Parse then works from the text and Build from the parsed level.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Zentrel.Game.Content.Levels;

namespace Zentrel.Bench.Levels;

/// <summary>
/// Reading and building a model of about 2,000 parts (the format's limit) with 93 pins, its parts in towers of
/// 1, 8 or 64 (the deepest nesting allowed). The cost must follow the part count, not the depth of the chains.
/// </summary>
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class LevelLoadBenchmarks
{
    private string json = "";
    private LevelFile level = null!;

    [Params(1, 8, 64)]
    public int Depth { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // 1984 divides evenly by each Depth, giving 1984, 248 or 31 towers, so the part count
        // stays the same and only the nesting changes.
        json = Towers(1984 / Depth, Depth);
        if (!LevelParser.TryParse("bench.json", json, out var read, out string error))
        {
            throw new InvalidOperationException(error);
        }
        level = read!;
    }

    [Benchmark]
    public LevelFile? Parse()
    {
        LevelParser.Parse("bench.json", json, out var read);
        return read;
    }

    [Benchmark]
    public object Build() => PuzzleModelBuilder.Build(level);

    private static string Towers(int chains, int depth)
    {
        var sb = new StringBuilder("{\"name\":\"Bench\",\"difficulty\":1,\"rewardCoins\":1,\"model\":\"Bench\",\"parts\":[");
        for (int c = 0; c < chains; c++)
        {
            for (int d = 0; d < depth; d++)
            {
                // The sum is 0 only for the first part of the first tower, the one part with no
                // comma before it.
                sb.Append(c + d == 0 ? "" : ",");
                sb.Append(CultureInfo.InvariantCulture, $"{{\"name\":\"T{c}_{d}\",\"shape\":\"box\",\"size\":[1,1,1],\"color\":\"cream\",");
                // Only a tower's bottom part has its own place along x; each higher one sits 1
                // above the parent written just before it.
                sb.Append(d == 0 ? string.Create(CultureInfo.InvariantCulture, $"\"position\":[{c * 1.5},0,0]}}") : $"\"position\":[0,1,0],\"parent\":\"T{c}_{d - 1}\"}}");
            }
        }
        sb.Append("],\"pins\":[");
        for (int p = 0; p < 93; p++)
        {
            // Three pins go on each tower's top part, so 93 pins use 31 towers, which is all of
            // them at Depth 64.
            int c = p / 3 % chains;
            sb.Append(p == 0 ? "" : ",");
            sb.Append(CultureInfo.InvariantCulture, $"{{\"part\":\"T{c}_{depth - 1}\",\"color\":\"Red\",\"position\":[{(p % 3 - 1) * 0.3},0.5,0],\"pull\":[0,1,0]}}");
        }
        return sb.Append("]}").ToString();
    }
}
