using Zentrel.Engine;

namespace Zentrel.Game.Content.Levels;

/// <summary>
/// The calm tones model parts are painted in. They are pale and low in saturation so that no part is ever
/// mistaken for a pin colour.
/// </summary>
public static class PartPalette
{
    private static readonly (string Name, Color Color)[] Entries =
    [
        ("cream", Color.FromHex("#EBD9B4")),
        ("sand", Color.FromHex("#E2C99A")),
        ("paleWood", Color.FromHex("#D4B48A")),
        ("stone", Color.FromHex("#D6C8B0")),
        ("blueGrey", Color.FromHex("#9FB6D8")),
        ("sky", Color.FromHex("#B6D4EE")),
        ("mintGrey", Color.FromHex("#ABD4C1")),
        ("sage", Color.FromHex("#A8BE9E")),
        ("lilac", Color.FromHex("#CBC0DE")),
        ("peach", Color.FromHex("#EDCBB0")),
    ];

    /// <summary>Every tone name, in palette order.</summary>
    public static IEnumerable<string> Names => Entries.Select(e => e.Name);

    /// <summary>The tone of that name (case-sensitive).</summary>
    public static bool TryGet(string name, out Color color)
    {
        foreach (var e in Entries)
        {
            if (e.Name == name)
            {
                color = e.Color;
                return true;
            }
        }
        color = default;
        return false;
    }
}
