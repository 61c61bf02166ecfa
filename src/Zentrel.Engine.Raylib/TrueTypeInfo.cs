/*
 * Reads the big-endian tables of a font out of a byte span into an object that does not change
 * afterwards. Parse wraps ParseCore, which walks the table directory, reads the metrics and has
 * ReadCmap pick one character map. The reads go through U16, I16 and U32, whose slices throw when
 * they run past the data, and Parse turns that into its own exception. A width is then looked up
 * in two steps: code point to glyph index, glyph index to advance.
 */
using System.Buffers.Binary;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// What text layout needs from a TrueType/OpenType file, read from its tables: units per em, ascender,
/// descender, line gap, the character map and the advance widths. Exact, so measuring matches drawing.
/// </summary>
internal sealed class TrueTypeInfo
{
    /// <summary>
    /// Code point to glyph index. A format 4 map leaves out code points that lead to glyph 0, so
    /// HasGlyph answers false for them.
    /// </summary>
    private readonly Dictionary<int, int> glyphOf;
    /// <summary>
    /// Font units, indexed by glyph. It may be shorter than the font's glyph count.
    /// </summary>
    private readonly ushort[] advances;

    private TrueTypeInfo(int unitsPerEm, int ascender, int descender, int lineGap, Dictionary<int, int> glyphOf, ushort[] advances, bool bold)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        this.glyphOf = glyphOf;
        this.advances = advances;
        IsBold = bold;
    }

    public int UnitsPerEm { get; }

    /// <summary>Above the baseline, font units (positive).</summary>
    public int Ascender { get; }

    /// <summary>Below the baseline, font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>The face is bold by its own weight class.</summary>
    public bool IsBold { get; }

    public bool HasGlyph(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>Advance of a code point in ems (the missing glyph's when the font lacks it).</summary>
    public float AdvanceEm(int codepoint)
    {
        // Glyph 0 is the missing glyph, so an unmapped code point gets its width.
        int g = glyphOf.TryGetValue(codepoint, out var gi) ? gi : 0;
        // A font that declares no metrics gets half an em for each code point, which also keeps
        // the index below from becoming -1.
        if (advances.Length == 0)
        {
            return 0.5f;
        }
        // Glyphs past the end share the last advance, as the hmtx table defines: with 3 entries,
        // glyph 10 reads entry 2. An advance of 1024 at 2048 units per em gives 0.5.
        return advances[Math.Min(g, advances.Length - 1)] / (float)UnitsPerEm;
    }

    /// <summary>Every code point the font maps.</summary>
    public IEnumerable<int> Codepoints => glyphOf.Keys;

    /// <summary>Reads a font file; throws <see cref="InvalidDataException"/> for anything that is not a usable font.</summary>
    public static TrueTypeInfo Parse(ReadOnlySpan<byte> file)
    {
        try
        {
            return ParseCore(file);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new InvalidDataException("The font file is truncated or damaged.", ex);
        }
    }

    private static TrueTypeInfo ParseCore(ReadOnlySpan<byte> f)
    {
        uint version = U32(f, 0);
        if (version != 0x00010000 && version != 0x4F54544F && version != 0x74727565)
        {
            throw new InvalidDataException("Not a TrueType or OpenType font.");
        }
        int numTables = U16(f, 4);
        // -1 means the table was not found. Only OS/2 may stay that way, since it decides nothing
        // but boldness.
        int head = -1, hhea = -1, hmtx = -1, cmap = -1, os2 = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, so record 2 starts at byte 44.
            int rec = 12 + i * 16;
            uint tag = U32(f, rec);
            int offset = (int)U32(f, rec + 8);
            switch (tag)
            {
                case 0x68656164: head = offset; break; // head
                case 0x68686561: hhea = offset; break; // hhea
                case 0x686D7478: hmtx = offset; break; // hmtx
                case 0x636D6170: cmap = offset; break; // cmap
                case 0x4F532F32: os2 = offset; break;  // OS/2
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            throw new InvalidDataException("The font lacks one of the head, hhea, hmtx or cmap tables.");
        }
        // The range check below also keeps AdvanceEm from dividing by zero.
        int upem = U16(f, head + 18);
        if (upem is < 16 or > 16384)
        {
            throw new InvalidDataException($"Implausible units per em: {upem}.");
        }
        int asc = I16(f, hhea + 4);
        int desc = I16(f, hhea + 6);
        int gap = I16(f, hhea + 8);
        int metrics = U16(f, hhea + 34);
        var adv = new ushort[metrics];
        for (int i = 0; i < metrics; i++)
        {
            // Each entry is 4 bytes: the advance, then a side bearing that is skipped.
            adv[i] = (ushort)U16(f, hmtx + i * 4);
        }
        // Without an OS/2 table the face counts as not bold.
        bool bold = os2 >= 0 && U16(f, os2 + 4) >= 600;
        return new TrueTypeInfo(upem, asc, desc, gap, ReadCmap(f, cmap), adv, bold);
    }

    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> f, int cmap)
    {
        int n = U16(f, cmap + 2);
        // Rank 0 can never win against this start, and among equal ranks the first subtable stays.
        int best = -1, bestRank = 0;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int sub = cmap + (int)U32(f, rec + 4);
            int format = U16(f, sub);
            // Full-range format 12 maps beat the format 4 ones, which stop at 0xFFFF. A font with
            // both (3, 1, 4) and (3, 10, 12) is read through the second.
            int rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (3, 1, 4) or (0, 3, 4) => 2,
                (0, _, 4) => 1,
                _ => 0,
            };
            if (rank > bestRank)
            {
                best = sub;
                bestRank = rank;
            }
        }
        var map = new Dictionary<int, int>();
        if (best < 0)
        {
            throw new InvalidDataException("The font has no Unicode character map.");
        }
        if (U16(f, best) == 12)
        {
            uint groups = U32(f, best + 12);
            for (uint g = 0; g < groups; g++)
            {
                int at = best + 16 + (int)g * 12;
                uint start = U32(f, at), end = U32(f, at + 4), glyph = U32(f, at + 8);
                // The limits keep one group within Unicode and 65536 entries, whatever end it
                // states. A group 0x1F600 to 0x1F602 with glyph 500 maps to 500, 501 and 502.
                for (uint c = start; c <= end && c <= 0x10FFFF && c - start < 65536; c++)
                {
                    map[(int)c] = (int)(glyph + (c - start));
                }
            }
            return map;
        }
        // The stored value is twice the segment count, which is also the byte length of each of
        // the four parallel arrays.
        int segX2 = U16(f, best + 6);
        int segs = segX2 / 2;
        int ends = best + 14;
        // The extra 2 skips a padding word between the end and start arrays.
        int starts = ends + segX2 + 2;
        int deltas = starts + segX2;
        int ranges = deltas + segX2;
        for (int s = 0; s < segs; s++)
        {
            int end = U16(f, ends + s * 2), start = U16(f, starts + s * 2);
            int delta = I16(f, deltas + s * 2);
            int rangeAt = ranges + s * 2;
            int range = U16(f, rangeAt);
            // 0xFFFF only closes the segment list and is not mapped.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    // The sum wraps at 16 bits: 0xF020 plus 0x0FE3 is 0x10003, which gives glyph
                    // 3.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts from the position of the range word itself: word at 200,
                    // range 8 and the fourth character (index 3) read at 214.
                    int at = rangeAt + range + (c - start) * 2;
                    glyph = U16(f, at);
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }
                if (glyph != 0)
                {
                    map[c] = glyph;
                }
            }
        }
        return map;
    }

    /// <summary>
    /// Slice checks the bounds, and Parse relies on its exception to recognise a truncated file.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));

    private static int I16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadInt16BigEndian(f.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}
