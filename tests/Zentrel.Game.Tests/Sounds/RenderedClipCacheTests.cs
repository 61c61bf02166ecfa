/*
 * Checks how rendered sounds are cached on disk: a first load calls the renderer and writes
 * Tune.pcm, and later loads read that file instead. Render counts its calls in a field, so the
 * tests tell a cache hit from a new render by that number. xUnit makes a new instance per test
 * case, so the count starts at zero and the random folder is not shared between cases.
 */
using Zentrel.Engine.Audio;
using Zentrel.Game.Content.Sounds;

namespace Zentrel.Game.Tests.Sounds;

public sealed class RenderedClipCacheTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-clips-" + Guid.NewGuid().ToString("N"));
    private int renders;

    public void Dispose()
    {
        // A plain file at this path gives false here, so a test that puts one there has to delete
        // it itself.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private PcmBuffer Render()
    {
        renders++;
        var pcm = new PcmBuffer(22050, 1000);
        for (int i = 0; i < pcm.Samples.Length; i++)
        {
            pcm.Samples[i] = MathF.Sin(i * 0.05f) * 0.5f;
        }
        return pcm;
    }

    [Fact]
    public void A_second_load_reads_back_the_same_samples_without_rendering()
    {
        var first = RenderedClipCache.Load(folder, "Tune", Render);
        var second = RenderedClipCache.Load(folder, "Tune", Render);

        Assert.Equal(1, renders);
        Assert.Equal(first.SampleRate, second.SampleRate);
        Assert.Equal(first.Samples, second.Samples);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    /// <summary>
    /// Takes the bytes of a good cache file and returns a spoiled version. Cutting six bytes also
    /// splits a four-byte float, and the clones leave the input array untouched.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut short", b => b[..^6] },
        { "emptied", _ => [] },
        { "another build's", b => { var c = (byte[])b.Clone(); c[7] ^= 0xff; return c; } },
        { "a wrong sample count", b => { var c = (byte[])b.Clone(); c[24] ^= 0x01; return c; } },
        { "a sample that is not a number", b => { var c = (byte[])b.Clone(); BitConverter.GetBytes(float.NaN).CopyTo(c, 40); return c; } },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_file_is_rendered_over(string what, Func<byte[], byte[]> damage)
    {
        var good = RenderedClipCache.Load(folder, "Tune", Render);
        string path = Path.Combine(folder, "Tune.pcm");
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

        var again = RenderedClipCache.Load(folder, "Tune", Render);

        Assert.True(renders == 2, $"a file with {what} was used");
        Assert.Equal(good.Samples, again.Samples);
        // And the good copy is back for the next start.
        RenderedClipCache.Load(folder, "Tune", Render);
        // Still two: the second load replaced the damaged file, so this third one is a hit.
        Assert.Equal(2, renders);
    }

    [Fact]
    public void A_pipe_in_the_file_s_place_is_not_waited_on()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "Tune.pcm");
        // 0x180 is octal 600, read and write for the owner. Opening a pipe with no writer for
        // reading would normally block, so a careless load would hang here.
        Assert.Equal(0, Mkfifo(path, 0x180));

        var pcm = RenderedClipCache.Load(folder, "Tune", Render);

        Assert.Equal(1, renders);
        Assert.Equal(1000, pcm.Samples.Length);
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, uint mode);

    [Fact]
    public void Without_a_usable_folder_it_only_renders()
    {
        File.WriteAllText(folder, "a file where the folder should be");
        try
        {
            var pcm = RenderedClipCache.Load(folder, "Tune", Render);
            RenderedClipCache.Load(folder, "Tune", Render);
            RenderedClipCache.Load(null, "Tune", Render);
            Assert.Equal(1000, pcm.Samples.Length);
            // Two loads with a file in the folder's place and one with a null folder each render
            // afresh.
            Assert.Equal(3, renders);
        }
        finally
        {
            File.Delete(folder);
        }
    }
}
