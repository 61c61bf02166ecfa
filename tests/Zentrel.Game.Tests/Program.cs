using Zentrel.Game.Tests.Meta;

namespace Zentrel.Game.Tests;

/// <summary>
/// The test assembly doubles as the child process of the crash-safety test:
/// dotnet Zentrel.Game.Tests.dll --save-crash-child FOLDER.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveCrashChild.Switch)
        {
            return SaveCrashChild.Run(args[1]);
        }
        Console.Error.WriteLine("This is a test assembly: run it with dotnet test.");
        return 2;
    }
}
