using System.Diagnostics;
using System.Globalization;
using Zentrel.Engine;
using Zentrel.Game.Content.Levels;
using Zentrel.LevelTool.Catalogue;
using Zentrel.LevelTool.Fidelity;
using Zentrel.LevelTool.Generator;
using Zentrel.LevelTool.Players;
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
               Zentrel.LevelTool stats <folder> [--json] [--plot <file.png>]
               Zentrel.LevelTool kinds [seeds] [--out <folder>]   (every kind built from a few seeds, with its models' faults)
               Zentrel.LevelTool preview <folder> <output folder>   (needs a display; xvfb-run -a on a server)
        """;

    public static int Main(string[] args)
    {
        // The board's own log lines would drown the report; faults are collected and printed below.
        Log.MinimumLevel = LogLevel.Error;
        return args.Length switch
        {
            2 when args[0] == "validate" => Validate(args[1]),
            >= 2 when args[0] == "stats" => Stats(args[1..]),
            3 when args[0] == "preview" => Preview(args[1], args[2]),
            > 0 when args[0] == "generate" => Generate(args[1..]),
            >= 1 and <= 4 when args[0] == "kinds" => Kinds(args.Length >= 2 ? args[1] : "8", args.Length == 4 && args[2] == "--out" ? args[3] : args.Length > 2 ? "" : null),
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
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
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
            Directory.CreateDirectory(output);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return Fail($"generate: cannot make the folder '{output}': {ex.Message}");
        }
        var clock = Stopwatch.StartNew();
        var bar = new ProgressBar(count.Value, "levels");
        bar.Report(0);
        var made = CatalogueGenerator.Generate(seed.Value, count.Value, progress: bar.Report);
        foreach (var m in made)
        {
            string path = Path.Combine(output, m.Level.FileName);
            try
            {
                File.WriteAllText(path, LevelGenerator.ToJson(m.Level));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Fail($"generate: cannot write '{path}': {ex.Message}");
            }
            Console.WriteLine($"wrote {m.Level.FileName}: {m.Level.DisplayName}, {m.Play.Pins} pins, {m.Play.Colours} colours, difficulty {m.Level.Difficulty}, look-around wins {m.Play.LookAround:P0} (aimed at {m.Aim:P0})");
        }
        Console.WriteLine($"{made.Count} of {count} levels generated ({clock.Elapsed.TotalSeconds:0.0} s)");
        return made.Count == count ? 0 : 1;
    }

    // Every kind built from a few seeds, with what keeps each model from holding together.
    private static int Kinds(string seedsText, string? output)
    {
        if (!int.TryParse(seedsText, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seeds) || seeds is < 1 or > 1000)
        {
            return Fail($"kinds: the number of seeds is 1 to 1000, not '{seedsText}'\n{Usage}");
        }
        if (output == "")
        {
            return Fail($"kinds: the only option is --out <folder>\n{Usage}");
        }
        if (output is not null)
        {
            Directory.CreateDirectory(output);
        }
        var lines = new string[ModelKinds.All.Count];
        int bad = 0;
        Parallel.For(0, ModelKinds.All.Count, k =>
        {
            var kind = ModelKinds.All[k];
            var faults = new List<string>();
            int built = 0;
            for (int s = 0; s < seeds; s++)
            {
                var level = LevelGenerator.Build(k, 1000 + s, 60, 6, 3, $"seed{1000 + s}", kind.Noun, kind.Stem);
                if (level is null)
                {
                    faults.Add($"seed{1000 + s}: no level: {LevelGenerator.LastRefusal}");
                    continue;
                }
                built++;
                if (output is not null)
                {
                    File.WriteAllText(Path.Combine(output, $"{k:000}_{s:000}_{kind.Stem.ToLowerInvariant()}.json"), LevelGenerator.ToJson(level with { ModelName = $"{kind.Stem}{k:000}{s:000}" }));
                }
                faults.AddRange(ModelFidelity.Check(level, kind.Required));
                faults.AddRange(new ModelGeometry(level).Check());
            }
            lines[k] = $"{kind.Stem,-14} {built}/{seeds} built, {faults.Count} faults" + string.Concat(faults.Distinct().Take(12).Select(f => "\n      " + f));
            if (faults.Count > 0)
            {
                Interlocked.Increment(ref bad);
            }
        });
        foreach (var line in lines)
        {
            Console.WriteLine(line);
        }
        Console.WriteLine($"{ModelKinds.All.Count} kinds, {bad} with faults");
        return bad == 0 ? 0 : 1;
    }

    private static int Stats(string[] args)
    {
        string folder = args[0];
        bool json = false;
        string? plot = null;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--json":
                    json = true;
                    break;
                case "--plot" when i + 1 < args.Length && args[i + 1].EndsWith(".png", StringComparison.OrdinalIgnoreCase):
                    plot = args[++i];
                    break;
                default:
                    return Fail($"stats: bad argument '{args[i]}' (--json, --plot FILE.png)\n{Usage}");
            }
        }
        if (!Directory.Exists(folder))
        {
            return Fail($"stats: no such folder '{folder}'");
        }
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var plays = new LevelPlay?[files.Length];
        var faults = new string?[files.Length];
        var names = new string[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            string name = Path.GetFileName(files[i]);
            try
            {
                if (!FileProbe.TryReadText(files[i], LevelParser.MaxFileBytes, out string text, out string why))
                {
                    faults[i] = $"cannot be read: {why}";
                    return;
                }
                var parsed = LevelParser.Parse(name, text, out var level);
                if (level is null)
                {
                    faults[i] = parsed.FirstOrDefault() ?? "cannot be read";
                    return;
                }
                names[i] = level.DisplayName;
                plays[i] = LevelPlay.Measure(i + 1, level);
            }
            catch (ArgumentException ex)
            {
                faults[i] = ex.Message;
            }
        });
        var models = PlayerModel.Standard().Select(m => m.Name).ToList();
        if (json)
        {
            for (int i = 0; i < files.Length; i++)
            {
                if (plays[i] is { } p)
                {
                    Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(new
                    {
                        index = p.Index,
                        file = p.File,
                        kind = p.Kind,
                        pins = p.Pins,
                        colours = p.Colours,
                        obstacles = p.Obstacles,
                        states = p.States,
                        winShare = p.WinShare,
                    }));
                }
                else
                {
                    Console.Error.WriteLine($"{Path.GetFileName(files[i])}: {faults[i]}");
                }
            }
        }
        else
        {
            Console.WriteLine($"  #  {"name",-26} {"kind",-12} pins col   states " + string.Join(" ", models.Select(m => $"{m,10}")));
            for (int i = 0; i < files.Length; i++)
            {
                if (plays[i] is not { } p)
                {
                    Console.WriteLine($"{i + 1,3}  {Path.GetFileName(files[i]),-26} {faults[i]}");
                    continue;
                }
                string states = p.Outcome == SolveOutcome.Winnable ? p.States.ToString(CultureInfo.InvariantCulture) : p.Outcome.ToString().ToLowerInvariant();
                Console.WriteLine($"{i + 1,3}  {Trim(names[i], 26),-26} {Trim(p.Kind, 12),-12} {p.Pins,4} {p.Colours,3} {states,8} "
                    + string.Join(" ", models.Select(m => $"{p.WinShare[m],10:P0}")) + (i % 10 == 9 ? "  <- block end" : ""));
            }
        }
        var measured = plays.Where(p => p is not null).Select(p => p!).ToList();
        var report = json ? Console.Error : Console.Out;
        if (measured.Count == plays.Length && measured.Count > 0)
        {
            report.WriteLine();
            report.WriteLine($"block  levels  " + string.Join(" ", models.Select(m => $"{m,10}")) + "   end(lookaround)");
            for (int b = 0; b * 10 < measured.Count; b++)
            {
                var block = measured.Skip(b * 10).Take(10).ToList();
                report.WriteLine($"{b + 1,5}  {b * 10 + 1,3}-{b * 10 + block.Count,-3} " + string.Join(" ", models.Select(m => $"{block.Average(p => p.WinShare[m]),10:P1}"))
                    + $"   {block[^1].LookAround,6:P0}  {new string('#', (int)Math.Round(block.Average(p => p.LookAround) * 40))}");
            }
            report.WriteLine("mean         " + string.Join(" ", models.Select(m => $"{measured.Average(p => p.WinShare[m]),10:P1}")));
            // The hand-made levels open the catalogue as they were made; their block's end is reported, not judged.
            int kept = measured.Count > CatalogueGenerator.HandMade ? CatalogueGenerator.HandMade / CatalogueGenerator.Block : 0;
            var targets = CurveTargets.Check(measured.Select(p => p.LookAround).ToList(), kept);
            foreach (var t in targets)
            {
                report.WriteLine($"{(t.Met ? "met    " : "MISSED ")} {t.Rule}");
                foreach (var miss in t.Misses.Take(12))
                {
                    report.WriteLine($"          {miss}");
                }
                if (t.Misses.Count > 12)
                {
                    report.WriteLine($"          ... and {t.Misses.Count - 12} more");
                }
            }
            if (plot is not null)
            {
                try
                {
                    CurvePlot.Draw(measured, models).Save(plot);
                    report.WriteLine($"curve drawn to {plot}");
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    return Fail($"stats: cannot write '{plot}': {ex.Message}");
                }
            }
            return targets.All(t => t.Met) ? 0 : 1;
        }
        report.WriteLine($"{plays.Length - measured.Count} of {plays.Length} files could not be measured");
        return 1;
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

    private static string Trim(string s, int n) => s.Length <= n ? s : s[..(n - 1)] + "…";
}
