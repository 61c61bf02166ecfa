/*
 * Pairs raylib's keys with the engine's in one table built at type initialization, which callers
 * can walk whole through All or search by raylib key through TryGet. A raylib key appears once,
 * while an engine key may have several sources.
 */
using Raylib_cs;

namespace Zentrel.Engine.Raylib;

/// <summary>The engine's keys and the raylib keys they come from.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] All = Build();

    /// <summary>The engine key a raylib key feeds, if any.</summary>
    public static bool TryGet(KeyboardKey raylib, out Key key)
    {
        // A linear scan that stops at the first match, so a second entry for the same raylib key
        // would have no effect here.
        var map = All;
        for (int i = 0; i < map.Length; i++)
        {
            if (map[i].Raylib == raylib)
            {
                key = map[i].Key;
                return true;
            }
        }
        // The default is the enum's zero value, so only the return value tells a miss from a hit.
        key = default;
        return false;
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab), (Key.Space, KeyboardKey.Space),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        };
        // Offsets pair the runs, so both enums must number their letters consecutively and in the
        // same order: i = 2 pairs C with C. The digits and function keys below rely on the same.
        for (int i = 0; i < 26; i++)
        {
            list.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        }
        for (int i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        list.Add((Key.Enter, KeyboardKey.KpEnter));
        return list.ToArray();
    }
}
