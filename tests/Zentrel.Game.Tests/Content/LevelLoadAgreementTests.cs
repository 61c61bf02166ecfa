using System.Text;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Rules;
using Zentrel.LevelTool;

namespace Zentrel.Game.Tests.Content;

/// <summary>
/// The game's level catalogue and the level tool agree on what cannot be played: every file the tool refuses for
/// its format or its build, the catalogue leaves out with the tool's own messages. A level the tool finds cannot be
/// won is the one difference: proving a win is the tool's search at authoring time (the shipped levels are validated
/// in the suite), too slow for every start, so the catalogue keeps it.
/// </summary>
public sealed class LevelLoadAgreementTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-level-agree-" + Guid.NewGuid().ToString("N"));

    public LevelLoadAgreementTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private const string PlatePin = "{ \"part\": \"Plate\", \"color\": \"Red\", \"position\": [0.3, 0.2, 0], \"pull\": [0, 1, 0], \"blockers\": [\"Lid\"], \"hiddenBy\": [\"Lid\"] }";
    private const string LidPin = "{ \"part\": \"Lid\", \"color\": \"Red\", \"position\": [0, 0.1, 0.2], \"pull\": [0, 1, 0] }";

    /// <summary>Edits of the valid fixture (plate, lid mounted on it, three red pins) and what the tool says of each.</summary>
    public static TheoryData<string, string> Refused => new()
    {
        // The build: pins and their pull paths.
        { "pin above its part", PlatePin.Replace("[0.3, 0.2, 0]", "[0.3, 0.5, 0]") },
        { "pin sunk into its part", PlatePin.Replace("[0.3, 0.2, 0]", "[0.3, 0.0, 0]") },
        { "pin pulled into its part", PlatePin.Replace("\"pull\": [0, 1, 0]", "\"pull\": [0, -1, 0]") },
        { "blocker not in the way", LidPin.Replace("[0, 1, 0] }", "[0, 1, 0], \"blockers\": [\"Plate\"] }") },
        { "part in the way not listed", PlatePin.Replace(", \"blockers\": [\"Lid\"]", "") },
        { "part that never falls", PlatePin.Replace("[0.3, 0.2, 0], \"pull\": [0, 1, 0], \"blockers\": [\"Lid\"], \"hiddenBy\": [\"Lid\"]", "[1.0, 0, 0], \"pull\": [1, 0, 0]") },
        { "more parts than the rules take", "MANY_PARTS" },
        // The format.
        { "colours not in whole boxes", PlatePin.Replace("\"Red\"", "\"Blue\"") },
        { "blocker that does not exist", PlatePin.Replace("\"blockers\": [\"Lid\"]", "\"blockers\": [\"Roof\"]") },
        { "pin on no part", PlatePin.Replace("\"part\": \"Plate\"", "\"part\": \"Floor\"") },
        { "unknown part shape", "SHAPE" },
        { "model of an earlier file", "SAME_MODEL" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_level_the_tool_refuses_is_left_out_of_the_catalogue_with_the_tools_message(string what, string edit)
    {
        string name = Build(edit);

        var tool = LevelValidator.ValidateFolder(folder);
        var catalog = LevelCatalog.Read(folder);

        var refused = Assert.Single(tool, r => r.FileName == name);
        Assert.False(refused.Ok, what + ": the tool accepts it");
        Assert.DoesNotContain(catalog.Levels, l => l.FileName == name);
        // The tool's search may add its own verdict on such a board; every other message is the catalogue's too.
        var checks = refused.Faults.Where(f => !SearchVerdicts.Any(v => f.Contains(v, StringComparison.Ordinal))).ToList();
        Assert.NotEmpty(checks);
        Assert.Equal(checks, catalog.Faults);
        // The good level beside it still loads.
        Assert.Contains(catalog.Levels, l => l.FileName == "000_good.json");
    }

    [Fact]
    public void A_level_that_cannot_be_won_is_refused_by_the_tool_and_kept_by_the_catalogue()
    {
        // The lid carries no pin of its own, so nothing ever throws it off the plate's pins.
        string stuck = LevelParserTests.Valid
            .Replace("\"parent\": \"Plate\", ", "")
            .Replace(LidPin + ",", "{ \"part\": \"Plate\", \"color\": \"Red\", \"position\": [-0.3, 0.2, 0.1], \"pull\": [0, 1, 0], \"blockers\": [\"Lid\"] },")
            .Replace("{ \"part\": \"Lid\", \"color\": \"Red\", \"position\": [0, 0.1, -0.2], \"pull\": [0, 2, 0] },", "{ \"part\": \"Plate\", \"color\": \"Red\", \"position\": [-0.3, 0.2, -0.1], \"pull\": [0, 1, 0], \"blockers\": [\"Lid\"] },");
        File.WriteAllText(Path.Combine(folder, "stuck.json"), stuck);

        var tool = Assert.Single(LevelValidator.ValidateFolder(folder));
        var catalog = LevelCatalog.Read(folder);

        Assert.Equal(SolveOutcome.Unwinnable, tool.Outcome);
        Assert.Equal(["stuck.json: the level cannot be won: no order of clicks clears the board"], tool.Faults);
        Assert.Empty(catalog.Faults);
        Assert.Single(catalog.Levels);
    }

    private static readonly string[] SearchVerdicts = [": the level cannot be won", ": undecided:", ": the winning order does not win on the real board"];

    // Writes the good fixture and the edited one beside it; gives the edited file's name.
    private string Build(string edit)
    {
        File.WriteAllText(Path.Combine(folder, "000_good.json"), LevelParserTests.Valid.Replace("TestModel", "GoodModel"));
        string json = edit switch
        {
            "MANY_PARTS" => LevelParserTests.Valid.Replace("\"color\": \"sky\" }", "\"color\": \"sky\" }" + ManyParts(BoardRules.MaxParts)),
            "SHAPE" => LevelParserTests.Valid.Replace("\"shape\": \"box\"", "\"shape\": \"cone\""),
            "SAME_MODEL" => LevelParserTests.Valid.Replace("TestModel", "GoodModel"),
            _ when edit.StartsWith("{ \"part\": \"Lid\"", StringComparison.Ordinal) => LevelParserTests.Valid.Replace(LidPin, edit),
            _ => LevelParserTests.Valid.Replace(PlatePin, edit),
        };
        Assert.NotEqual(LevelParserTests.Valid, json);
        File.WriteAllText(Path.Combine(folder, "001_edited.json"), json);
        return "001_edited.json";
    }

    // Small parts hung under the plate, touching its underside, out of every pin's way.
    private static string ManyParts(int count)
    {
        var s = new StringBuilder();
        for (int i = 0; i < count; i++)
        {
            s.Append($",\n{{ \"name\": \"Extra{i}\", \"shape\": \"box\", \"size\": [0.05, 0.05, 0.05], \"position\": [0, -0.22, 0], \"parent\": \"Plate\", \"color\": \"stone\" }}");
        }
        return s.ToString();
    }
}
