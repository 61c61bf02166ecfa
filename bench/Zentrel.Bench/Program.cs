/*
 * Picks one measurement from the command line and runs it in this process. Main looks for each
 * mode's switch in a fixed order, and the first one found runs alone and returns, so a second mode
 * switch on the same line has no effect. Modes that yield a result code pass it on as the process
 * exit code. With no mode switch, BenchmarkDotNet receives the arguments unchanged.
 */
using BenchmarkDotNet.Running;

namespace Zentrel.Bench;

/// <summary>Runs the benchmarks: dotnet run -c Release --project bench/Zentrel.Bench -- --filter '*'.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Contains("--render-side-by-side"))
        {
            Window.RenderSideBySide.Run();
            return;
        }
        if (args.Contains("--search-frames"))
        {
            Environment.ExitCode = Levels.SearchFrames.Run();
            return;
        }
        if (args.Contains("--hint-latency"))
        {
            Environment.ExitCode = Levels.HintLatency.Run();
            return;
        }
        if (args.Contains("--play-frames"))
        {
            Environment.ExitCode = Play.PlayFrameTimes.Run(args);
            return;
        }
        int sizes = Array.IndexOf(args, "--solver-sizes");
        if (sizes >= 0)
        {
            // Both numbers are positional: "--solver-sizes 5000" gives budget 5000 and 10 seeds.
            // Seeds are read from the second place even when the first fails to parse and the
            // default budget applies.
            int budget = sizes + 1 < args.Length && int.TryParse(args[sizes + 1], out int b) ? b : Zentrel.Game.Rules.StateSolver.DefaultBudget;
            int seeds = sizes + 2 < args.Length && int.TryParse(args[sizes + 2], out int n) ? n : 10;
            Environment.ExitCode = Levels.SolverSizes.Run(budget, seeds);
            return;
        }
        int idle = Array.IndexOf(args, "--idle-side-by-side");
        if (idle >= 0)
        {
            int rounds = idle + 1 < args.Length && int.TryParse(args[idle + 1], out int r) ? r : 3;
            // IndexOf gives -1 for an absent option; without the ">= 0" test, at + 1 would be 0
            // and the first argument would be read as the level. A level of -1 means none was
            // given.
            int level = Array.IndexOf(args, "--level") is int at and >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int l) ? l : -1;
            Environment.ExitCode = Window.IdleSideBySide.Run(rounds, level, PathAfter(args, "--game-b"));
            return;
        }
        int memory = Array.IndexOf(args, "--memory-side-by-side");
        if (memory >= 0)
        {
            int rounds = memory + 1 < args.Length && int.TryParse(args[memory + 1], out int r) ? r : 3;
            int level = Array.IndexOf(args, "--level") is int at and >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int l) ? l : -1;
            int frames = Array.IndexOf(args, "--frames") is int fa and >= 0 && fa + 1 < args.Length && int.TryParse(args[fa + 1], out int fr) ? fr : 1500;
            Environment.ExitCode = Window.MemorySideBySide.Run(rounds, level, frames, PathAfter(args, "--game-b"));
            return;
        }
        int startup = Array.IndexOf(args, "--startup-side-by-side");
        if (startup >= 0)
        {
            int pairs = startup + 1 < args.Length && int.TryParse(args[startup + 1], out int n) ? n : 15;
            // A null path makes Run fall back: to the Release build for the first, to the bare
            // program for the second.
            Environment.ExitCode = Startup.StartupSideBySide.Run(pairs, PathAfter(args, "--game"), PathAfter(args, "--game-b"));
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }

    private static string? PathAfter(string[] args, string option)
    {
        int at = Array.IndexOf(args, option);
        // Relative paths resolve against the current directory. An option that is absent or comes
        // last gives null.
        return at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : null;
    }
}
