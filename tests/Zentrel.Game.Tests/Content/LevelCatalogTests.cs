using Zentrel.Engine;
using Zentrel.Game.Content.Levels;

namespace Zentrel.Game.Tests.Content;

public sealed class LevelCatalogTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-catalog-" + Guid.NewGuid().ToString("N"));

    public LevelCatalogTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ABadFileIsReportedByNameAndTheOthersStillLoadInFileOrder()
    {
        File.WriteAllText(Path.Combine(folder, "002_second.json"), LevelParserTests.Valid.Replace("\"Test Board\"", "\"Second\"").Replace("TestModel", "SecondModel"));
        File.WriteAllText(Path.Combine(folder, "001_first.json"), LevelParserTests.Valid);
        File.WriteAllText(Path.Combine(folder, "003_broken.json"), LevelParserTests.Valid.Replace("\"box\"", "\"sphere\""));
        using var log = Log.Capture();

        var catalog = LevelCatalog.Load(folder);

        Assert.Equal(["Test Board", "Second"], catalog.Database.levels!.Select(l => l.displayName));
        var first = catalog.Database.GetLevel(0)!;
        Assert.Equal(2, first.difficultyLevel);
        Assert.Equal(40, first.rewardCoins);
        Assert.Equal("TestModel", first.puzzlePrefab!.Name);
        Assert.True(first.puzzlePrefab.IsTemplate);
        Assert.Equal(["003_broken.json: part 'Plate': unknown shape 'sphere' (expected box, roundedPlate, cylinder, wedge)"], catalog.Faults);
        Assert.True(log.Contains("[LevelCatalog] 003_broken.json: part 'Plate': unknown shape 'sphere'", LogLevel.Error));
    }

    [Fact]
    public void AMissingFolderGivesAnEmptyCatalogueAndAnError()
    {
        using var log = Log.Capture();

        var catalog = LevelCatalog.Load(Path.Combine(folder, "nowhere"));

        Assert.Equal(0, catalog.Database.Count);
        Assert.Single(catalog.Faults);
        Assert.True(log.Contains("the level folder cannot be read", LogLevel.Error));
    }
}
