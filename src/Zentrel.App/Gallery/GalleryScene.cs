using Zentrel.Engine;

namespace Zentrel.App.Gallery;

/// <summary>The developer gallery: every toolkit element and a lit model with pins (<c>--scene gallery</c>).</summary>
public static class GalleryScene
{
    /// <summary>Scene name on the command line.</summary>
    public const string Name = "gallery";

    /// <summary>Build index, well away from the game's own scenes.</summary>
    public const int BuildIndex = 900;

    /// <summary>Registers the gallery with a world.</summary>
    public static void Register(World world) => world.RegisterScene(BuildIndex, Name, Build);

    /// <summary>Builds the gallery into the world's current scene.</summary>
    public static void Build(World world)
    {
        GalleryModel.Build();
        GalleryUi.Build();
    }
}
