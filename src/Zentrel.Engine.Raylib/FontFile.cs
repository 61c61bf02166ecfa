namespace Zentrel.Engine.Raylib;

/// <summary>A font file read and its tables parsed, without touching the window (any thread may read one).</summary>
internal sealed record FontFile(string? Path, byte[]? Data, TrueTypeInfo? Info, string? Error)
{
    /// <summary>Reads and parses a file; a file that cannot be used comes back with the reason and no data.</summary>
    public static FontFile Read(string? path)
    {
        if (path is null)
        {
            return new FontFile(null, null, null, null);
        }
        try
        {
            var bytes = File.ReadAllBytes(path);
            return new FontFile(path, bytes, TrueTypeInfo.Parse(bytes), null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return new FontFile(path, null, null, ex.Message);
        }
    }
}
