/*
 * Plays small level files from load to win through BoardSession, clicking pins by name, and checks
 * that a faulty file is refused with its faults listed. Moves gives the pins that can be pulled
 * now, BoxMoves those of them the tests use to reach a win.
 */
using Zentrel.Game.Rules;
using Zentrel.BoardHarness;

namespace Zentrel.Game.Tests.Board;

/// <summary>Small level files played on the game's own board builder, boxes and spawner.</summary>
public sealed class RealBoardTests
{
    [Fact]
    public void A_covered_pin_cannot_be_pulled_until_its_cover_has_fallen_and_then_the_level_is_won()
    {
        using var session = BoardSession.Load("covered_pin.json");
        var first = session.Moves();
        Assert.Equal(5, first.Count);
        // The one pin missing from the five moves is the covered one, so the level holds six pins.
        string covered = Assert.Single(session.Host.World.FindAll<Zentrel.Game.Runtime.Gameplay.PinInteract>(), p => !first.Contains(p.Name)).Name;

        string before = session.Key();
        // Passes if the click is refused or if it leaves the board's key unchanged.
        Assert.False(session.Click(covered) && session.Key() != before, "the covered pin came out through its cover");

        // The list pattern takes the first box move and ends the loop when there is none, so a
        // stuck board fails on the outcome below.
        while (session.Outcome == LevelOutcome.Playing && session.BoxMoves() is [var next, ..])
        {
            Assert.True(session.Click(next), next);
        }

        Assert.Equal(LevelOutcome.Won, session.Outcome);
        // Six clicks for six pins: the failed try on the covered pin is not counted.
        Assert.Equal(6, session.Clicks);
    }

    [Fact]
    public void Three_free_pins_of_one_colour_fill_one_box_and_win()
    {
        using var session = BoardSession.Load("open_three.json");

        foreach (var pin in session.Moves())
        {
            Assert.True(session.Click(pin), pin);
        }

        Assert.Equal(LevelOutcome.Won, session.Outcome);
        Assert.Empty(session.Moves());
    }

    [Fact]
    public void A_level_file_the_reader_refuses_is_not_started_and_its_faults_are_named()
    {
        // The GUID keeps runs at the same time from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "zentrel-board-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, "{ \"name\": \"Broken\", \"parts\": [] }");
        try
        {
            var ex = Assert.Throws<InvalidDataException>(() => BoardSession.Load(path));
            // The message opens with the file name, then lists the faults separated by semicolons,
            // so one load reports several.
            Assert.StartsWith(Path.GetFileName(path) + ": 'difficulty' is missing; ", ex.Message, StringComparison.Ordinal);
            Assert.Contains("'pins' is missing", ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
