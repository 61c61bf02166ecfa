using System.Text.RegularExpressions;
using Zentrel.Tests.CommonSupport;

namespace Zentrel.App.Tests;

/// <summary>
/// The real app, headless, on a data folder made by hand the way damage, a newer version of the app or a full disk
/// leave one: it starts, plays on what it can read, tells the player once, and loses nothing it could keep.
/// </summary>
public sealed class DamagedDataFolderRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private readonly string root = Path.Combine(Path.GetTempPath(), "zentrel-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedDataFolderRunTests()
    {
        Directory.CreateDirectory(Data);
    }

    private string Data => Path.Combine(root, "data");

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("store_cache.json", "pipe")]
    [InlineData("store_cache.json", "1.2 GB")]
    [InlineData("store_cache.json.tmp", "pipe")]
    public void A_store_cache_that_is_not_a_plain_file_neither_holds_up_the_game_nor_keeps_the_new_catalog_out(string file, string kind)
    {
        string path = Path.Combine(Data, file);
        if (kind == "pipe")
        {
            HostileFiles.Pipe(path);
        }
        else
        {
            HostileFiles.Sparse(path, 1_288_490_189);
        }

        var run = Run("until not exists [BootOverlay] 10", "click ShopTab", "until exists Card zentrel.coins.huge/BuyButton 5", "wait 0.5", "quit");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.StartsWith("summary: state=Home ", run.Summary);
        // The server's catalog came and took the cache's place as a plain file.
        string cache = Path.Combine(Data, "store_cache.json");
        Assert.Equal(FileAttributes.Normal, File.GetAttributes(cache) & ~FileAttributes.Archive);
        Assert.Matches("^\\{\"revision\":1,", File.ReadAllText(cache));
        Assert.False(File.Exists(cache + ".tmp"));
    }

    /// <summary>The shipped SDK configuration with its answers at once and the given members replaced.</summary>
    private string Config(params (string Pattern, string Replacement)[] changes)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "config", "tarnixsdk_direct_config.json"));
        text = Regex.Replace(text, "\"latencyMs\": \\d+", "\"latencyMs\": 0");
        foreach (var (pattern, replacement) in changes)
        {
            string next = Regex.Replace(text, pattern, replacement);
            Assert.NotEqual(text, next);
            text = next;
        }
        string path = Path.Combine(root, "config-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        return path;
    }

    private AppRunResult Run(params string[] script) => RunWith(Config(), script);

    private AppRunResult RunWith(string config, params string[] script)
    {
        string scriptPath = Path.Combine(root, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(scriptPath, script);
        return AppProcess.Headless(Limit, "--data-dir", Data, "--sdk-config", config, "--script", scriptPath);
    }
}
