using System.Diagnostics;
using System.Globalization;

namespace Zentrel.Bench.Window;

/// <summary>
/// The render comparison with the two loops interleaved frame by frame in one process, so machine noise hits
/// both alike: <c>dotnet run -c Release --project bench/Zentrel.Bench -- --render-side-by-side</c> (under
/// xvfb-run -a without a display). Prints median frame times of the naive bare loop, the bare loop of the game's
/// meshes and ours, the ratios and frames per second.
/// </summary>
public static class RenderSideBySide
{
    public static void Run(int frames = 600)
    {
        foreach (int pins in new[] { 100, 300 })
        {
            var bench = new RenderBench { Pins = pins };
            bench.Setup();
            var bare = new double[frames];
            var same = new double[frames];
            var ours = new double[frames];
            for (int i = 0; i < frames; i++)
            {
                long t = Stopwatch.GetTimestamp();
                bench.BareRaylib();
                bare[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                t = Stopwatch.GetTimestamp();
                bench.BareSameMeshes();
                same[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                t = Stopwatch.GetTimestamp();
                bench.OurRenderer();
                ours[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            }
            bench.Cleanup();
            double b = Median(bare), s = Median(same), o = Median(ours);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"pins {pins,3}: naive bare loop {b,6:F2} ms   bare loop, the game's meshes {s,6:F2} ms   ours {o,6:F2} ms ({1000 / o,5:F1} FPS)   ratio to naive: median {o / b:F3}, p99 {Quantile(ours, 0.99) / Quantile(bare, 0.99):F3} (goal 0.8); to the same meshes {o / s:F3} (budget 1.25)   p90/p99 naive {Quantile(bare, 0.9):F2}/{Quantile(bare, 0.99):F2} ms, same meshes {Quantile(same, 0.9):F2}/{Quantile(same, 0.99):F2} ms, ours {Quantile(ours, 0.9):F2}/{Quantile(ours, 0.99):F2} ms (p99 budget 16.7)"));
        }
    }

    private static double Median(double[] values) => Quantile(values, 0.5);

    private static double Quantile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
    }
}
