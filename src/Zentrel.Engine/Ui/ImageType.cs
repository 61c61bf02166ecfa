namespace Zentrel.Engine.Ui;

/// <summary>How an image stretches its sprite over its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine-sliced: the sprite's border corners keep their size, edges and centre stretch.</summary>
    Sliced = 1,

    /// <summary>Only a fraction of the sprite is shown (see <see cref="FillMethod"/>).</summary>
    Filled = 2,
}
