using Zentrel.GrantFuzz;

namespace Zentrel.App.Tests;

/// <summary>
/// The app as a real process, buying coin packs or redeeming gift codes from a script, SIGKILLed at random moments
/// and started again on the same data folder: the save always loads, never holds more than the server's books grant,
/// and once a run is left to finish it holds every verified order and redemption exactly once, each redemption
/// confirmed to the server. The on-demand runs of the tool kill 300 times.
/// </summary>
public sealed class BuyerKillTests
{
    [Theory]
    [InlineData("buyer")]
    [InlineData("redeemer")]
    public void A_player_killed_at_random_moments_gets_every_grant_exactly_once(string who)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Zentrel.dll");
        string root = Path.Combine(Path.GetTempPath(), "zentrel-kills-test-" + Guid.NewGuid().ToString("N"));
        var report = new StringWriter();
        try
        {
            var summary = who == "buyer" ? KillLoop.Run(app, kills: 12, seed: 5, root, report) : RedeemKillLoop.Run(app, kills: 12, seed: 5, root, report);

            Assert.True(summary.Kills == 12, "too few runs were killed: " + summary + "\n" + report);
            Assert.True(summary.VerifiedOrders + summary.Redemptions > 0, "nothing was granted: " + summary + "\n" + report);
            Assert.True(summary.Clean, summary + "\n" + report);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
