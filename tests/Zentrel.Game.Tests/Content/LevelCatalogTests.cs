/*
 * Checks that LevelCatalog.Load turns a folder of JSON files into levels in file name order, and
 * that a file it cannot use costs only that file. Each test writes variants of
 * LevelParserTests.Valid into its own temporary folder, loads it, and compares the levels, the
 * catalogue's Faults and the captured error log. HostileFolder both writes the unreadable files
 * and returns the faults expected for them, so the two must be changed together.
 */
using Zentrel.Engine;
using Zentrel.Game.Content.Levels;

namespace Zentrel.Game.Tests.Content;

public sealed class LevelCatalogTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test instances apart, since each creates its folder in the constructor and
    /// deletes it with all its files in Dispose.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-catalog-" + Guid.NewGuid().ToString("N"));

    public LevelCatalogTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ABadFileIsReportedByNameAndTheOthersStillLoadInFileOrder()
    {
        // Written before 001 on purpose, so the order of the result must come from the names and
        // not from the time of writing.
        File.WriteAllText(Path.Combine(folder, "002_second.json"), LevelParserTests.Valid.Replace("\"Test Board\"", "\"Second\"").Replace("TestModel", "SecondModel"));
        File.WriteAllText(Path.Combine(folder, "001_first.json"), LevelParserTests.Valid);
        // Only the plate is a "box"; the lid is a "roundedPlate", so this breaks one part and
        // yields a single fault.
        File.WriteAllText(Path.Combine(folder, "003_broken.json"), LevelParserTests.Valid.Replace("\"box\"", "\"cone\""));
        using var log = Log.Capture();

        var catalog = LevelCatalog.Load(folder);

        Assert.Equal(["Test Board", "Second"], catalog.Database.levels!.Select(l => l.displayName));
        var first = catalog.Database.GetLevel(0)!;
        Assert.Equal(2, first.difficultyLevel);
        Assert.Equal(40, first.rewardCoins);
        Assert.Equal("TestModel", first.puzzlePrefab!.Name);
        Assert.True(first.puzzlePrefab.IsTemplate);
        Assert.Equal(["003_broken.json: part 'Plate': unknown shape 'cone' (expected box, roundedPlate, cylinder, wedge, sphere)"], catalog.Faults);
        Assert.True(log.Contains("[LevelCatalog] 003_broken.json: part 'Plate': unknown shape 'cone'", LogLevel.Error));
    }

    /// <summary>Beside two good levels: a pipe, a link to nothing, a file far too large and a lone surrogate escape, all named like levels.</summary>
    internal static string[] HostileFolder(string folder)
    {
        File.WriteAllText(Path.Combine(folder, "001_good.json"), LevelParserTests.Valid);
        // Opening a pipe for reading waits for a writer, and none comes here. The loader has to
        // see what kind of file it is before it opens it, or the test would hang.
        HostileFiles.Pipe(Path.Combine(folder, "002_pipe.json"));
        File.CreateSymbolicLink(Path.Combine(folder, "003_link.json"), Path.Combine(folder, "gone.json"));
        // 1.2 x 1024 x 1024 x 1024 bytes, rounded up, which the fault below gives as 1.2 GB.
        HostileFiles.Sparse(Path.Combine(folder, "004_huge.json"), 1_288_490_189);
        // The doubled backslash puts the six-character escape into the file, so the file itself is
        // plain ASCII and only the decoded name is bad.
        File.WriteAllText(Path.Combine(folder, "005_surrogate.json"), LevelParserTests.Valid.Replace("\"Test Board\"", "\"Board \\ud800\""));
        File.WriteAllText(Path.Combine(folder, "006_good.json"), LevelParserTests.Valid.Replace("TestModel", "OtherModel"));
        return
        [
            "002_pipe.json: cannot be read: it is not a regular file (a pipe, a device or a socket)",
            "003_link.json: cannot be read: it does not exist (or is a link to nothing)",
            "004_huge.json: cannot be read: it is 1.2 GB, more than the 8 MB allowed",
            "005_surrogate.json: 'name' is not valid text (it holds a lone surrogate escape such as \\ud800)",
        ];
    }

    [Fact]
    public void Files_that_cannot_be_read_are_reported_and_left_out_without_a_hang_or_a_crash()
    {
        var expected = HostileFolder(folder);
        using var log = Log.Capture();

        var catalog = LevelCatalog.Load(folder);

        // The good files are the first and the last, so loading must go on past all the bad ones
        // between them.
        Assert.Equal(["TestModel", "OtherModel"], catalog.Levels.Select(l => l.ModelName));
        Assert.Equal(expected, catalog.Faults);
        // The second argument names the fault that is missing from the log when the check fails.
        Assert.All(expected, f => Assert.True(log.Contains("[LevelCatalog] " + f, LogLevel.Error), f));
    }

    [Fact]
    public void AMissingFolderGivesAnEmptyCatalogueAndAnError()
    {
        using var log = Log.Capture();

        // The parent folder exists but this child was never created. Loading must answer with no
        // levels and one fault instead of throwing.
        var catalog = LevelCatalog.Load(Path.Combine(folder, "nowhere"));

        Assert.Equal(0, catalog.Database.Count);
        Assert.Single(catalog.Faults);
        Assert.True(log.Contains("the level folder cannot be read", LogLevel.Error));
    }
}
