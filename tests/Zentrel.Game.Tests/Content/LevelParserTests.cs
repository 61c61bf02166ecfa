/*
 * Checks the level parser on text alone, by making small edits to one valid level and comparing
 * the faults it names. TryParse gives one error text and Parse a list of faults; with either, a
 * refused level comes back as null. Towers generates large models that sit on or just over the
 * limits on parts, nesting and pins. Valid is shared by many edits that search for exact fragments
 * of it, so a change to its wording or spacing can leave them finding nothing.
 */
using System.Numerics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Runtime.Data;

namespace Zentrel.Game.Tests.Content;

public class LevelParserTests
{
    // A small valid level: a plate with a lid on top; the plate's pin is under the lid.
    internal const string Valid = """
        {
          "name": "Test Board", "difficulty": 2, "rewardCoins": 40, "model": "TestModel",
          "parts": [
            { "name": "Plate", "shape": "box", "size": [2, 0.4, 2], "position": [0, 0, 0], "color": "cream" },
            { "name": "Lid", "shape": "roundedPlate", "size": [1, 0.2, 1], "position": [0, 0.3, 0], "parent": "Plate", "color": "sky" }
          ],
          "pins": [
            { "part": "Lid", "color": "Red", "position": [0, 0.1, 0.2], "pull": [0, 1, 0] },
            { "part": "Lid", "color": "Red", "position": [0, 0.1, -0.2], "pull": [0, 2, 0] },
            { "part": "Plate", "color": "Red", "position": [0.3, 0.2, 0], "pull": [0, 1, 0], "blockers": ["Lid"], "hiddenBy": ["Lid"] }
          ]
        }
        """;

    [Fact]
    public void ReadsAValidLevel()
    {
        // The error text is passed as the assertion's message, so a failure shows what the parser
        // objected to.
        Assert.True(LevelParser.TryParse("t.json", Valid, out var level, out var error), error);
        Assert.Equal("Test Board", level!.DisplayName);
        Assert.Equal(2, level.Difficulty);
        Assert.Equal(40, level.RewardCoins);
        Assert.Equal("TestModel", level.ModelName);
        Assert.Equal(PartShape.RoundedPlate, level.Parts[1].Shape);
        Assert.Equal("Plate", level.Parts[1].Parent);
        Assert.Equal(PinColor.Red, level.Pins[2].Color);
        Assert.Equal(["Lid"], level.Pins[2].Blockers);
        Assert.Equal(["Lid"], level.Pins[2].HiddenBy);
        // Pull directions are normalised.
        Assert.Equal(1f, level.Pins[1].Direction.Y, 5);
    }

    /// <summary>
    /// Each row holds a fragment of Valid, its replacement and the expected error. Replace changes
    /// every match, so a fragment must be long enough to hit one place: three pins are Red, and the
    /// position [0, 0.1, 0.2] singles out the first. Recolouring that one leaves 2 Red pins, which
    /// is no multiple of 3. A row that starts with a brace or bracket is a whole file of its own.
    /// Parts and pins are counted from 1 in the messages.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "{ \"name\": ", "", "t.json: not valid JSON" },
        { "[1, 2]", "", "t.json: the file must hold one JSON object" },
        { "\"shape\": \"box\"", "\"shape\": \"cone\"", "t.json: part 'Plate': unknown shape 'cone' (expected box, roundedPlate, cylinder, wedge, sphere)" },
        { "\"parent\": \"Plate\"", "\"parent\": \"Table\"", "t.json: part 'Lid': parent 'Table' is not a part of the model" },
        { "\"color\": \"sky\"", "\"color\": \"Red\"", "t.json: part 'Lid': unknown part colour 'Red'" },
        { "\"part\": \"Plate\"", "\"part\": \"Base\"", "t.json: pin 3 (on 'Base'): part 'Base' is not a part of the model" },
        { "\"blockers\": [\"Lid\"]", "\"blockers\": [\"Roof\"]", "t.json: pin 3 (on 'Plate'): blockers 'Roof' is not a part of the model" },
        { "\"blockers\": [\"Lid\"]", "\"blockers\": [\"Plate\"]", "t.json: pin 3 (on 'Plate'): blockers names the pin's own part 'Plate'" },
        { "\"hiddenBy\": [\"Lid\"]", "\"hiddenBy\": [\"Chimney\"]", "t.json: pin 3 (on 'Plate'): hiddenBy 'Chimney' is not a part of the model" },
        { "\"color\": \"Red\", \"position\": [0, 0.1, 0.2]", "\"color\": \"Purple\", \"position\": [0, 0.1, 0.2]", "t.json: pin 1 (on 'Lid'): unknown pin colour 'Purple'" },
        { "\"color\": \"Red\", \"position\": [0, 0.1, 0.2]", "\"color\": \"Blue\", \"position\": [0, 0.1, 0.2]", "t.json: pins: 2 pins are Red; pins of a colour must come in multiples of 3" },
        { "\"difficulty\": 2", "\"difficulty\": 7", "t.json: 'difficulty' must be 1 to 6, not 7" },
        { "\"rewardCoins\": 40", "\"rewardCoins\": -5", "t.json: 'rewardCoins' must be at least 0, not -5" },
        { ", \"model\": \"TestModel\"", "", "t.json: 'model' is missing" },
        { "\"size\": [2, 0.4, 2]", "\"size\": [2, 0, 2]", "t.json: part 'Plate': every size must be above 0" },
        { "\"size\": [2, 0.4, 2]", "\"size\": [2, 0.4]", "t.json: part 'Plate': 'size' must be three numbers [x, y, z]" },
        { "\"pull\": [0, 2, 0]", "\"pull\": [0, 0, 0]", "t.json: pin 2 (on 'Lid'): the pull direction must not be zero" },
        { "\"rewardCoins\": 40", "\"rewardCoins\": 40, \"reward\": 3", "t.json: unknown field 'reward'" },
        { "\"name\": \"Lid\"", "\"name\": \"Plate\"", "t.json: part 'Plate': the name is used by another part" },
        { "\"shape\": \"box\", \"size\": [2, 0.4, 2]", "\"shape\": \"cylinder\", \"size\": [2, 0.4, 1]", "t.json: part 'Plate': a cylinder's size x and z (its diameter) must be equal" },
        // Lone surrogate escapes: the JSON reader takes them and fails only when the text is asked for.
        { "\"name\": \"Test Board\"", "\"name\": \"\\ud800\"", "t.json: 'name' is not valid text (it holds a lone surrogate escape such as \\ud800)" },
        { "\"name\": \"Lid\"", "\"name\": \"Li\\udc00d\"", "t.json: part 2: 'name' is not valid text" },
        { "\"rewardCoins\": 40", "\"rewardCoins\": 40, \"\\ud800\": 1", "t.json: a field name is not valid text" },
        { "\"blockers\": [\"Lid\"]", "\"blockers\": [\"\\ud83d\"]", "t.json: pin 3 (on 'Plate'): 'blockers' must hold part names (valid, non-empty texts)" },
        { "\"shape\": \"box\", \"size\": [2, 0.4, 2]", "\"shape\": \"sphere\", \"size\": [2, 2, 1]", "t.json: part 'Plate': a sphere's size x, y and z (its diameter) must be equal" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ReportsTheFileAndTheFault(string find, string replace, string expected)
    {
        string json = find.StartsWith('{') || find.StartsWith('[') ? find : Valid.Replace(find, replace);
        // Catches a row whose fragment no longer occurs in Valid, which would otherwise test the
        // unchanged level.
        Assert.NotEqual(Valid, json);

        Assert.False(LevelParser.TryParse("t.json", json, out var level, out var error));

        Assert.Null(level);
        // A substring is enough, so a row may give only the start of a message and other faults
        // may stand beside it.
        Assert.Contains(expected, error);
    }

    [Fact]
    public void ReportsAParentCycle()
    {
        // The lid already has the plate as its parent, so this closes a ring of two. The fault
        // names the plate, which comes first in the file.
        string json = Valid.Replace("\"position\": [0, 0, 0], \"color\": \"cream\"", "\"position\": [0, 0, 0], \"parent\": \"Lid\", \"color\": \"cream\"");

        Assert.False(LevelParser.TryParse("t.json", json, out _, out var error));

        Assert.Contains("t.json: part 'Plate': its parent chain leads back to itself", error);
    }

    /// <summary>A level of <paramref name="chains"/> towers of parts, each <paramref name="depth"/> parts high, three pins on each of the first 31 tops.</summary>
    internal static string Towers(int chains, int depth, int extraPins = 0)
    {
        var parts = new List<string>();
        var pins = new List<string>();
        // Tower c stands at x = 1.5c. Its parts are 1 wide, which leaves a gap of 0.5 to the next
        // tower.
        for (int c = 0; c < chains; c++)
        {
            for (int d = 0; d < depth; d++)
            {
                string parent = d == 0 ? "" : $", \"parent\": \"T{c}_{d - 1}\"";
                // Positions are relative to the parent: each part sits 1 above the one below, so
                // part d ends up at height d.
                string at = d == 0 ? $"[{c * 1.5f}, 0, 0]" : "[0, 1, 0]";
                parts.Add($"{{ \"name\": \"T{c}_{d}\", \"shape\": \"box\", \"size\": [1, 1, 1], \"position\": {at}{parent}, \"color\": \"cream\" }}");
            }
            // The first 31 towers carry 3 pins each, and extraPins go on the first tower. All pins
            // are Red, so extraPins must be a multiple of 3 or the colour rule adds a fault: 3 +
            // 4998 = 5001 = 3 x 1667.
            for (int k = 0; c < 31 && k < 3 + (c == 0 ? extraPins : 0); k++)
            {
                // k % 3 - 1 gives -1, 0 and 1, so x is -0.3, 0 or 0.3, and extra pins repeat these
                // places. A y of 0.5 is the top face of a part 1 high.
                pins.Add($"{{ \"part\": \"T{c}_{depth - 1}\", \"color\": \"Red\", \"position\": [{(k % 3 - 1) * 0.3f}, 0.5, 0], \"pull\": [0, 1, 0] }}");
            }
        }
        return $"{{ \"name\": \"Towers\", \"difficulty\": 1, \"rewardCoins\": 1, \"model\": \"Towers\", \"parts\": [{string.Join(",\n", parts)}], \"pins\": [{string.Join(",\n", pins)}] }}";
    }

    /// <summary>
    /// Each refused row is one over a single limit: 65 deep against 64, 2001 parts against 2000,
    /// 5001 pins against 5000. In the accepted row a 32nd tower would make 2048 parts, too many.
    /// </summary>
    [Theory]
    [InlineData(31, 64, 0, "")]                                                    // 1,984 parts nested 64 deep: the largest model allowed
    [InlineData(1, 65, 0, "t.json: part 'T0_64': it is nested 65 parts deep; parts may be nested at most 64 deep")]
    [InlineData(2001, 1, 0, "t.json: parts: 2001 parts are more than the 2000 a model may have")]
    [InlineData(1, 1, 4998, "t.json: pins: 5001 pins are more than the 5000 a level may have")]
    public void The_format_refuses_what_no_level_needs(int chains, int depth, int extraPins, string expected)
    {
        // An empty expected text marks the row that must be accepted.
        var faults = LevelParser.Parse("t.json", Towers(chains, depth, extraPins), out var level);

        if (expected.Length == 0)
        {
            Assert.Empty(faults);
            Assert.Equal(chains * depth, level!.Parts.Count);
            // The whole model is laid out and built: every part finds its parent, the deepest one at the top.
            var geometry = new ModelGeometry(level);
            // The centre of the top part, carried through all its parents, must lie at depth - 1:
            // for 64 parts that is 63.
            Assert.Equal(depth - 1, Vector3.Transform(Vector3.Zero, geometry.PartToModel($"T0_{depth - 1}")).Y, 3);
            Assert.Empty(geometry.Check());
            // Counts only renderers on objects named like the generated parts, so other renderers
            // of the built model do not matter.
            Assert.Equal(chains * depth, PuzzleModelBuilder.Build(level).GetComponentsInChildren<MeshRenderer>(true).Count(r => r.SceneObject.Name.StartsWith('T')));
        }
        else
        {
            Assert.Null(level);
            // Compares the whole list, so breaking one limit must not bring further faults with
            // it.
            Assert.Equal([expected], faults);
        }
    }

    [Fact]
    public void A_cycle_anywhere_in_a_long_chain_is_found_once()
    {
        // Only the bottom part stands at [0, 0, 0], so this edit gives it the top part as parent
        // and closes a ring of 40.
        string json = Towers(1, 40, 0).Replace("\"position\": [0, 0, 0], \"color\"", "\"position\": [0, 0, 0], \"parent\": \"T0_39\", \"color\"");

        var faults = LevelParser.Parse("t.json", json, out var level);

        Assert.Null(level);
        // Each of the 40 parts lies on the ring, yet only the first one in the file is reported.
        Assert.Equal(["t.json: part 'T0_0': its parent chain leads back to itself"], faults);
    }

    [Fact]
    public void ListsEveryFaultOfAFile()
    {
        // One fault among the parts and one among the pins: a bad part must not stop the pins from
        // being checked.
        string json = Valid.Replace("\"box\"", "\"ball\"").Replace("\"Red\", \"position\": [0, 0.1, 0.2]", "\"Mauve\", \"position\": [0, 0.1, 0.2]");

        var faults = LevelParser.Parse("t.json", json, out _);

        Assert.Contains(faults, f => f.Contains("unknown shape 'ball'"));
        Assert.Contains(faults, f => f.Contains("unknown pin colour 'Mauve'"));
    }
}
