/*
 * Brings a data folder into the state where the local server's books hold a redemption but the
 * game's save lacks its coins, then checks that ordinary starts settle it. RedeemDroppedThenKill
 * and RedeemWithUnwritableSave reach that state in different ways, and both return only after
 * their app process has ended. The test then compares two records straight from disk: SavedCoins
 * reads the game's save, Finished the server's redemptions. Two fault-free runs on the same folder
 * follow, the first to grant and confirm, the second to show that nothing is granted twice.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Zentrel.App.Tests;

/// <summary>
/// The real app, headless: a gift code redeemed in one run whose answer never became a grant on disk (the answer
/// was lost and the app was killed, or the receipt could not be written) is granted by the next plain start, once,
/// and confirmed to the server, so it is not delivered again.
/// </summary>
public sealed class GiftCodeRecoveryRunTests : IDisposable
{
    /// <summary>
    /// Bounds a whole app run and also the polling loop that waits for the server's books.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private readonly string root = Path.Combine(Path.GetTempPath(), "zentrel-redeem-run-" + Guid.NewGuid().ToString("N"));

    public GiftCodeRecoveryRunTests()
    {
        Directory.CreateDirectory(Data);
    }

    private string Data => Path.Combine(root, "data");

    /// <summary>
    /// Looked up anew on each use, since the file appears only during a run. Single throws unless
    /// exactly one account has redemptions, and a missing server folder throws as well;
    /// RedemptionOnBooks turns both into false.
    /// </summary>
    private string Redemptions => Directory.GetFiles(Path.Combine(Data, "tarnix_local_server"), "redemptions.json", SearchOption.AllDirectories).Single();

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The test compares the first text literally, and any other value takes the unwritable-save
    /// path, so change both places together.
    /// </summary>
    public static TheoryData<string> LostAnswers => new() { "answer dropped, app killed", "receipt not writable" };

    [Theory]
    [MemberData(nameof(LostAnswers))]
    public void A_redemption_whose_grant_did_not_reach_the_save_is_granted_by_the_next_plain_start(string how)
    {
        if (how == "answer dropped, app killed")
        {
            RedeemDroppedThenKill();
        }
        else
        {
            RedeemWithUnwritableSave();
        }
        // Proves the starting point: without these two checks, a grant made in the faulty run
        // would pass for a recovery.
        Assert.Equal(300, SavedCoins());
        Assert.False(Finished(), "the server counts the redemption as confirmed before any grant");

        // No code is typed in this script, so the rise from 300 to 600 must come from the start
        // itself. The extra second leaves time for the confirmation to reach the books.
        var plain = Run(Config(), Script("until not exists [BootOverlay] 10", "until coins>=600 10", "wait 1", "quit"));

        Assert.True(plain.ExitCode == 0, plain.Output);
        Assert.StartsWith("summary: state=Home level=0 coins=600 ", plain.Summary);
        Assert.True(Finished(), "the grant was never confirmed to the server:\n" + plain.Output);

        // A second delivery would show here as 900 coins or as the redelivery message.
        var again = Run(Config(), Script("until not exists [BootOverlay] 10", "wait 1", "quit"));
        Assert.StartsWith("summary: state=Home level=0 coins=600 ", again.Summary);
        Assert.DoesNotContain("redelivered result granted", again.Output);
    }

    private void RedeemDroppedThenKill()
    {
        // The long wait keeps the app alive after the claim, so it ends by the kill below and not
        // by an orderly quit.
        string script = Script(RedeemLines("WELCOME").Append("wait 100000").ToArray());
        var psi = Start(Config("\"dropEvents\": [\"RedeemResult\"]"), script);
        using var p = Process.Start(psi)!;
        // Both pipes must be drained, or the app could block once a pipe's buffer is full. The
        // text is not needed, so the tasks are not awaited.
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        // The server has spent the code once its books say so; the game never heard the answer.
        while (!RedemptionOnBooks() && clock.Elapsed < Limit && !p.HasExited)
        {
            Thread.Sleep(50);
        }
        Assert.True(RedemptionOnBooks(), "the redemption never reached the server's books");
        p.Kill();
        // The process has to be gone before the next run starts on the same data folder.
        p.WaitForExit();
    }

    private void RedeemWithUnwritableSave()
    {
        // A folder where the save's temp file goes: every save of this run fails, the receipt's first.
        string blocker = Path.Combine(Data, "zentrel_save.json.tmp");
        Directory.CreateDirectory(blocker);
        // Written straight to the main file, so the blocked temp path does not matter. It gives
        // SavedCoins a known 300 to find afterwards.
        File.WriteAllText(Path.Combine(Data, "zentrel_save.json"), "{\"coins\":300}");
        // The player is told that the redemption failed although the server has already booked it.
        // The exit code is not checked, because a run whose last save fails ends with 1.
        var run = Run(Config(), Script(RedeemLines("WELCOME").Append("until shows Redeem failed. Please try again later 10").Append("quit").ToArray()));
        Assert.True(RedemptionOnBooks(), run.Output);
        // Later runs could not save with the folder in place. The delete is not recursive, so it
        // also requires that nothing was put inside.
        Directory.Delete(blocker);
    }

    /// <summary>
    /// Stops right after the claim; the caller appends how the run goes on and ends.
    /// </summary>
    private static IEnumerable<string> RedeemLines(string code) =>
    [
        "until not exists [BootOverlay] 10",
        "click SettingsPopupButton",
        "wait 0.5",
        "click GiftCodeButton",
        "until exists RedeemCodePanel/Bg 5",
        "wait 0.3",
        "type " + code,
        "click ClaimBtn",
    ];

    /// <summary>
    /// Polled while the app may be writing the file, so a missing, locked or half-written file
    /// means "not yet", as does an empty array.
    /// </summary>
    private bool RedemptionOnBooks()
    {
        try
        {
            return Directory.Exists(Path.Combine(Data, "tarnix_local_server"))
                && JsonNode.Parse(File.ReadAllText(Redemptions)) is JsonArray { Count: > 0 };
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.Text.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// All is true for an empty array, so this says something only once RedemptionOnBooks has held,
    /// which both helpers assert.
    /// </summary>
    private bool Finished() => JsonNode.Parse(File.ReadAllText(Redemptions))!.AsArray().All(r => (bool)r!["Finished"]!);

    private long SavedCoins()
    {
        string save = Path.Combine(Data, "zentrel_save.json");
        // The killed run may not have written a save yet; the player then still has the starting
        // 300.
        return File.Exists(save) ? (long)JsonNode.Parse(File.ReadAllText(save))!["coins"]! : 300;
    }

    // The shipped configuration with no latency, and the given fault members.
    private string Config(string faults = "")
    {
        // These replacements match exact text, spacing included, so they depend on how the shipped
        // configuration is written.
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "config", "tarnixsdk_direct_config.json"))
            .Replace("\"latencyMs\": 250", "\"latencyMs\": 0", StringComparison.Ordinal);
        if (faults.Length > 0)
        {
            text = text.Replace("\"dropEvents\": []", faults, StringComparison.Ordinal);
        }
        string path = Path.Combine(root, "sdk-" + Guid.NewGuid().ToString("N")[..8] + ".json");
        File.WriteAllText(path, text);
        return path;
    }

    private string Script(params string[] lines)
    {
        string path = Path.Combine(root, "script-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>
    /// Used for the run that must be killed midway, which needs the process itself; Run gives back
    /// only a finished result.
    /// </summary>
    private ProcessStartInfo Start(string config, string script)
    {
        var psi = new ProcessStartInfo("dotnet", [AppProcess.AppPath, "--headless", "--data-dir", Data, "--sdk-config", config, "--script", script])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        return psi;
    }

    private AppRunResult Run(string config, string script) =>
        AppProcess.Headless(Limit, "--data-dir", Data, "--sdk-config", config, "--script", script);
}
