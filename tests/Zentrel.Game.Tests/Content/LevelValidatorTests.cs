/*
 * Runs LevelValidator over folders of level files and checks its verdicts: valid with a winning
 * order, unwinnable, undecided, or faulty in geometry, reading or model name. One test covers the
 * levels shipped with the game; the others write small JSON files, often a text edit of
 * LevelParserTests.Valid, to a temporary folder and validate that. A result carries its file name,
 * its faults, the solver's outcome and, for a won level, the order of pins. The level that needs
 * search is also played by Playouts, to show that simple clicking does not settle it.
 */
using Zentrel.Game.Rules;
using Zentrel.Game.Content.Levels;
using Zentrel.LevelTool;
using Zentrel.LevelTool.Solver;

namespace Zentrel.Game.Tests.Content;

public sealed class LevelValidatorTests : IDisposable
{
    /// <summary>
    /// Unique to each test case, as xUnit creates a new instance per case; ValidateFolder therefore
    /// sees only the files that case wrote.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-levels-" + Guid.NewGuid().ToString("N"));

    public LevelValidatorTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void EveryShippedLevelIsValidAndWinnable()
    {
        // Reads the levels from the test's output directory, so they must be copied there by the
        // build.
        var results = LevelValidator.ValidateFolder(Path.Combine(AppContext.BaseDirectory, "content", "levels"));

        // An exact count, so that a missing level is noticed; adding or removing a shipped level
        // means changing this number.
        Assert.Equal(200, results.Count);
        // Checked before the orders below, because a level without a win has a null WinningOrder;
        // the faults become the failure message.
        Assert.All(results, r => Assert.True(r.Ok, string.Join("\n", r.Faults)));
        // A won order pulls every pin once.
        Assert.All(results, r => Assert.Equal(r.WinningOrder!.Count, r.WinningOrder.Distinct().Count()));
    }

    [Fact]
    public void AValidFixtureIsWonByPullingTheLidFirst()
    {
        File.WriteAllText(Path.Combine(folder, "ok.json"), LevelParserTests.Valid);

        var result = Assert.Single(LevelValidator.ValidateFolder(folder));

        Assert.True(result.Ok, string.Join("\n", result.Faults));
        // The plate's pin is under the lid, so it can only come last.
        Assert.Equal("Pin3", result.WinningOrder![^1]);
    }

    // Three lids over pins of five colours: many orders fill the holes before the lids are off.
    private const string NeedsSearch = """
        {
          "name": "Three Lids", "difficulty": 4, "rewardCoins": 10, "model": "ThreeLids",
          "parts": [
            { "name": "Base", "shape": "box", "size": [3.2, 0.4, 1.2], "position": [0, 0, 0], "color": "cream" },
            { "name": "Lid1", "shape": "box", "size": [0.8, 0.2, 0.8], "position": [-1.05, 0.31, 0], "color": "sky" },
            { "name": "Lid2", "shape": "box", "size": [0.8, 0.2, 0.8], "position": [0, 0.31, 0], "color": "sky" },
            { "name": "Lid3", "shape": "box", "size": [0.8, 0.2, 0.8], "position": [1.05, 0.31, 0], "color": "sky" }
          ],
          "pins": [
            { "part": "Base", "color": "Red", "position": [-1.2, 0.2, 0], "pull": [0, 1, 0], "blockers": ["Lid1"], "hiddenBy": ["Lid1"] },
            { "part": "Base", "color": "Red", "position": [-0.9, 0.2, 0], "pull": [0, 1, 0], "blockers": ["Lid1"], "hiddenBy": ["Lid1"] },
            { "part": "Lid1", "color": "Brown", "position": [-0.15, 0.1, 0], "pull": [0, 1, 0] },
            { "part": "Lid1", "color": "Yellow", "position": [0.15, 0.1, 0], "pull": [0, 1, 0] },
            { "part": "Base", "color": "Red", "position": [-0.15, 0.2, 0], "pull": [0, 1, 0], "blockers": ["Lid2"], "hiddenBy": ["Lid2"] },
            { "part": "Lid2", "color": "Orange", "position": [-0.15, 0.1, 0], "pull": [0, 1, 0] },
            { "part": "Lid2", "color": "Orange", "position": [0.15, 0.1, 0], "pull": [0, 1, 0] },
            { "part": "Base", "color": "Blue", "position": [0.9, 0.2, 0], "pull": [0, 1, 0], "blockers": ["Lid3"], "hiddenBy": ["Lid3"] },
            { "part": "Base", "color": "Brown", "position": [1.2, 0.2, 0], "pull": [0, 1, 0], "blockers": ["Lid3"], "hiddenBy": ["Lid3"] },
            { "part": "Lid3", "color": "Yellow", "position": [-0.15, 0.1, 0], "pull": [0, 1, 0] },
            { "part": "Lid3", "color": "Orange", "position": [0.15, 0.1, 0], "pull": [0, 1, 0] },
            { "part": "Base", "color": "Blue", "position": [-1.3, 0, -0.6], "pull": [0, 0, -1] },
            { "part": "Base", "color": "Blue", "position": [-0.7, 0, -0.6], "pull": [0, 0, -1] },
            { "part": "Base", "color": "Yellow", "position": [-0.1, 0, -0.6], "pull": [0, 0, -1] },
            { "part": "Base", "color": "Brown", "position": [0.5, 0, -0.6], "pull": [0, 0, -1] }
          ]
        }
        """;

    /// <summary>
    /// The fixture has 15 pins, three in each of five colours. All three reds lie under Lid1 and
    /// Lid2, so they can only be pulled once those lids have lost their own pins. A solver that
    /// gave up after its first dead end would report this level as lost.
    /// </summary>
    [Fact]
    public void FindsAWinThatTheFirstOrderTriedMisses()
    {
        File.WriteAllText(Path.Combine(folder, "lids.json"), NeedsSearch);

        var result = Assert.Single(LevelValidator.ValidateFolder(folder));

        Assert.True(result.Ok, string.Join("\n", result.Faults));
        // A win pulls all 15 pins, so a shorter order would mean the search stopped before the
        // board was cleared.
        Assert.Equal(15, result.WinningOrder!.Count);
        // Filling a waiting box whenever one waits does not always win it, and clicking at random wins it less often.
        LevelParser.TryParse("lids.json", NeedsSearch, out var level, out _);
        // Built from the same JSON text as the file above, so the playouts and the solver judge
        // the same level.
        var rules = BoardRules.For(level!);
        double boxFirst = Playouts.WinShare(rules, boxFirst: true);
        // The bounds keep the fixture useful: near 1 the level would need no search, and near 0
        // the comparison with random clicking would say little.
        Assert.InRange(boxFirst, 0.05, 0.95);
        Assert.True(Playouts.WinShare(rules, boxFirst: false) < boxFirst);
    }

    [Fact]
    public void ABudgetTooSmallLeavesTheLevelUndecidedNotUnwinnable()
    {
        File.WriteAllText(Path.Combine(folder, "lids.json"), NeedsSearch);

        // A win takes 15 clicks, more than the 12 states allowed here, so the search runs out of
        // budget before it can finish one.
        var result = Assert.Single(LevelValidator.ValidateFolder(folder, budget: 12));

        // Undecided differs from Unwinnable, which needs all orders to be ruled out. Both leave
        // WinningOrder null and add a fault, so only the outcome and the message tell them apart.
        Assert.Equal(SolveOutcome.Undecided, result.Outcome);
        Assert.Null(result.WinningOrder);
        Assert.Equal(["lids.json: undecided: no win found within 12 states, and not every order was tried"], result.Faults);
    }

    [Fact]
    public void ReportsAPartOverAPullPathThatIsNotABlocker()
    {
        // The leading comma goes too, or the JSON would no longer parse. The replacement depends
        // on the exact text of the fixture; if that changes, nothing is removed and the test
        // fails.
        File.WriteAllText(Path.Combine(folder, "geo.json"), LevelParserTests.Valid.Replace(", \"blockers\": [\"Lid\"]", ""));

        var result = Assert.Single(LevelValidator.ValidateFolder(folder));

        Assert.False(result.Ok);
        // Contains rather than Equal, so other faults of the same level do not break the test. The
        // pin number counts from 1.
        Assert.Contains("geo.json: pin 3 (on 'Plate'): part 'Lid' lies over its pull path but is not a blocker", result.Faults);
    }

    /// <summary>
    /// Turns the fixture into a deadlock by moving both lid pins onto the plate and making them
    /// wait for the lid, as the third pin already does. No pin can be clicked at the start, so the
    /// solver can rule out a win instead of running out of budget. Each Replace needs its exact
    /// source text.
    /// </summary>
    [Fact]
    public void ReportsALevelThatCannotBeWon()
    {
        // The lid carries no pin of its own, so nothing ever throws it off the plate's pins.
        string json = LevelParserTests.Valid
            .Replace("\"parent\": \"Plate\", ", "")
            .Replace("{ \"part\": \"Lid\", \"color\": \"Red\", \"position\": [0, 0.1, 0.2], \"pull\": [0, 1, 0] },", "{ \"part\": \"Plate\", \"color\": \"Red\", \"position\": [-0.3, 0.2, 0.1], \"pull\": [0, 1, 0], \"blockers\": [\"Lid\"] },")
            .Replace("{ \"part\": \"Lid\", \"color\": \"Red\", \"position\": [0, 0.1, -0.2], \"pull\": [0, 2, 0] },", "{ \"part\": \"Plate\", \"color\": \"Red\", \"position\": [-0.3, 0.2, -0.1], \"pull\": [0, 1, 0], \"blockers\": [\"Lid\"] },");
        File.WriteAllText(Path.Combine(folder, "stuck.json"), json);

        var result = Assert.Single(LevelValidator.ValidateFolder(folder));

        Assert.Null(result.WinningOrder);
        Assert.Equal(SolveOutcome.Unwinnable, result.Outcome);
        Assert.Equal(["stuck.json: the level cannot be won: no order of clicks clears the board"], result.Faults);
    }

    [Fact]
    public void The_tool_reports_files_it_cannot_read_and_checks_the_others()
    {
        // Fills the folder and returns the fault expected for each bad file, in the order in which
        // the results list them.
        var expected = LevelCatalogTests.HostileFolder(folder);

        var results = LevelValidator.ValidateFolder(folder);

        Assert.Equal(["001_good.json", "006_good.json"], results.Where(r => r.Ok).Select(r => r.FileName));
        // Assert.Single inside the projection demands exactly one fault per bad file while handing
        // it on for the comparison.
        Assert.Equal(expected, results.Where(r => !r.Ok).Select(r => Assert.Single(r.Faults)));
    }

    [Fact]
    public void ReportsTwoLevelsSharingAModel()
    {
        File.WriteAllText(Path.Combine(folder, "a.json"), LevelParserTests.Valid);
        File.WriteAllText(Path.Combine(folder, "b.json"), LevelParserTests.Valid);

        var results = LevelValidator.ValidateFolder(folder);

        // The first file by name keeps the model, and the fault falls on the later one, so a
        // duplicate is reported once and not on both levels.
        Assert.True(results[0].Ok);
        Assert.Contains("b.json: model 'TestModel' is also the model of a.json; the two would share saved holes", results[1].Faults);
    }
}
