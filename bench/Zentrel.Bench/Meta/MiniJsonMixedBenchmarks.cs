using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Zentrel.Game.Meta;

namespace Zentrel.Bench.Meta;

/// <summary>
/// A payload, a save record and a small catalog parsed in turn. The reader remembers keys and sizes per place from
/// one text to the next; here those memories serve three shapes at once, as when different texts arrive together,
/// where the per-text benchmark parses one text over and over.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class MiniJsonMixedBenchmarks
{
    private string[] texts = Array.Empty<string>();

    [GlobalSetup]
    public void Setup()
    {
        texts = new[] { JsonSamples.Payload(), JsonSamples.SaveText(), JsonSamples.Catalog(3_000) };
        Console.WriteLine("// texts: " + string.Join(", ", texts.Select(t => t.Length + " chars")));
    }

    [Benchmark(Baseline = true)]
    public int JsonNodeParseEach()
    {
        int n = 0;
        foreach (var text in texts)
        {
            n += JsonNode.Parse(text) is null ? 0 : 1;
        }
        return n;
    }

    [Benchmark]
    public int MiniJsonParseEach()
    {
        int n = 0;
        foreach (var text in texts)
        {
            n += MiniJson.Parse(text) is null ? 0 : 1;
        }
        return n;
    }
}
