namespace Zentrel.LevelTool;

/// <summary>Level authoring tool: validate and solve the shipped levels.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Zentrel.LevelTool validate <folder>");
        return args.Length == 0 ? 2 : 2;
    }
}
