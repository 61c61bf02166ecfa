using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Zentrel.Bench.BareWindow;

/// <summary>
/// The floor the game's window is measured against: raylib alone opens the same window (540x1170, resizable,
/// high-DPI, 60 FPS pacing) and draws empty frames. With no argument it draws one frame, says "presented" on
/// standard output and closes; with <c>--frames N</c> it draws N frames and prints their median time.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 1;
        int fps = 60;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames")
            {
                frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--fps")
            {
                fps = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(540, 1170, "bare");
        Raylib.SetTargetFPS(fps);
        var times = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            long t = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(62, 42, 85, 255));
            Raylib.EndDrawing();
            times[f] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            if (f == 0)
            {
                Console.Out.WriteLine("presented");
                Console.Out.Flush();
            }
        }
        if (frames > 1)
        {
            Array.Sort(times);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median frame {times[frames / 2]:F2} ms"));
        }
        Raylib.CloseWindow();
        return 0;
    }
}
