using System.Buffers.Binary;
using System.Text;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Sounds;

namespace Zentrel.Game.Content;

/// <summary>
/// Keeps pictures painted in code (the menu icons, the drill) in the user's cache folder beside the tune, so a start
/// after the first reads their pixels instead of painting them again. A file belongs to one build of the game (its
/// module id is in the header); a missing, short, damaged or foreign file is painted over. Every failure falls back
/// to painting.
/// </summary>
internal static class RenderedPictureCache
{
    private const uint Magic = 0x5a504943; // "ZPIC"
    private const int HeaderBytes = 4 + 16 + 4 * 6;
    private const int MaxSide = 4096;
    private const int MaxNameBytes = 256;
    private const int MaxVersion = 64;

    /// <summary>The named picture: from the folder when it holds this build's copy, else painted and stored there (a null folder only paints).</summary>
    public static Texture2D Load(string? folder, string name, Func<Texture2D> paint)
    {
        string? path = folder is not null ? Path.Combine(folder, name + ".rgba") : null;
        if (path is not null && TryRead(path) is Texture2D cached)
        {
            return cached;
        }
        var texture = paint();
        if (path is not null)
        {
            TryWrite(path, texture);
        }
        return texture;
    }

    /// <summary>The picture by <paramref name="name"/> in the game's own cache folder.</summary>
    public static Texture2D Load(string name, Func<Texture2D> paint) => Load(RenderedClipCache.UserFolder, name, paint);

    private static Guid BuildId => typeof(RenderedPictureCache).Assembly.ManifestModule.ModuleVersionId;

    private static Texture2D? TryRead(string path)
    {
        // Only a regular file is opened: a pipe put in its place would hang the read.
        if (!FileProbe.CanRead(path, HeaderBytes + MaxNameBytes + (long)MaxSide * MaxSide * 4, out _))
        {
            return null;
        }
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long length = file.Length;
            if (length < HeaderBytes)
            {
                return null;
            }
            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || new Guid(header.Slice(4, 16)) != BuildId)
            {
                return null;
            }
            int width = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
            int height = BinaryPrimitives.ReadInt32LittleEndian(header[24..]);
            int filter = BinaryPrimitives.ReadInt32LittleEndian(header[28..]);
            int wrap = BinaryPrimitives.ReadInt32LittleEndian(header[32..]);
            int version = BinaryPrimitives.ReadInt32LittleEndian(header[36..]);
            int nameBytes = BinaryPrimitives.ReadInt32LittleEndian(header[40..]);
            if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || nameBytes < 0 || nameBytes > MaxNameBytes
                || version < 0 || version > MaxVersion || !Enum.IsDefined((FilterMode)filter) || !Enum.IsDefined((TextureWrapMode)wrap)
                || length != HeaderBytes + nameBytes + (long)width * height * 4)
            {
                return null;
            }
            Span<byte> nameSpan = stackalloc byte[nameBytes];
            file.ReadExactly(nameSpan);
            var texture = new Texture2D(width, height)
            {
                Name = Encoding.UTF8.GetString(nameSpan),
                FilterMode = (FilterMode)filter,
                WrapMode = (TextureWrapMode)wrap,
            };
            file.ReadExactly(texture.PixelData);
            for (int i = 0; i < version; i++)
            {
                texture.Apply();
            }
            return texture;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ArgumentException)
        {
            // Missing, unreadable, cut short while being read, or a name that is not text.
            return null;
        }
    }

    private static void TryWrite(string path, Texture2D texture)
    {
        byte[] name = Encoding.UTF8.GetBytes(texture.Name);
        if (name.Length > MaxNameBytes || texture.Version > MaxVersion || texture.Width > MaxSide || texture.Height > MaxSide)
        {
            return;
        }
        // Written beside and moved over in one step, so a reader (another copy of the game) never sees half a file.
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Span<byte> header = stackalloc byte[HeaderBytes];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BuildId.TryWriteBytes(header.Slice(4, 16));
            BinaryPrimitives.WriteInt32LittleEndian(header[20..], texture.Width);
            BinaryPrimitives.WriteInt32LittleEndian(header[24..], texture.Height);
            BinaryPrimitives.WriteInt32LittleEndian(header[28..], (int)texture.FilterMode);
            BinaryPrimitives.WriteInt32LittleEndian(header[32..], (int)texture.WrapMode);
            BinaryPrimitives.WriteInt32LittleEndian(header[36..], texture.Version);
            BinaryPrimitives.WriteInt32LittleEndian(header[40..], name.Length);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                file.Write(header);
                file.Write(name);
                file.Write(texture.Pixels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
