namespace Zentrel.App.Tests;

/// <summary>
/// The test assembly doubles as the inside of the resting-window test, run on its own display:
/// dotnet Zentrel.App.Tests.dll --resting-window-child FOLDER.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == RestingWindowChild.Switch)
        {
            return RestingWindowChild.Run(args[1]);
        }
        Console.Error.WriteLine("This is a test assembly: run it with dotnet test.");
        return 2;
    }
}
