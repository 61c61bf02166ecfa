using Zentrel.GrantFuzz;

namespace Zentrel.App.Tests;

/// <summary>
/// The app as a real process, buying coin packs from a script, SIGKILLed at random moments and started again on
/// the same data folder: the save always loads, never holds more than the server's books grant, and once a run
/// is left to finish it holds every verified order exactly once. The on-demand run of the tool kills 300 times.
/// </summary>
public sealed class BuyerKillTests
{
    [Fact]
    public void A_buyer_killed_at_random_moments_gets_every_verified_order_exactly_once()
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Zentrel.dll");
        string root = Path.Combine(Path.GetTempPath(), "zentrel-kills-test-" + Guid.NewGuid().ToString("N"));
        var report = new StringWriter();
        try
        {
            var summary = KillLoop.Run(app, kills: 12, seed: 5, root, report);

            Assert.True(summary.Kills == 12, "too few runs were killed: " + summary + "\n" + report);
            Assert.True(summary.VerifiedOrders > 0, "nothing was bought: " + summary + "\n" + report);
            Assert.True(summary.Clean, summary + "\n" + report);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
