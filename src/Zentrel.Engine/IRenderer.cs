namespace Zentrel.Engine;

/// <summary>Draws a world's frame; the window backend implements it, headless runs have none.</summary>
public interface IRenderer
{
    /// <summary>Draws the current state of the world.</summary>
    void Render(World world);
}
