namespace Zentrel.Engine;

/// <summary>Shared content (meshes, materials, clips, textures, fonts): never cloned by Instantiate.</summary>
public abstract class Asset
{
    /// <summary>Display name.</summary>
    public string Name { get; set; } = "";

    /// <summary>True once released.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Releases the asset; renderers stop drawing it.</summary>
    public void Destroy() => IsDestroyed = true;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({GetType().Name})";
}
