using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Zentrel.Game.Meta;

namespace Zentrel.Bench.Meta;

/// <summary>MiniJson.Parse against System.Text.Json's JsonNode.Parse on the same texts (budget: at least as fast).</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class MiniJsonBenchmarks
{
    private string text = "";

    [Params("payload-300B", "save-3KB", "catalog-60KB")]
    public string Document { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        text = Document switch
        {
            "payload-300B" => JsonSamples.Payload(),
            "save-3KB" => JsonSamples.SaveText(),
            _ => JsonSamples.Catalog(),
        };
        Console.WriteLine($"// {Document}: {text.Length} chars");
    }

    [Benchmark(Baseline = true)]
    public JsonNode? JsonNodeParse() => JsonNode.Parse(text);

    [Benchmark]
    public object? MiniJsonParse() => MiniJson.Parse(text);

    // JsonNode.Parse builds an object's members only when they are first read; MiniJson builds the whole tree.
    // This reads every node once, for the comparison of equal work.
    [Benchmark]
    public int JsonNodeParseAndReadAll() => Touch(JsonNode.Parse(text));

    private static int Touch(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                int n = 0;
                foreach (var pair in o)
                {
                    n += pair.Key.Length + Touch(pair.Value);
                }
                return n;
            case JsonArray a:
                int m = 0;
                foreach (var item in a)
                {
                    m += Touch(item);
                }
                return m;
            case JsonValue v:
                return v.GetValueKind() == System.Text.Json.JsonValueKind.String ? v.GetValue<string>().Length : 1;
            default:
                return 0;
        }
    }
}
