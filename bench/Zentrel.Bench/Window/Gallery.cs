namespace Zentrel.Bench.Window;

/// <summary>The twelve pin colours the benchmark scene uses.</summary>
internal static class Gallery
{
    public static readonly string[] PinColors =
    [
        "E53935", "FDD835", "1E88E5", "FB8C00", "8D6E63", "43A047",
        "26C6DA", "8E24AA", "F06292", "F5F5F5", "9E9E9E", "37474F",
    ];
}
