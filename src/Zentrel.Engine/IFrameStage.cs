namespace Zentrel.Engine;

/// <summary>A step the loop runs at a fixed point of each frame (UI event system, async completions).</summary>
public interface IFrameStage
{
    /// <summary>Runs the stage for this frame.</summary>
    void Run(World world);
}
