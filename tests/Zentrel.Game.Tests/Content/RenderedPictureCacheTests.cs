/*
 * Checks a disk cache for painted textures: Load returns the stored picture when its file is
 * usable, and otherwise calls the painter and stores the result. The paints counter tells the two
 * paths apart. The tests cover a clean round trip, files damaged in several ways, a pipe where the
 * file should be, and no folder at all.
 */
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content;

namespace Zentrel.Game.Tests.Content;

public sealed class RenderedPictureCacheTests : IDisposable
{
    /// <summary>
    /// The folder is only named here. Load has to create it, and Dispose checks that it exists
    /// because a test can end before that.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-pictures-" + Guid.NewGuid().ToString("N"));
    private int paints;

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Width and height differ, so swapping them would show, and the name has a character outside
    /// ASCII to test how text is stored.
    /// </summary>
    private Texture2D Paint()
    {
        paints++;
        var tex = new Texture2D(5, 3) { Name = "Ring ✓", FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Repeat };
        for (int i = 0; i < tex.PixelData.Length; i++)
        {
            // The cast keeps the low byte, so the pattern wraps: i = 7 gives 259, stored as 3.
            // Neighbouring bytes differ, which exposes shifted data.
            tex.PixelData[i] = (byte)(i * 37);
        }
        // Version is compared after the reload, so the cache must restore what two Apply calls
        // leave behind, not what one does.
        tex.Apply();
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// This must match the name the cache gives the file for the key Ring, or the damage test has
    /// nothing to read.
    /// </summary>
    private string File_ => Path.Combine(folder, "Ring.rgba");

    [Fact]
    public void A_second_load_reads_back_the_same_picture_without_painting()
    {
        var first = RenderedPictureCache.Load(folder, "Ring", Paint);
        var second = RenderedPictureCache.Load(folder, "Ring", Paint);

        Assert.Equal(1, paints);
        // Different objects show that the second picture was read from disk and not handed out
        // again from memory.
        Assert.NotSame(first, second);
        Assert.Equal((first.Width, first.Height, first.Name, first.FilterMode, first.WrapMode, first.Version),
            (second.Width, second.Height, second.Name, second.FilterMode, second.WrapMode, second.Version));
        Assert.Equal(first.Pixels.ToArray(), second.Pixels.ToArray());
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// Each case turns the bytes of a good file into a bad one. The fixed offsets 9, 20 and 28
    /// point into the file's header, so a change to its layout must be followed here.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut short", b => b[..^5] },
        { "grown", b => [.. b, 0] },
        { "emptied", _ => [] },
        { "another build's", b => { var c = (byte[])b.Clone(); c[9] ^= 0xff; return c; } },
        { "a wrong width", b => { var c = (byte[])b.Clone(); c[20] ^= 0x01; return c; } },
        { "an unknown filter", b => { var c = (byte[])b.Clone(); c[28] = 77; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_file_is_painted_over(string what, Func<byte[], byte[]> damage)
    {
        var good = RenderedPictureCache.Load(folder, "Ring", Paint);
        File.WriteAllBytes(File_, damage(File.ReadAllBytes(File_)));

        var again = RenderedPictureCache.Load(folder, "Ring", Paint);

        // Two paints mean that the damaged file was refused. Assert.True is used so the message
        // can name the kind of damage.
        Assert.True(paints == 2, $"a file with {what} was used");
        Assert.Equal(good.Pixels.ToArray(), again.Pixels.ToArray());
        // And the good copy is back for the next start.
        RenderedPictureCache.Load(folder, "Ring", Paint);
        Assert.Equal(2, paints);
    }

    [Fact]
    public void A_pipe_in_the_file_s_place_is_not_waited_on_and_no_folder_only_paints()
    {
        Directory.CreateDirectory(folder);
        // The mode 0x180 is octal 600, read and write for the owner, and mkfifo returns 0 on
        // success.
        Assert.Equal(0, Mkfifo(File_, 0x180));

        // Opening a pipe for reading normally waits for a writer, and none ever comes here, so a
        // plain open would hang the test. A width of 5 shows that the painted picture came back.
        Assert.Equal(5, RenderedPictureCache.Load(folder, "Ring", Paint).Width);
        RenderedPictureCache.Load(null, "Ring", Paint);

        // One paint is for the pipe and one for the missing folder.
        Assert.Equal(2, paints);
    }

    /// <summary>
    /// mkfifo comes from the C library of Unix-like systems, so the test that calls it needs one.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, uint mode);
}
