using System.Diagnostics;
using System.Globalization;

namespace Zentrel.LevelTool;

/// <summary>
/// A progress bar on standard error: how many of the total are done and the time left at the pace so far.
/// On a terminal it redraws one line; into a file or pipe it writes a line at every tenth of the way.
/// </summary>
public sealed class ProgressBar
{
    private const int Width = 30;

    private readonly int total;
    private readonly string what;
    private readonly TextWriter output;
    private readonly bool redraw;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly object gate = new();
    private int lastTenth = -1;

    public ProgressBar(int total, string what, TextWriter? output = null, bool? redraw = null)
    {
        this.total = Math.Max(1, total);
        this.what = what;
        this.output = output ?? Console.Error;
        this.redraw = redraw ?? !Console.IsErrorRedirected;
    }

    /// <summary>The bar for <paramref name="done"/> of the total after <paramref name="elapsed"/>, as drawn.</summary>
    public static string Line(int done, int total, string what, TimeSpan elapsed)
    {
        done = Math.Clamp(done, 0, total);
        int filled = (int)Math.Round((double)done / total * Width);
        string left = done == 0 ? "--:--" : Clock(TimeSpan.FromSeconds(elapsed.TotalSeconds / done * (total - done)));
        return string.Create(CultureInfo.InvariantCulture, $"[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total} {what}, {left} left");
    }

    /// <summary>Reports that <paramref name="done"/> of the total are done (safe from any thread).</summary>
    public void Report(int done)
    {
        lock (gate)
        {
            string line = Line(done, total, what, clock.Elapsed);
            if (redraw)
            {
                output.Write("\r" + line + (done >= total ? "\n" : ""));
            }
            else if (done * 10 / total > lastTenth)
            {
                lastTenth = done * 10 / total;
                output.WriteLine(line);
            }
            output.Flush();
        }
    }

    private static string Clock(TimeSpan t) => t.TotalHours >= 1
        ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}")
        : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes:00}:{t.Seconds:00}");
}
