using Zentrel.Engine;

namespace Zentrel.App;

/// <summary>
/// Puts a script's input over the window's. Only while the script acts (actions queued, or a button, key or
/// finger held) does it write the state; between its actions the real mouse and keyboard come through as they
/// are, so a person can go on playing after a scripted click.
/// </summary>
internal sealed class ScriptOverlay(ScriptedInput script) : IInputSource
{
    /// <inheritdoc />
    public void Poll(InputState state)
    {
        if (script.IsActive)
        {
            script.Poll(state);
        }
    }
}
