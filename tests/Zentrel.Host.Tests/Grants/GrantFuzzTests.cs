using Zentrel.GrantFuzz;

namespace Zentrel.Host.Tests.Grants;

/// <summary>
/// A modest run of the randomized scenarios on every build: buys, payments, cancels, gift codes, log-outs, cloud
/// copies from another device, dropped and doubled SDK events, failing saves and process ends, each checked
/// against the local server's books. The on-demand run of the tool takes 10,000.
/// </summary>
public sealed class GrantFuzzTests
{
    [Fact]
    public void Seeded_scenarios_grant_every_verified_order_and_redemption_exactly_once()
    {
        string root = Path.Combine(Path.GetTempPath(), "zentrel-grantfuzz-test-" + Guid.NewGuid().ToString("N"));
        var report = new StringWriter();
        try
        {
            var summary = GrantFuzzer.Run(seed: 7, count: 120, root, report);

            Assert.Equal(120, summary.Scenarios);
            Assert.True(summary.Clean, summary + "\n" + report);
        }
        finally
        {
            ResetProcessStateAttribute.ResetAll();
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_step_list_reads_back_as_printed_and_a_bad_step_is_named()
    {
        var steps = GrantFuzzer.Generate(42);

        Assert.Equal(steps, string.Join(" ", steps).Split(' ').Select(Step.Parse).ToList());
        Assert.Equal(steps, GrantFuzzer.Generate(42));
        var error = Assert.Throws<FormatException>(() => Step.Parse("Buy(x)"));
        Assert.Contains("'Buy(x)'", error.Message, StringComparison.Ordinal);
    }
}
