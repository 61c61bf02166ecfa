/*
 * Draws into one in-memory RGB buffer and turns it into PNG bytes without an imaging library. Line
 * and Text break their shapes into small rectangles for Fill, and Fill writes through Set, so
 * clipping to the picture happens on that path. Later drawing covers earlier drawing, as nothing
 * is blended. Encode compresses the rows, then has Chunk frame each block with a checksum from
 * Crc. It leaves the pixels unchanged, so drawing can go on after an Encode or Save.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Zentrel.LevelTool.Preview;

/// <summary>
/// An RGB picture drawn in memory and written as a PNG (one zlib-compressed image block), with the few drawing
/// operations the tool's charts use: filled rectangles, lines, and text in a small built-in pixel font.
/// </summary>
public sealed class PngImage
{
    /// <summary>
    /// Rows run top to bottom with no padding, three bytes a pixel in R, G, B order: at Width 10,
    /// pixel (2, 1) starts at (1 * 10 + 2) * 3 = 36. Encode copies whole rows straight from here,
    /// so the layout must stay the one PNG expects.
    /// </summary>
    private readonly byte[] pixels;

    public PngImage(int width, int height, (byte R, byte G, byte B) background)
    {
        // The upper limit also keeps the buffer size within an int: 8192 * 8192 * 3 is
        // 201,326,592.
        if (width is < 1 or > 8192 || height is < 1 or > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "a picture is 1 to 8192 pixels each way");
        }
        Width = width;
        Height = height;
        pixels = new byte[width * height * 3];
        // Comes last because Fill clips against Width and Height and writes into pixels.
        Fill(0, 0, width, height, background);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour at a pixel (x right, y down).</summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int at = (y * Width + x) * 3;
            return (pixels[at], pixels[at + 1], pixels[at + 2]);
        }
    }

    /// <summary>Sets a pixel; points outside the picture are ignored.</summary>
    public void Set(int x, int y, (byte R, byte G, byte B) c)
    {
        // As uint a negative coordinate becomes a huge one (-1 is 4294967295), so one comparison
        // covers both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        int at = (y * Width + x) * 3;
        pixels[at] = c.R;
        pixels[at + 1] = c.G;
        pixels[at + 2] = c.B;
    }

    public void Fill(int x, int y, int w, int h, (byte R, byte G, byte B) c)
    {
        // Clipping the loop bounds spares walking pixels outside: x = -2 with w = 5 paints columns
        // 0 to 2. A zero or negative size paints nothing.
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
        {
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + w); i++)
            {
                Set(i, j, c);
            }
        }
    }

    /// <summary>A line <paramref name="thickness"/> pixels wide.</summary>
    public void Line(float x0, float y0, float x1, float y1, (byte R, byte G, byte B) c, int thickness = 1)
    {
        // One step more than the longer axis needs, so neighbouring stamps leave no gap and a
        // single point still has a nonzero divisor. From (0, 0) to (4, 2) there are 5 steps, with
        // x going 0, 1, 2, 2, 3, 4.
        int steps = (int)MathF.Ceiling(MathF.Max(MathF.Abs(x1 - x0), MathF.Abs(y1 - y0))) + 1;
        // Odd widths centre on the line; an even one leans left and up, so 2 covers x - 1 and x.
        int half = thickness / 2;
        for (int s = 0; s <= steps; s++)
        {
            float t = (float)s / steps;
            int x = (int)MathF.Round(x0 + (x1 - x0) * t), y = (int)MathF.Round(y0 + (y1 - y0) * t);
            Fill(x - half, y - half, thickness, thickness, c);
        }
    }

    /// <summary>Text in the built-in 3-by-5 font, each font pixel <paramref name="scale"/> pixels; unknown characters leave a gap.</summary>
    public void Text(int x, int y, string text, (byte R, byte G, byte B) c, int scale = 2)
    {
        // Glyphs has lowercase keys only; the invariant form keeps the lookup independent of the
        // machine's culture.
        foreach (char ch in text.ToLowerInvariant())
        {
            if (Glyphs.TryGetValue(ch, out var rows))
            {
                for (int r = 0; r < 5; r++)
                {
                    for (int k = 0; k < 3; k++)
                    {
                        if (rows[r][k] == '#')
                        {
                            Fill(x + k * scale, y + r * scale, scale, scale, c);
                        }
                    }
                }
            }
            // Three glyph columns and a blank one, so each character advances 8 pixels at scale 2.
            // A line break is just another gap.
            x += 4 * scale;
        }
    }

    /// <summary>The picture as PNG bytes (8-bit RGB, no filtering).</summary>
    public byte[] Encode()
    {
        using var raw = new MemoryStream();
        // The stream must be closed before raw is read, since closing writes the end of the
        // compressed data.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < Height; y++)
            {
                // PNG puts a filter type before each row, 0 for none, so a 10 by 2 picture
                // compresses 2 * 31 = 62 bytes.
                z.WriteByte(0);
                z.Write(pixels, y * Width * 3, Width * 3);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        // Eight bits a channel, colour type 2 (RGB without a palette). The last three bytes stay
        // zero: standard compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Writes the PNG to a file (beside it first, then moved over, so a failed write leaves no half picture).</summary>
    public void Save(string path)
    {
        // Staying in the same folder lets the move be a rename. If writing throws, the move is not
        // reached and a picture already at the path survives.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, Encode());
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Writes length, type, data and checksum in that order. The length counts the data alone,
    /// while the checksum covers type and data.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // Feeding the first result into the second call equals one pass over both arrays. That
        // works because the starting value and final inversion are applied here and not inside
        // Crc.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    /// <summary>
    /// Entry n is the CRC-32 remainder of byte n, worked out bit by bit once so that Crc needs one
    /// lookup a byte. Entry 128 shifts down to 1 in seven rounds, and the eighth makes it
    /// 0xEDB88320.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c;
    }).ToArray();

    /// <summary>
    /// Returns the running value, unchanged for empty data, as with IEND.
    /// </summary>
    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    /// <summary>
    /// Each glyph needs five rows of three characters, because Text indexes exactly that many; '#'
    /// is painted and anything else is left as background.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['0'] = ["###", "#.#", "#.#", "#.#", "###"], ['1'] = [".#.", "##.", ".#.", ".#.", "###"],
        ['2'] = ["###", "..#", "###", "#..", "###"], ['3'] = ["###", "..#", ".##", "..#", "###"],
        ['4'] = ["#.#", "#.#", "###", "..#", "..#"], ['5'] = ["###", "#..", "###", "..#", "###"],
        ['6'] = ["###", "#..", "###", "#.#", "###"], ['7'] = ["###", "..#", ".#.", ".#.", ".#."],
        ['8'] = ["###", "#.#", "###", "#.#", "###"], ['9'] = ["###", "#.#", "###", "..#", "###"],
        ['a'] = [".#.", "#.#", "###", "#.#", "#.#"], ['b'] = ["##.", "#.#", "##.", "#.#", "##."],
        ['c'] = [".##", "#..", "#..", "#..", ".##"], ['d'] = ["##.", "#.#", "#.#", "#.#", "##."],
        ['e'] = ["###", "#..", "##.", "#..", "###"], ['f'] = ["###", "#..", "##.", "#..", "#.."],
        ['g'] = [".##", "#..", "#.#", "#.#", ".##"], ['h'] = ["#.#", "#.#", "###", "#.#", "#.#"],
        ['i'] = ["###", ".#.", ".#.", ".#.", "###"], ['k'] = ["#.#", "#.#", "##.", "#.#", "#.#"],
        ['l'] = ["#..", "#..", "#..", "#..", "###"], ['m'] = ["#.#", "###", "###", "#.#", "#.#"],
        ['n'] = ["##.", "#.#", "#.#", "#.#", "#.#"], ['o'] = [".#.", "#.#", "#.#", "#.#", ".#."],
        ['p'] = ["##.", "#.#", "##.", "#..", "#.."], ['r'] = ["##.", "#.#", "##.", "#.#", "#.#"],
        ['s'] = [".##", "#..", ".#.", "..#", "##."], ['t'] = ["###", ".#.", ".#.", ".#.", ".#."],
        ['u'] = ["#.#", "#.#", "#.#", "#.#", "###"], ['v'] = ["#.#", "#.#", "#.#", "#.#", ".#."],
        ['w'] = ["#.#", "#.#", "###", "###", "#.#"], ['x'] = ["#.#", "#.#", ".#.", "#.#", "#.#"],
        ['y'] = ["#.#", "#.#", ".#.", ".#.", ".#."], ['%'] = ["#.#", "..#", ".#.", "#..", "#.#"],
        ['-'] = ["...", "...", "###", "...", "..."], ['.'] = ["...", "...", "...", "...", ".#."],
        [':'] = ["...", ".#.", "...", ".#.", "..."],
    };
}
