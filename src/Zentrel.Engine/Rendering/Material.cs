namespace Zentrel.Engine.Rendering;

/// <summary>
/// How a surface is shaded. Materials are shared assets: changing one changes every renderer that uses it
/// (make a copy with <see cref="Clone"/> for a per-object look).
/// </summary>
public sealed class Material : Asset
{
    /// <summary>A lit, opaque material of the colour.</summary>
    public Material(string name = "Material", Color? color = null)
    {
        Name = name;
        Color = color ?? Color.White;
    }

    /// <summary>Base colour; its alpha matters when <see cref="Transparent"/> is set.</summary>
    public Color Color { get; set; }

    /// <summary>Shaded by the light; off draws the plain colour.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>0 (matte, broad highlight) to 1 (glossy, tight highlight).</summary>
    public float Glossiness { get; set; } = 0.5f;

    /// <summary>Strength of the specular highlight, 0 for none.</summary>
    public float Specular { get; set; } = 0.35f;

    /// <summary>Colour of the rim light on silhouette edges (its alpha is the strength; clear for none).</summary>
    public Color RimColor { get; set; } = Color.Clear;

    /// <summary>How tight the rim is: higher keeps it nearer the silhouette.</summary>
    public float RimPower { get; set; } = 3f;

    /// <summary>Light the surface gives off by itself, added to the shading.</summary>
    public Color Emission { get; set; } = Color.Clear;

    /// <summary>Blended by its alpha and drawn after the opaque ones, far to near.</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// A highlight overlay: drawn as an extra pass over the object's own shading (additively, by the colour's
    /// alpha), typically appended to a renderer's material list for a flash.
    /// </summary>
    public bool OverlayHighlight { get; set; }

    /// <summary>Picture multiplied with the colour, or null.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>A copy with the same settings (and the same texture).</summary>
    public Material Clone(string? name = null) => new(name ?? Name, Color)
    {
        Lit = Lit,
        Glossiness = Glossiness,
        Specular = Specular,
        RimColor = RimColor,
        RimPower = RimPower,
        Emission = Emission,
        Transparent = Transparent,
        OverlayHighlight = OverlayHighlight,
        Texture = Texture,
    };
}
