namespace Zentrel.Engine.Assets;

/// <summary>
/// Reads a file of the assets folder for an <see cref="AssetRequest"/>, off the main thread. Tests put a slow or
/// failing reader in <see cref="AssetsFolder.Reader"/>.
/// </summary>
public interface IAssetReader
{
    /// <summary>
    /// The whole file as text. A missing file fails with <see cref="FileNotFoundException"/> or
    /// <see cref="DirectoryNotFoundException"/>; <paramref name="cancel"/> is signalled when the request is given up.
    /// </summary>
    Task<string> ReadTextAsync(string fullPath, CancellationToken cancel);
}
