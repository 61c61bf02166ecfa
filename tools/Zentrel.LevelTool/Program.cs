/*
 * Turns the command line into one of four runs and its result into the process exit code: 0 for
 * success, 1 when the run finished but found faults or came up short, 2 when it could not be
 * carried out. Main picks the command by argument count and first word, and each command method
 * hands the real work to the validator, generator, parser or preview classes, then prints what
 * they return. Reports go to standard output, while messages that end a run go through Fail to
 * standard error. The methods share no mutable state, so each run stands on its own.
 */
using System.Diagnostics;
using System.Globalization;
using Zentrel.Engine;
using Zentrel.Game.Content.Levels;
using Zentrel.LevelTool.Catalogue;
using Zentrel.LevelTool.Generator;
using Zentrel.LevelTool.Preview;

namespace Zentrel.LevelTool;

/// <summary>
/// Level authoring tool: <c>validate FOLDER</c> checks every level file and proves each one winnable;
/// <c>generate --seed S --count N --out FOLDER</c> writes generated levels; <c>stats FOLDER</c> prints each
/// level's measured difficulty and the catalogue's curve; <c>preview FOLDER OUT</c> draws every model to a PNG
/// and a contact sheet.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: Zentrel.LevelTool validate <folder>
               Zentrel.LevelTool generate --seed <n> --count <n> --out <folder>
               Zentrel.LevelTool stats <folder>
               Zentrel.LevelTool preview <folder> <output folder>   (needs a display; xvfb-run -a on a server)
        """;

    public static int Main(string[] args)
    {
        // The board's own log lines would drown the report; faults are collected and printed below.
        Log.MinimumLevel = LogLevel.Error;
        // The length is tested before args[0] is read, so an empty command line falls through to
        // the usage text. Generate takes any number of arguments and checks its own flags; the
        // others need an exact count.
        return args.Length switch
        {
            2 when args[0] == "validate" => Validate(args[1]),
            2 when args[0] == "stats" => Stats(args[1]),
            3 when args[0] == "preview" => Preview(args[1], args[2]),
            > 0 when args[0] == "generate" => Generate(args[1..]),
            _ => Fail(Usage),
        };
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }

    private static int Validate(string folder)
    {
        var clock = Stopwatch.StartNew();
        var results = LevelValidator.ValidateFolder(folder);
        int bad = 0;
        foreach (var r in results)
        {
            // An Ok result must carry its winning order, since the line below reads its length
            // without a null check.
            if (r.Ok)
            {
                Console.WriteLine($"ok    {r.FileName}: won in {r.WinningOrder!.Count} clicks ({r.States} states searched, {r.Time.TotalSeconds:0.00} s)");
            }
            else
            {
                bad++;
                Console.WriteLine($"FAIL  {r.FileName}");
                foreach (var f in r.Faults)
                {
                    Console.WriteLine($"      {f}");
                }
            }
        }
        string time = clock.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture);
        Console.WriteLine(bad == 0 ? $"{results.Count} levels valid, all winnable ({time} s)" : $"{bad} of {results.Count} levels have faults ({time} s)");
        return bad == 0 ? 0 : 1;
    }

    private static int Generate(string[] args)
    {
        int? seed = null, count = null;
        string? output = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Null when the flag is the last argument. Neither TryParse nor the blank test accepts
            // null, so a flag without its value ends in the default case.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // Each accepted flag also steps over its value: in "--seed 7 --count 20" the loop
                // visits indexes 0 and 2. A repeated flag overwrites the earlier value.
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s):
                    seed = s;
                    i++;
                    break;
                case "--count" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) && c is > 0 and <= 990:
                    count = c;
                    i++;
                    break;
                case "--out" when !string.IsNullOrWhiteSpace(value):
                    output = value;
                    i++;
                    break;
                default:
                    return Fail($"generate: bad or incomplete argument '{args[i]}' (count is 1 to 990)\n{Usage}");
            }
        }
        if (seed is null || count is null || output is null)
        {
            return Fail($"generate: --seed, --count and --out are all needed\n{Usage}");
        }
        try
        {
            // Made before generating, so an unusable folder fails before any level is worked out.
            // A folder that already exists is accepted.
            Directory.CreateDirectory(output);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Fail($"generate: cannot make the folder '{output}': {ex.Message}");
        }
        var clock = Stopwatch.StartNew();
        var made = CatalogueGenerator.Generate(seed.Value, count.Value);
        foreach (var m in made)
        {
            string path = Path.Combine(output, m.Level.FileName);
            try
            {
                // Replaces a file of the same name. If a later write fails, the levels already
                // written stay in the folder.
                File.WriteAllText(path, LevelGenerator.ToJson(m.Level));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Fail($"generate: cannot write '{path}': {ex.Message}");
            }
            Console.WriteLine($"wrote {m.Level.FileName}: {m.Level.DisplayName}, {m.Measure.Pins} pins, {m.Measure.Colours} colours, difficulty {m.Level.Difficulty}, hardness {m.Measure.Hardness:0.00}");
        }
        Console.WriteLine($"{made.Count} of {count} levels generated ({clock.Elapsed.TotalSeconds:0.0} s)");
        // The generator may return fewer levels than asked for; those are still written, but the
        // exit code is 1.
        return made.Count == count ? 0 : 1;
    }

    private static int Stats(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return Fail($"stats: no such folder '{folder}'");
        }
        var files = Directory.GetFiles(folder, "*.json");
        // GetFiles promises no order, and a level's place in this list sets its number, its block
        // and its place on the curve. Ordinal order compares characters, so "10.json" comes before
        // "2.json"; names need leading zeros to sort by number.
        Array.Sort(files, StringComparer.Ordinal);
        var rows = new (string Name, LevelFile? Level, LevelMeasure? Measure, string? Fault)[files.Length];
        // Each pass writes only rows[i], so no lock is needed and the rows keep file order
        // whichever finishes first. Exceptions are caught inside the body, so one unreadable file
        // becomes a fault row and does not abort the loop.
        Parallel.For(0, files.Length, i =>
        {
            string name = Path.GetFileName(files[i]);
            try
            {
                var faults = LevelParser.Parse(name, File.ReadAllText(files[i]), out var level);
                rows[i] = level is null ? (name, null, null, faults.FirstOrDefault()) : (name, level, LevelMeasure.Of(level), null);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            {
                rows[i] = (name, null, null, ex.Message);
            }
        });
        Console.WriteLine("  #  name                           pins col dif   states random boxfirst hard  curve");
        for (int i = 0; i < rows.Length; i++)
        {
            var (name, level, m, fault) = rows[i];
            // A faulty file still uses up its number, so the levels after it keep their positions.
            if (level is null || m is null)
            {
                Console.WriteLine($"{i + 1,3}  {name,-30} {fault}");
                continue;
            }
            string bar = new string('#', (int)Math.Round(m.Hardness * 40));
            // The state count is shown only for a level proved winnable; otherwise the column
            // names the search's outcome.
            string states = m.Outcome == SolveOutcome.Winnable ? m.States.ToString(CultureInfo.InvariantCulture) : m.Outcome.ToString().ToLowerInvariant();
            Console.WriteLine($"{i + 1,3}  {Trim(level.DisplayName, 30),-30} {m.Pins,4} {m.Colours,3} {level.Difficulty,3} {states,8} {m.RandomShare,6:P0} {m.BoxFirstShare,8:P0} {m.Hardness,4:0.00}  {bar}");
        }
        // The curve by blocks of ten: mean hardness and pins, as a bar each.
        Console.WriteLine();
        Console.WriteLine("block  levels    pins  hardness  end  rest");
        // With 25 rows this gives blocks 1-10, 11-20 and 21-25.
        for (int b = 0; b * 10 < rows.Length; b++)
        {
            var block = rows.Skip(b * 10).Take(10).Where(r => r.Measure is not null).Select(r => r.Measure!).ToList();
            // Average and the last-element index both throw on an empty list, so a block with
            // nothing measured is skipped.
            if (block.Count == 0)
            {
                continue;
            }
            double hard = block.Average(m => m.Hardness);
            // The block's end against the hardest of the rest of it.
            double end = block[^1].Hardness;
            // Max also throws on an empty list, so a single measured level is compared with 0.
            double rest = block.Count > 1 ? block.SkipLast(1).Max(m => m.Hardness) : 0;
            // The "!" marks a block whose last measured level is not strictly the hardest, so a
            // tie is marked too. A mean hardness of 0.6 draws 24 signs.
            Console.WriteLine($"{b + 1,5}  {b * 10 + 1,3}-{Math.Min(rows.Length, b * 10 + 10),-3} {block.Average(m => m.Pins),6:0}  {hard,5:0.00}  {end,5:0.00} {rest,5:0.00} {(end > rest ? ' ' : '!')} {new string('=', (int)Math.Round(hard * 40))}");
        }
        // The curve check receives bare hardness values by position, so one missing level would
        // shift all those after it.
        if (rows.All(r => r.Measure is not null))
        {
            var faults = CatalogueCurve.Faults(rows.Select(r => r.Measure!.Hardness).ToList());
            Console.WriteLine(faults.Count == 0 ? "curve: every block ends on its hardest level, a breather after each" : "curve faults:");
            foreach (var f in faults)
            {
                Console.WriteLine($"  {f}");
            }
        }
        // Faulty files and curve faults are only reported here; they do not change the exit code.
        return 0;
    }

    private static int Preview(string folder, string output)
    {
        if (!Directory.Exists(folder))
        {
            return Fail($"preview: no such folder '{folder}'");
        }
        List<string> faults;
        try
        {
            faults = ModelPreview.Render(folder, output);
        }
        catch (InvalidOperationException ex)
        {
            return Fail($"preview: {ex.Message}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fail($"preview: cannot write to '{output}': {ex.Message}");
        }
        foreach (var f in faults)
        {
            Console.WriteLine($"FAIL  {f}");
        }
        Console.WriteLine($"previews and contact_sheet.png written to {output}");
        return faults.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// The ellipsis counts towards n: at 30, a longer name keeps 29 characters, so the table
    /// columns stay aligned.
    /// </summary>
    private static string Trim(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "…";
}
