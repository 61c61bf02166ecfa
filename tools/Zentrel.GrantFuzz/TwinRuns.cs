using System.Diagnostics;

namespace Zentrel.GrantFuzz;

/// <summary>
/// Two instances of the app started together on one data folder, as a double-click does: one buys a coin pack while
/// the other plays the first level, or both redeem the same once-per-player gift code. One game per data folder: the
/// second must be refused (its own exit code, the folder named on standard error, nothing done), and a later plain
/// start must find exactly what the first one's run reported, with the server's books agreeing.
/// </summary>
public static class TwinRuns
{
    /// <summary>Exit code of a run refused because the data folder is in use.</summary>
    public const int FolderInUse = 3;

    private const string Account = "twin-player";

    /// <summary>The pairs tried: a buyer and a player, two redeemers.</summary>
    public static readonly string[] Kinds = { "buy+play", "redeem+redeem" };

    /// <summary>Runs <paramref name="trials"/> pairs of each kind, each on a fresh data folder; gives the figures and the faults found.</summary>
    public static TwinSummary Run(string app, int trials, string root, TextWriter output)
    {
        var summary = new TwinSummary();
        for (int t = 0; t < trials; t++)
        {
            foreach (var kind in Kinds)
            {
                string work = Path.Combine(root, "twins-" + t + "-" + kind.Replace('+', '-') + "-" + Guid.NewGuid().ToString("N")[..6]);
                Directory.CreateDirectory(work);
                try
                {
                    string? fault = Trial(app, kind, work);
                    summary.Trials++;
                    if (fault is null)
                    {
                        summary.Refused++;
                    }
                    else
                    {
                        summary.Faults.Add(kind + " #" + t + ": " + fault);
                        output.WriteLine(kind + " #" + t + ": " + fault);
                    }
                }
                finally
                {
                    try
                    {
                        Directory.Delete(work, recursive: true);
                    }
                    catch (IOException)
                    {
                    }
                }
            }
        }
        output.WriteLine(summary);
        return summary;
    }

    // One pair: null when the second was refused and nothing was lost, else what went wrong.
    private static string? Trial(string app, string kind, string work)
    {
        string data = Path.Combine(work, "data");
        string config = Path.Combine(work, "sdk.json");
        File.WriteAllText(config, FuzzConfig.Build(Account, null, out _));
        string[] first, second;
        if (kind == "buy+play")
        {
            first = ["--script", Write(work, "buy.txt", BuyLines())];
            second = ["--level", "0", "--autoplay"];
        }
        else
        {
            string redeem = Write(work, "redeem.txt", RedeemLines());
            first = ["--script", redeem];
            second = ["--script", redeem];
        }
        // Both processes are made before either is let go, so their starts overlap as a double-click's do.
        var a = Start(app, data, config, first);
        var b = Start(app, data, config, second);
        var ra = a.Finish();
        var rb = b.Finish();
        var refused = new[] { ra, rb }.Where(r => r.ExitCode == FolderInUse).ToList();
        var ran = new[] { ra, rb }.Where(r => r.ExitCode != FolderInUse).ToList();
        if (refused.Count != 1 || ran.Count != 1)
        {
            return "exit codes " + ra.ExitCode + " and " + rb.ExitCode + "\n" + ra.Stderr + "\n" + rb.Stderr;
        }
        var no = refused[0];
        var yes = ran[0];
        if (!no.Stderr.Contains("'" + Path.GetFullPath(data) + "' is in use", StringComparison.Ordinal) || no.Stdout.Length > 0
            || no.Stderr.Contains("[Boot]", StringComparison.Ordinal) || no.Stderr.Contains("[Save]", StringComparison.Ordinal))
        {
            return "the refusal does not name the folder, or the refused run did more:\n" + no.Stdout + no.Stderr;
        }
        if (yes.ExitCode != 0)
        {
            return "the run that had the folder failed (exit " + yes.ExitCode + "):\n" + yes.Stderr;
        }
        var check = Start(app, data, config, ["--script", Write(work, "check.txt", ["until not exists [BootOverlay] 10", "wait 1", "quit"])]).Finish();
        if (check.ExitCode != 0)
        {
            return "the check run failed:\n" + check.Stderr;
        }
        // The state of the run that had the folder is what the next start finds: nothing of it lost, nothing added.
        string expected = Strip(yes.Summary);
        if (Strip(check.Summary) != expected)
        {
            return "the run ended with '" + yes.Summary + "', the next start found '" + check.Summary + "'";
        }
        var books = ServerBooks.Read(Path.Combine(data, "tarnix_local_server"), Account);
        int grants = books.VerifiedOrders.Count + books.Redemptions.Count;
        int asked = kind == "buy+play" && yes == ra ? 1 : kind == "redeem+redeem" ? 1 : 0;
        if (grants != asked)
        {
            return "the server's books hold " + grants + " grants, the run asked for " + asked;
        }
        return null;
    }

    // What the summary says of the player's record: level, coins and drills (the state and frames belong to the run).
    private static string Strip(string summary)
    {
        int level = summary.IndexOf(" level=", StringComparison.Ordinal);
        int frames = summary.IndexOf(" frames=", StringComparison.Ordinal);
        return level < 0 || frames < level ? summary : summary[level..frames];
    }

    private static string[] BuyLines() =>
    [
        "until not exists [BootOverlay] 10",
        "click ShopTab",
        "until exists Card zentrel.coins.small/BuyButton 5",
        "click Card zentrel.coins.small/BuyButton",
        "until coins>=800 10",
        "wait 1",
        "quit",
    ];

    private static string[] RedeemLines() =>
    [
        "until not exists [BootOverlay] 10",
        "click SettingsPopupButton",
        "wait 0.5",
        "click GiftCodeButton",
        "until exists RedeemCodePanel/Bg 5",
        "wait 0.3",
        "type WELCOME",
        "click ClaimBtn",
        "until shows Redeemed successfully 10",
        "wait 1",
        "quit",
    ];

    private static string Write(string work, string name, string[] lines)
    {
        string path = Path.Combine(work, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    private static Running Start(string app, string data, string config, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { app, "--headless", "--data-dir", data, "--sdk-config", config }.Concat(args))
        {
            psi.ArgumentList.Add(a);
        }
        return new Running(Process.Start(psi) ?? throw new InvalidOperationException("the app did not start"));
    }

    /// <summary>A started app whose output is read as it comes.</summary>
    private sealed class Running
    {
        private readonly Process process;
        private readonly Task<string> stdout;
        private readonly Task<string> stderr;

        public Running(Process process)
        {
            this.process = process;
            stdout = process.StandardOutput.ReadToEndAsync();
            stderr = process.StandardError.ReadToEndAsync();
        }

        public Result Finish()
        {
            if (!process.WaitForExit(120_000))
            {
                process.Kill(entireProcessTree: true);
            }
            process.WaitForExit();
            var r = new Result(process.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
            process.Dispose();
            return r;
        }
    }

    /// <summary>How one run ended.</summary>
    private sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string Summary =>
            Stdout.Split('\n').LastOrDefault(l => l.StartsWith("summary:", StringComparison.Ordinal))?.TrimEnd('\r') ?? "(no summary)";
    }
}
