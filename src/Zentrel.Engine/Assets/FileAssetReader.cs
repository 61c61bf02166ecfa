namespace Zentrel.Engine.Assets;

/// <summary>Reads assets from the disk.</summary>
public sealed class FileAssetReader : IAssetReader
{
    /// <summary>Reads on a worker thread (the default).</summary>
    public static readonly FileAssetReader Instance = new(inline: false);

    /// <summary>
    /// Reads on the calling thread; the outcome is still applied at the next frame start. Headless tests use it so a
    /// request completes in a known frame.
    /// </summary>
    public static readonly FileAssetReader Inline = new(inline: true);

    private readonly bool inline;

    private FileAssetReader(bool inline)
    {
        this.inline = inline;
    }

    /// <inheritdoc />
    public Task<string> ReadTextAsync(string fullPath, CancellationToken cancel)
    {
        if (!inline)
        {
            return Task.Run(() => File.ReadAllTextAsync(fullPath, cancel), cancel);
        }
        try
        {
            return Task.FromResult(File.ReadAllText(fullPath));
        }
        catch (Exception e)
        {
            return Task.FromException<string>(e);
        }
    }
}
