using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.App;

/// <summary>
/// Puts a script's input over the window's. Only while the script acts (actions queued, or a button, key or
/// finger held) does it write the state; between its actions the real mouse and keyboard come through as they
/// are, so a person can go on playing after a scripted click. The pointer stays where the script left it until
/// the real mouse moves, so a scripted hover holds.
/// </summary>
internal sealed class ScriptOverlay(ScriptedInput script) : IInputSource
{
    private bool holdsPointer;
    private Vector2 realWhenHandedBack;

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        var real = state.MousePosition;
        if (script.IsActive)
        {
            script.Poll(state);
            holdsPointer = true;
            realWhenHandedBack = real;
            return;
        }
        if (holdsPointer)
        {
            if (real != realWhenHandedBack)
            {
                holdsPointer = false;
            }
            else
            {
                state.MousePosition = script.MousePosition;
            }
        }
    }
}
