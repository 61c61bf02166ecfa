using System.Numerics;

namespace Zentrel.Engine.Rendering;

/// <summary>The scene's sun: parallel light along the object's forward (+Z), plus the ambient fill.</summary>
public sealed class DirectionalLight : Behaviour
{
    /// <summary>Colour of the light.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface regardless of its facing.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.40f, 0.48f);

    /// <summary>Direction the light travels in world space (unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>The first enabled light of the current world in hierarchy order, or null.</summary>
    public static DirectionalLight? Main => World.Current?.FindFirst<DirectionalLight>() is { IsActiveAndEnabled: true } l ? l : FindEnabled();

    private static DirectionalLight? FindEnabled()
    {
        var w = World.Current;
        if (w is null)
        {
            return null;
        }
        foreach (var l in w.FindAll<DirectionalLight>())
        {
            if (l.IsActiveAndEnabled)
            {
                return l;
            }
        }
        return null;
    }
}
