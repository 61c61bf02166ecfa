/*
 * Setup points storage at a fresh temporary folder, saves one record through SaveManager and reads
 * the resulting file back, so the raw variants write the very same bytes. Both raw methods share
 * the temp, main and backup paths, and each leaves main in place for the next call. Cleanup
 * deletes the whole folder.
 */
using BenchmarkDotNet.Attributes;
using Zentrel.Engine;
using Zentrel.Game.Meta;

namespace Zentrel.Bench.Meta;

/// <summary>
/// A save of a 3 KB record against writing the same bytes and replacing the file by hand (budget: within 2x),
/// with and without flushing the temporary file to disk first.
/// </summary>
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class SaveBenchmarks
{
    private string folder = "";
    private string main = "", temp = "", backup = "";
    private byte[] bytes = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "zentrel-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Storage.DataDirectorySetting = folder;
        SaveManager.ReplaceAll(JsonSamples.SaveRecord(), "bench", write: true);
        bytes = File.ReadAllBytes(SaveManager.PathMain);
        Console.WriteLine($"// save record: {bytes.Length} bytes");
        main = Path.Combine(folder, "raw.json");
        temp = main + ".tmp";
        backup = main + ".bak";
        // File.Replace throws when its destination is missing, so main has to exist before the
        // first measured call.
        File.WriteAllBytes(main, bytes);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true)]
    public void RawWriteAndReplace()
    {
        File.WriteAllBytes(temp, bytes);
        File.Replace(temp, main, backup);
    }

    [Benchmark]
    public void RawWriteFlushAndReplace()
    {
        // A buffer size of 1 turns off FileStream's own buffering. The stream is closed before the
        // replace, since FileShare.None holds temp exclusively until then.
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Replace(temp, main, backup);
    }

    [Benchmark]
    public bool SaveManagerSave() => SaveManager.Save("bench");
}
