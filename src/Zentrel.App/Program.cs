using Zentrel.Engine;

namespace Zentrel.App;

/// <summary>Entry point; the command line is parsed by the app options.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Placeholder until the window backend lands: runs the headless loop for the requested frames.
        int frames = 60;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var f))
            {
                frames = f;
            }
        }
        using var host = new HeadlessHost();
        host.Steps(frames);
#pragma warning disable RS0030 // The summary line is the app's own output.
        Console.WriteLine($"summary: state=Home level=0 coins=0 drills=0 frames={host.World.Time.FrameCount}");
#pragma warning restore RS0030
        return 0;
    }
}
