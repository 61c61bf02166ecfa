/*
 * Checks what the level tool reports: the verdicts on a difficulty curve, the PNG encoder, the
 * progress line and the stats command. The curve and progress tests feed plain numbers to pure
 * calls and compare text, while the picture test takes the encoded bytes apart chunk by chunk with
 * its own checksum. The stats test runs the whole command on files in a temporary folder and
 * captures both console streams.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;
using Zentrel.LevelTool;
using Zentrel.LevelTool.Catalogue;
using Zentrel.LevelTool.Preview;

namespace Zentrel.Game.Tests.Content;

public sealed class LevelToolReportTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each its own folder, which
    /// the constructor creates and Dispose deletes with its contents.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-report-" + Guid.NewGuid().ToString("N"));

    public LevelToolReportTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Index i is level i + 1, and ten levels make a block, so i = 14 is level 15, the fifth level
    /// of block 2.
    /// </summary>
    private static double[] Curve(int blocks, Func<int, double> share) => Enumerable.Range(0, blocks * 10).Select(share).ToArray();

    // Blocks that fall by a tenth each, every end at 30%.
    private static double Good(int i) => i % 10 == 9 ? 0.3 : 0.95 - 0.1 * (i / 10);

    /// <summary>
    /// A row holds the shares, the index of the one target that should miss (-1 for none) and its
    /// message. Each altered curve must leave the other targets met. With level 15 at 0, block 2
    /// still averages (8 × 0.85 + 0.3) / 10 = 0.71, just above block 3's 0.705, so the falling
    /// order holds. In the last row nine levels at 0.85 and an end at 0.3 give 0.795, equal to
    /// block 2, and a tie counts as a miss.
    /// </summary>
    public static TheoryData<double[], int, string?> Curves() => new()
    {
        { Curve(4, Good), -1, null },
        { Curve(4, i => i == 14 ? 0 : Good(i)), 0, "level 15 is never won" },
        { Curve(4, i => i == 19 ? 0.6 : Good(i)), 1, "level 20 is won from 60 %" },
        { Curve(4, i => i == 9 ? 1.0 : Good(i)), -1, null },
        { Curve(4, i => i % 10 == 9 ? 0.5 - 0.05 * (i / 10) : 1.0), 2, "9 of the 10 levels after level 30 are always won" },
        { Curve(4, i => i / 10 == 2 && i % 10 != 9 ? 0.85 : Good(i)), 3, "block 3 (mean 0.795) is not harder than block 2 (0.795)" },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void TheCurveTargetsNameTheLevelOrBlockThatMissesThem(double[] shares, int target, string? miss)
    {
        // The first block is kept as made by hand: its end is not held to the band.
        var targets = CurveTargets.Check(shares, keptBlocks: 1);

        for (int t = 0; t < targets.Count; t++)
        {
            // A target of -1 matches no index, so those rows demand an empty list of misses from
            // every target.
            Assert.Equal(t == target ? [miss!] : [], targets[t].Misses);
            Assert.Equal(t != target, targets[t].Met);
        }
    }

    [Fact]
    public void ThePictureIsAPngOfItsPixels()
    {
        var img = new PngImage(3, 2, (10, 20, 30));
        img.Set(2, 1, (200, 100, 50));
        // Lies outside the 3 × 2 picture: it must neither throw nor change a pixel, as the byte
        // comparison at the end shows.
        img.Set(5, 5, (1, 1, 1));

        var bytes = img.Encode();

        // The fixed eight-byte PNG signature; the chunks start right after it.
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        var chunks = new List<(string Type, byte[] Data)>();
        for (int at = 8; at < bytes.Length;)
        {
            // A chunk is a 4-byte big-endian data length, a 4-byte type, the data and a 4-byte
            // checksum, hence the step of 12 + length below.
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length).ToArray();
            // The checksum covers type and data but not the length field, so the span starts at at
            // + 4 and runs length + 4 bytes.
            Assert.Equal(BitCrc(bytes.AsSpan(at + 4, length + 4)), BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 8 + length)));
            chunks.Add((type, data));
            at += 12 + length;
        }
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        // IHDR opens with the width, followed by the height at offset 4.
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(chunks[0].Data.AsSpan(4)));
        using var inflate = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        // Each row is a filter byte 0 and three RGB pixels, 10 bytes, so two rows make 20. Pixel
        // (2, 1) is the last one of the second row.
        Assert.Equal(new byte[] { 0, 10, 20, 30, 10, 20, 30, 10, 20, 30, 0, 10, 20, 30, 10, 20, 30, 200, 100, 50 }, raw.ToArray());
    }

    // The PNG checksum worked out bit by bit, apart from the encoder's table.
    private static uint BitCrc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                // CRC-32 with its bits reflected: the lowest bit goes out first, and the
                // polynomial is mixed in when that bit was 1. The register starts as all ones and
                // is inverted at the end.
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }
        return ~crc;
    }

    /// <summary>
    /// The bar has 30 cells, and the time left is the elapsed time per finished level times the
    /// levels remaining. One of 300 after 2 s leaves 299 × 2 = 598 s, or 09:58, and fills no cell
    /// since 30 / 300 is below one. With nothing done there is no rate, so dashes stand in for the
    /// time.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, "[..............................] 0/10 levels, --:-- left")]
    [InlineData(5, 10, 30, "[###############...............] 5/10 levels, 00:30 left")]
    [InlineData(1, 300, 2, "[..............................] 1/300 levels, 09:58 left")]
    [InlineData(290, 290, 200, "[##############################] 290/290 levels, 00:00 left")]
    public void TheProgressBarShowsTheCountAndTheTimeLeft(int done, int total, int seconds, string line)
    {
        Assert.Equal(line, ProgressBar.Line(done, total, "levels", TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void StatsPrintsOneObjectPerLevelAndDrawsTheCurve()
    {
        File.WriteAllText(Path.Combine(folder, "001_lid.json"), LevelParserTests.Valid);
        // Given its own model name because LevelValidator faults a second level that shares a
        // model.
        File.WriteAllText(Path.Combine(folder, "002_other.json"), LevelParserTests.Valid.Replace("TestModel", "OtherModel"));
        File.WriteAllText(Path.Combine(folder, "003_broken.json"), "{ not json");
        string plot = Path.Combine(folder, "curve.png");
        var output = new StringWriter();
        var errors = new StringWriter();
        var (oldOut, oldError) = (Console.Out, Console.Error);
        int code;
        try
        {
            Console.SetOut(output);
            Console.SetError(errors);
            code = Zentrel.LevelTool.Program.Main(["stats", folder, "--json", "--plot", plot]);
        }
        finally
        {
            // The console writers belong to the whole process, so they are put back even when Main
            // throws.
            Console.SetOut(oldOut);
            Console.SetError(oldError);
        }

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Uses Assert.True for its message, which shows both captured streams when the line count
        // is wrong.
        Assert.True(lines.Length == 2, output + "\n---\n" + errors);
        using var first = JsonDocument.Parse(lines[0]);
        var root = first.RootElement;
        Assert.Equal(1, root.GetProperty("index").GetInt32());
        Assert.Equal("001_lid.json", root.GetProperty("file").GetString());
        Assert.Equal("TestModel", root.GetProperty("kind").GetString());
        Assert.Equal(3, root.GetProperty("pins").GetInt32());
        Assert.Equal(1, root.GetProperty("colours").GetInt32());
        Assert.Equal(0, root.GetProperty("obstacles").GetArrayLength());
        Assert.True(root.GetProperty("states").GetInt32() > 0);
        foreach (var model in new[] { "greedy", "lookaround", "planner" })
        {
            Assert.InRange(root.GetProperty("winShare").GetProperty(model).GetDouble(), 0, 1);
        }
        // The unreadable file is named on the error stream, and a catalogue with a file it cannot read is a failure.
        Assert.Contains("003_broken.json", errors.ToString());
        Assert.Equal(1, code);
        // The unreadable file also means that no picture is written, although --plot asked for
        // one.
        Assert.False(File.Exists(plot));
    }
}
