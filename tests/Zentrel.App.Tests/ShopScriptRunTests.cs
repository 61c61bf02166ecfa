namespace Zentrel.App.Tests;

/// <summary>
/// The real app, headless, buying coins and redeeming a gift code through the local SDK with the scripts shipped in
/// docs/scripts; each pair of runs shares one fresh data folder, so the second run is the same player coming back.
/// </summary>
public sealed class ShopScriptRunTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "zentrel-shop-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_coin_pack_bought_on_the_payment_sheet_is_there_in_the_next_run_and_granted_once()
    {
        var run1 = Headless("buy_coins.txt");
        Assert.True(run1.ExitCode == 0, run1.Output);
        Assert.StartsWith("summary: state=Home level=0 coins=800 ", run1.Summary);
        Assert.Contains("[Purchase] verified zentrel.coins.small granted=True foreground=True", run1.Output);

        var run2 = Headless("check_coins.txt");
        Assert.True(run2.ExitCode == 0, run2.Output);
        Assert.StartsWith("summary: state=Home level=0 coins=800 ", run2.Summary);
        Assert.DoesNotContain("granted=True", run2.Output);

        string save = File.ReadAllText(Path.Combine(data, "zentrel_save.json"));
        Assert.Contains("\"pendingPurchases\":[]", save);
        Assert.Matches("\"grantedTransactions\":\\[\"[^\"]+\"\\]", save);
    }

    [Fact]
    public void A_gift_code_raises_the_coins_once_and_the_same_code_again_is_refused()
    {
        var run1 = Headless("redeem_welcome.txt");
        Assert.True(run1.ExitCode == 0, run1.Output);
        Assert.StartsWith("summary: state=Home level=0 coins=600 ", run1.Summary);

        var run2 = Headless("redeem_welcome_again.txt");
        Assert.True(run2.ExitCode == 0, run2.Output);
        Assert.StartsWith("summary: state=Home level=0 coins=600 ", run2.Summary);
        Assert.Contains("[Redeem] result ok=False code=SERVER_REJECTED", run2.Output);
    }

    private AppRunResult Headless(string scriptName) =>
        AppProcess.Headless(TimeSpan.FromSeconds(120), "--script", Path.Combine(AppContext.BaseDirectory, "scripts", scriptName), "--data-dir", data);
}
