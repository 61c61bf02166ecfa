using Zentrel.Game.Content.Board;

namespace Zentrel.LevelTool.Fidelity;

/// <summary>
/// How far the board's pin reaches into its part and how wide its shaft is there, read off the pin mesh the
/// game draws (so a new pin mesh moves the checks with it).
/// </summary>
public static class PinShape
{
    private static readonly Lazy<(float Depth, float Radius)> Measured = new(Measure);

    /// <summary>Depth of the shaft's tip below the pin's entry point, in model units.</summary>
    public static float Depth => Measured.Value.Depth;

    /// <summary>Widest radius of the shaft below the entry point, in model units.</summary>
    public static float ShaftRadius => Measured.Value.Radius;

    private static (float, float) Measure()
    {
        float low = 0f, radius = 0f;
        foreach (var p in BoardAssets.PinMesh.Positions)
        {
            low = MathF.Min(low, p.Y);
            if (p.Y < -0.01f)
            {
                radius = MathF.Max(radius, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
            }
        }
        return (-low * BoardAssets.PinScale, radius * BoardAssets.PinScale);
    }
}
