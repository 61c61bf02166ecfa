using Zentrel.Game.Content.Levels;

namespace Zentrel.Game.Tests.Content;

public sealed class StrandedPartsTests
{
    // An arm with a hand; what each case changes is the hand's mount and the blockers of the arm's pins.
    private static LevelFile Level(string handParent, string armPinBlockers, bool secondArmPin = false)
    {
        string parentOfHand = handParent.Length == 0 ? "" : $", \"parent\": \"{handParent}\"";
        string json = $$"""
            {
              "name": "Arm", "difficulty": 1, "rewardCoins": 10, "model": "Arm",
              "parts": [
                { "name": "Arm", "shape": "box", "size": [0.4, 1.2, 0.4], "position": [0, 0, 0], "color": "stone" },
                { "name": "Antenna", "shape": "box", "size": [0.1, 0.2, 0.1], "position": [0, -0.7, 0], "parent": "Arm", "color": "stone" },
                { "name": "Hand", "shape": "box", "size": [0.4, 0.3, 0.4], "position": [0, -0.75, 0]{{parentOfHand}}, "color": "peach" }
              ],
              "pins": [
                { "part": "Arm", "color": "Red", "position": [0, 0, -0.2], "pull": [0, 0, -1]{{armPinBlockers}} },
                {{(secondArmPin ? SecondArmPin : "")}}
                { "part": "Hand", "color": "Red", "position": [0, -0.75, -0.2], "pull": [0, 0, -1] },
                { "part": "Hand", "color": "Red", "position": [0, -0.85, -0.2], "pull": [0, 0, -1] }
              ]
            }
            """;
        var faults = LevelParser.Parse("arm.json", json, out var level);
        Assert.True(level is not null, string.Join("\n", faults));
        return level;
    }

    // A second arm pin that waits for the hand, with two more of its colour on the hand to make up a box.
    private const string SecondArmPin = """
        { "part": "Arm", "color": "Blue", "position": [0, 0.3, -0.2], "pull": [0, 0, -1], "blockers": ["Hand"] },
        { "part": "Hand", "color": "Blue", "position": [0.1, -0.75, -0.2], "pull": [0, 0, -1] },
        { "part": "Hand", "color": "Blue", "position": [0.1, -0.85, -0.2], "pull": [0, 0, -1] },
        """;

    public static TheoryData<LevelFile, string[]> Cases => new()
    {
        // The arm's pin can come out first; when the hand's last pin goes only the hand falls.
        { Level("Arm", ""), ["Arm<Hand"] },
        // A part without pins between them changes nothing.
        { Level("Antenna", ""), ["Arm<Hand"] },
        // Mounted apart, each falls with its own last pin.
        { Level("", ""), [] },
        // The arm's pin waits for the hand to go, so the arm's pin is always its subtree's last.
        { Level("Arm", ", \"blockers\": [\"Hand\"]"), [] },
        // One free pin on the arm is not enough to strand it while another waits for the hand.
        { Level("Arm", "", secondArmPin: true), [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_part_is_reported_when_its_own_pins_can_all_go_while_a_part_mounted_on_it_still_holds_one(LevelFile level, string[] expected)
    {
        var found = StrandedParts.Find(level).Select(f => f.Upper + "<" + f.Lower);

        Assert.Equal(expected, found);
    }

    [Fact]
    public void The_report_names_the_part_and_what_holds_it()
    {
        var line = Assert.Single(StrandedParts.Check(Level("Arm", "")));

        Assert.StartsWith("arm.json: part 'Arm' can lose all its pins while 'Hand', mounted on it, still holds one; it then never falls", line);
    }
}
