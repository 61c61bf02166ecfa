using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// Reads the window's mouse, wheel, keys and typed characters into the engine's input state. The mouse is the
/// pointer; positions are flipped to the engine's bottom-left origin; Escape is the back key.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly StringBuilder typed = new(8);
    private readonly bool[] keyHeld = new bool[KeyMap.All.Length];

    /// <summary>Another source whose actions are applied after the window's (a script driving the real input path).</summary>
    public IInputSource? Overlay { get; set; }

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        var m = Raylib_cs.Raylib.GetMousePosition();
        state.MousePosition = new Vector2(m.X, Screen.Height - m.Y);
        state.MousePresent = Raylib_cs.Raylib.IsCursorOnScreen();
        state.MouseWheel = Raylib_cs.Raylib.GetMouseWheelMove();
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            if (Raylib_cs.Raylib.IsMouseButtonPressed(button))
            {
                state.PressButton(b);
            }
            if (Raylib_cs.Raylib.IsMouseButtonReleased(button))
            {
                state.ReleaseButton(b);
            }
        }
        // Two raylib keys may feed one engine key (both Enters); held is the union.
        Span<bool> union = stackalloc bool[128];
        var map = KeyMap.All;
        for (int i = 0; i < map.Length; i++)
        {
            keyHeld[i] = Raylib_cs.Raylib.IsKeyDown(map[i].Raylib);
            if (keyHeld[i])
            {
                union[(int)map[i].Key] = true;
            }
        }
        for (int i = 0; i < map.Length; i++)
        {
            state.SetKeyHeld(map[i].Key, union[(int)map[i].Key]);
        }
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            state.BackPressed = true;
        }
        typed.Clear();
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (c >= 32 && Rune.IsValid(c))
            {
                typed.Append(new Rune(c).ToString());
            }
        }
        if (typed.Length > 0)
        {
            state.Type(typed.ToString());
        }
        Overlay?.Poll(state);
    }
}
