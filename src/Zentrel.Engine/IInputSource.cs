namespace Zentrel.Engine;

/// <summary>Fills the input state at the start of each frame (the window backend, or a scripted source).</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's touches, mouse, keys and typed text into the state.</summary>
    void Poll(InputState state);
}
