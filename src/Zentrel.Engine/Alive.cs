using System.Diagnostics.CodeAnalysis;

namespace Zentrel.Engine;

/// <summary>The one "is it there" test: absent means null or destroyed.</summary>
public static class AliveExtensions
{
    /// <summary>True when the component exists and has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;

    /// <summary>True when the object exists and has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>True when the asset exists and has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this Asset? asset) => asset is not null && !asset.IsDestroyed;
}
