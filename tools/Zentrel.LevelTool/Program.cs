using Zentrel.Engine;

namespace Zentrel.LevelTool;

/// <summary>Level authoring tool: <c>validate FOLDER</c> checks every level file and proves each one winnable.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "validate")
        {
            Console.Error.WriteLine("usage: Zentrel.LevelTool validate <folder>");
            return 2;
        }
        // The board's own log lines would drown the report; faults are collected and printed below.
        Log.MinimumLevel = LogLevel.Error;
        var results = LevelValidator.ValidateFolder(args[1]);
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
        Console.WriteLine(bad == 0 ? $"{results.Count} levels valid" : $"{bad} of {results.Count} levels have faults");
        return bad == 0 ? 0 : 1;
    }
}
