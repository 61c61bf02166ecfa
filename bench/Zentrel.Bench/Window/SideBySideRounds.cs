using System.Diagnostics;

namespace Zentrel.Bench.Window;

/// <summary>What the window side-by-side benchmarks share: the rounds over their programs and the quiet start of each one.</summary>
internal static class SideBySideRounds
{
    /// <summary>
    /// Measures every side once a round, each round starting one side further on so no program always goes first;
    /// deletes <paramref name="root"/> (the data folders of the runs) at the end. One list of figures per side.
    /// </summary>
    public static List<double>[] Measure(IReadOnlyList<(string Name, string Exe, string[] Args)> sides, int rounds, string root,
        Func<string, string[], double> measure)
    {
        var figures = sides.Select(_ => new List<double>()).ToArray();
        try
        {
            for (int r = 0; r < rounds; r++)
            {
                for (int k = 0; k < sides.Count; k++)
                {
                    int i = (k + r) % sides.Count;
                    figures[i].Add(measure(sides[i].Exe, sides[i].Args));
                }
            }
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return figures;
    }

    /// <summary>Starts the program with its output read and dropped, so a full pipe never stalls it.</summary>
    public static Process StartQuiet(string exe, string[] args)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        try
        {
            p.Start();
        }
        catch
        {
            p.Dispose();
            throw;
        }
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    public static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
