using System.Buffers.Binary;
using System.Text;
using Zentrel.Engine.Rendering;

namespace Zentrel.Game.Content;

/// <summary>
/// Keeps pictures painted in code (the menu icons, the drill) in the user's cache folder beside the tune, so a start
/// after the first reads their pixels instead of painting them again (see <see cref="BuildCacheFile"/>: one build's
/// files, anything else painted over).
/// </summary>
internal static class RenderedPictureCache
{
    private const uint Magic = 0x5a504943; // "ZPIC"
    private const int FieldBytes = 4 * 6;
    private const int MaxSide = 4096;
    private const int MaxNameBytes = 256;
    private const int MaxVersion = 64;

    /// <summary>The named picture: from the folder when it holds this build's copy, else painted and stored there (a null folder only paints).</summary>
    public static Texture2D Load(string? folder, string name, Func<Texture2D> paint) =>
        BuildCacheFile.Load(folder, name + ".rgba", Magic, BuildCacheFile.PrefixBytes + FieldBytes + MaxNameBytes + (long)MaxSide * MaxSide * 4,
            Read, paint, Write, Storable);

    /// <summary>The picture by <paramref name="name"/> in the game's own cache folder.</summary>
    public static Texture2D Load(string name, Func<Texture2D> paint) => Load(BuildCacheFile.UserFolder, name, paint);

    private static Texture2D? Read(FileStream file, long rest)
    {
        if (rest < FieldBytes)
        {
            return null;
        }
        Span<byte> header = stackalloc byte[FieldBytes];
        file.ReadExactly(header);
        int width = BinaryPrimitives.ReadInt32LittleEndian(header);
        int height = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
        int filter = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        int wrap = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        int version = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
        int nameBytes = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || nameBytes < 0 || nameBytes > MaxNameBytes
            || version < 0 || version > MaxVersion || !Enum.IsDefined((FilterMode)filter) || !Enum.IsDefined((TextureWrapMode)wrap)
            || rest != FieldBytes + nameBytes + (long)width * height * 4)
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

    private static bool Storable(Texture2D texture) =>
        Encoding.UTF8.GetByteCount(texture.Name) <= MaxNameBytes && texture.Version <= MaxVersion && texture.Width <= MaxSide && texture.Height <= MaxSide;

    private static void Write(FileStream file, Texture2D texture)
    {
        byte[] name = Encoding.UTF8.GetBytes(texture.Name);
        Span<byte> header = stackalloc byte[FieldBytes];
        BinaryPrimitives.WriteInt32LittleEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], texture.Height);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], (int)texture.FilterMode);
        BinaryPrimitives.WriteInt32LittleEndian(header[12..], (int)texture.WrapMode);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], texture.Version);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], name.Length);
        file.Write(header);
        file.Write(name);
        file.Write(texture.Pixels);
    }
}
