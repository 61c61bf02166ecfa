/*
 * Turns the command line into one kind of run and the result of that run into the exit code. Main
 * parses and checks the options before it touches the disk, then creates the root folder that the
 * chosen run works in. Twin starts and redeemer kills are dispatched from Main itself; Run takes
 * the rest, which are app kills, a single step list or the randomized scenarios. One mode runs per
 * call, and each reports on standard output while usage errors go to standard error.
 */
namespace Zentrel.GrantFuzz;

/// <summary>
/// Command line: randomized scenarios (--count, --seed), the replay of one step list (--steps), or real process
/// kills of the app (--kills). Exit code 0 when every promise held, 1 when one broke, 2 for a bad command line.
/// </summary>
public static class Program
{
    public const string Usage = """
        Zentrel.GrantFuzz: exactly-once grants under faults.
          --count N          scenarios to run (default 200)
          --seed S           seed of the first scenario (default 1); scenario n uses S + n
          --steps "A(1) B(2)" run this step list once (a replay printed by a failing scenario)
          --no-shrink        report failures without shrinking them
          --progress N       print the figures every N scenarios
          --kills N          SIGKILL a headless buyer app N times instead (needs --app)
          --redeem-kills N   SIGKILL a headless gift-code redeemer N times, over a few accounts (needs --app)
          --twins N          start two instances on one data folder together, N pairs of each kind (needs --app)
          --app PATH         the built app (src/Zentrel.App/bin/Release/net10.0/Zentrel.dll) for --kills
          --work DIR         folder for the data folders (default: a new temp folder)
        """;

    public static int Main(string[] args)
    {
        // Usage repeats the defaults for count and seed as text, so change both together. Zero
        // leaves a kill or twin mode off, and null means the option was not given.
        int count = 200;
        int seed = 1;
        int progress = 0;
        int kills = 0;
        int redeemKills = 0;
        int twins = 0;
        string? app = null;
        bool shrink = true;
        string? steps = null;
        string? work = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Moves the loop's own index, so the value is not read as an option next: for
                // "--count 50", i goes from 0 to 1 here and the loop goes on at 2. The following
                // argument is taken whatever it looks like, even if it starts with "--".
                string Next() => i + 1 < args.Length ? args[++i] : throw new FormatException(args[i] + " needs a value");
                switch (args[i])
                {
                    case "--count":
                        count = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture);
                        break;
                    case "--seed":
                        seed = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture);
                        break;
                    case "--steps":
                        steps = Next();
                        break;
                    case "--no-shrink":
                        shrink = false;
                        break;
                    case "--progress":
                        progress = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture);
                        break;
                    case "--kills":
                        kills = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture);
                        break;
                    case "--redeem-kills":
                        redeemKills = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture);
                        break;
                    case "--twins":
                        twins = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture);
                        break;
                    case "--app":
                        app = Next();
                        break;
                    case "--work":
                        work = Next();
                        break;
                    // Ends at once, but options to its left are already parsed, so a bad one there
                    // still gives 2.
                    case "--help":
                        Console.Out.WriteLine(Usage);
                        return 0;
                    default:
                        throw new FormatException("unknown option " + args[i]);
                }
            }
            if (count < 0 || kills < 0 || redeemKills < 0 || twins < 0)
            {
                throw new FormatException("counts must not be negative");
            }
            // Checked after the loop, so --app may stand before or after the option that needs it.
            // The app! uses further down rely on this check.
            if ((kills > 0 || redeemKills > 0 || twins > 0) && (app is null || !File.Exists(app)))
            {
                throw new FormatException("--kills, --redeem-kills and --twins need --app with the built app's dll");
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine("grantfuzz: " + e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        catch (OverflowException e)
        {
            Console.Error.WriteLine("grantfuzz: " + e.Message);
            return 2;
        }

        // The process id in the default name keeps runs going on at the same time in separate
        // folders.
        string root = work ?? Path.Combine(Path.GetTempPath(), "zentrel-grantfuzz-" + Environment.ProcessId);
        Directory.CreateDirectory(root);
        try
        {
            // The order of the tests is the precedence when several modes are given: twins,
            // redeemer kills, app kills, steps, then scenarios.
            if (twins > 0)
            {
                return TwinRuns.Run(Path.GetFullPath(app!), twins, root, Console.Out).Clean ? 0 : 1;
            }
            if (redeemKills > 0)
            {
                return RedeemKillLoop.Run(Path.GetFullPath(app!), redeemKills, seed, root, Console.Out).Clean ? 0 : 1;
            }
            return Run(root, count, seed, kills, app, steps, shrink, progress);
        }
        finally
        {
            // A folder named with --work stays for inspection; only the default one is removed,
            // also when a run throws.
            if (work is null)
            {
                try
                {
                    Directory.Delete(root, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    private static int Run(string root, int count, int seed, int kills, string? app, string? steps, bool shrink, int progress)
    {
        if (kills > 0)
        {
            var killed = KillLoop.Run(Path.GetFullPath(app!), kills, seed, root, Console.Out);
            return killed.Clean ? 0 : 1;
        }
        if (steps is not null)
        {
            List<Step> list;
            try
            {
                // ToList makes Step.Parse run inside this try; left lazy, a bad step would throw
                // later, past the catch. Repeated spaces between steps are harmless because empty
                // entries are dropped.
                list = steps.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Step.Parse).ToList();
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine("grantfuzz: " + e.Message);
                return 2;
            }
            var one = GrantFuzzer.RunSteps(seed, list, root);
            foreach (var line in one.Log)
            {
                Console.Out.WriteLine("| " + line);
            }
            foreach (var v in one.Violations)
            {
                Console.Out.WriteLine(v);
            }
            Console.Out.WriteLine(one.Failed ? "FAILED" : "ok");
            return one.Failed ? 1 : 0;
        }
        var summary = GrantFuzzer.Run(seed, count, root, Console.Out, shrink, progress);
        Console.Out.WriteLine(summary);
        return summary.Clean ? 0 : 1;
    }
}
