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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
