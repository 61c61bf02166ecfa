/*
 * Checks how PinAnalyzer.Analyze sorts a board's pins into free, one blocker, several blockers and
 * waiting in a hole, keyed by colour. The board tests place parts and pins, call Activate, change
 * the scene where needed, then compare each colour's ColorStats through Counts. Analyze takes no
 * arguments and reads the live scene, so whatever is destroyed, disabled or in flight at the
 * moment of the call shapes the result. The remaining tests call the score, the name-based
 * blocking check and the marker colours directly.
 */
using System.Numerics;
using Zentrel.Game.Rules;
using Zentrel.Engine;
using Zentrel.Game.Runtime.Analysis;
using Zentrel.Game.Runtime.Data;

namespace Zentrel.Game.Tests.Board;

/// <summary>The per-colour statistics the spawner reads, and their difficulty-weighted score.</summary>
public sealed class BoardAnalysisTests : IDisposable
{
    /// <summary>
    /// With no box slots a tapped pin has no box to go to, so it flies to one of the three holes
    /// and becomes a waiting pin.
    /// </summary>
    private readonly BoardFixture board = new(boxSlots: 0, holes: 3);

    public void Dispose() => board.Dispose();

    /// <summary>
    /// Difficulties outside 2 to 6 (here 0, 7 and -3) score with the weights of 1. The weight of
    /// deeply blocked pins climbs from -80 at difficulty 1 to 240 at 6, so they turn from a penalty
    /// into a gain.
    /// </summary>
    [Theory]
    [InlineData(1, 1000 * 2 + 120 * 3 - 80 * 5 + 900 * 7)]
    [InlineData(0, 1000 * 2 + 120 * 3 - 80 * 5 + 900 * 7)]
    [InlineData(7, 1000 * 2 + 120 * 3 - 80 * 5 + 900 * 7)]
    [InlineData(-3, 1000 * 2 + 120 * 3 - 80 * 5 + 900 * 7)]
    [InlineData(2, 500 * 2 + 160 * 3 - 40 * 5 + 450 * 7)]
    [InlineData(3, 260 * 2 + 180 * 3 + 20 * 5 + 240 * 7)]
    [InlineData(4, 160 * 2 + 220 * 3 + 80 * 5 + 150 * 7)]
    [InlineData(5, 100 * 2 + 220 * 3 + 160 * 5 + 100 * 7)]
    [InlineData(6, 60 * 2 + 180 * 3 + 240 * 5 + 70 * 7)]
    public void The_score_weights_follow_the_difficulty(int difficulty, int expected)
    {
        // Four different counts make a swapped weight show in the sum. At difficulty 2 the score
        // is 1000 + 480 - 200 + 3150 = 4430.
        var s = new ColorStats { freeCount = 2, oneBlockCount = 3, deepBlockCount = 5, fallbackCount = 7 };
        Assert.Equal(expected, s.GetScore(difficulty));
    }

    [Fact]
    public void Colours_are_listed_in_the_order_first_met_with_only_the_colours_that_occur()
    {
        var plate = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 0.4f));
        var x = board.Part("X", new Vector3(-2.5f, 3f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        var y = board.Part("Y", new Vector3(2.5f, 3f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        var gone = board.Part("Gone", new Vector3(0f, 3f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        var hidden = board.Part("Hidden", new Vector3(1f, 3f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        hidden.SetActive(false);
        // Two live blockers put this pin in the deep count; the later green pin, with only x, goes
        // in the one-blocker count.
        board.Pin(plate, PinColor.Green, -1.5f, 0.5f, x, y);
        board.Pin(plate, PinColor.Red, -1f, 0.5f);
        board.Pin(plate, PinColor.Green, -0.5f, 0.5f, x);
        // Blockers that are missing or inactive do not count, however many are listed.
        board.Pin(plate, PinColor.Red, 0f, 0.5f, gone, hidden, null!);
        // Blue is pinned last and is therefore expected as the last key, even after its pin has
        // moved to a hole.
        var parked = board.Pin(plate, PinColor.Blue, 0.5f, 0.5f);
        board.Activate();
        // Destroyed only after the pins were made, so the red pin's list still holds a reference
        // to a dead object.
        SceneObject.Destroy(gone);
        board.Tap(parked);
        // Long enough for the pin to leave the plate but not to reach its hole, the state in which
        // it counts twice.
        board.Host.RunFor(0.35f);

        // In the air to its hole, the blue pin is both on the board and waiting.
        var flying = PinAnalyzer.Analyze();
        Assert.Equal([PinColor.Green, PinColor.Red, PinColor.Blue], flying.Keys);
        Assert.Equal((1, 0, 0, 1), Counts(flying[PinColor.Blue]));
        // Once seated the blue pin drops out of the free count and stays only as waiting: (1, 0,
        // 0, 1) becomes (0, 0, 0, 1).
        board.Settle(1.2f);

        var stats = PinAnalyzer.Analyze();
        Assert.Equal([PinColor.Green, PinColor.Red, PinColor.Blue], stats.Keys);
        Assert.Equal((0, 1, 1, 0), Counts(stats[PinColor.Green]));
        // Both red pins are free: one has no blockers, and the other lists only a destroyed, an
        // inactive and a null one.
        Assert.Equal((2, 0, 0, 0), Counts(stats[PinColor.Red]));
        Assert.Equal((0, 0, 0, 1), Counts(stats[PinColor.Blue]));
    }

    [Fact]
    public void A_falling_part_still_counts_as_a_blocker_and_a_board_without_holes_still_has_a_map()
    {
        var plate = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 0.4f));
        var cap = board.Part("Cap", new Vector3(-2.5f, 3f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        board.Pin(plate, PinColor.Red, 0f, 0.5f, cap);
        board.Activate();
        // Removes the hole receiver altogether; the analysis must still return the board pins,
        // with nothing waiting.
        SceneObject.Destroy(board.Holes.SceneObject);
        var fall = cap.AddComponent<Zentrel.Game.Runtime.Gameplay.PartFallBehaviour>();
        fall.Launch(3f, 1.75f, 2f, 5f);
        board.Host.RunFor(0.5f);
        // The falling part already reports its blocker as released, yet the analysis below still
        // counts it, so the two rules must be kept apart.
        Assert.True(fall.ReleasesBlocker);

        var stats = PinAnalyzer.Analyze();
        Assert.Equal((0, 1, 0, 0), Counts(stats[PinColor.Red]));
    }

    [Fact]
    public void A_pin_without_a_blocker_list_is_free_and_switched_off_or_hidden_pins_are_not_counted()
    {
        var plate = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 0.4f));
        var cap = board.Part("Cap", new Vector3(-2.5f, 3f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        var listless = board.Pin(plate, PinColor.Pink, -1f, 0.5f);
        // Set after the pin is made, so that the list itself is null and not merely empty.
        listless.blockers = null;
        board.Pin(plate, PinColor.Yellow, 0f, 0.5f, cap).Enabled = false;
        board.Pin(plate, PinColor.Yellow, 1f, 0.5f).SceneObject.SetActive(false);
        board.Activate();

        var stats = PinAnalyzer.Analyze();
        // Yellow gets no entry at all, rather than one with four zeros.
        Assert.Equal([PinColor.Pink], stats.Keys);
        Assert.Equal((1, 0, 0, 0), Counts(stats[PinColor.Pink]));
    }

    [Fact]
    public void IsBlocked_matches_part_names_exactly_and_skips_missing_parts()
    {
        var a = new SceneObject("Lid");
        var b = new SceneObject("lid");
        var data = new PinInstanceData { blockedByPartNames = ["Lid"] };
        // The null entry comes first, so the check must pass over it to reach the match.
        Assert.True(data.IsBlocked([null, a]));
        Assert.False(data.IsBlocked([b]));
        // A missing part list, a default name list and a null name list all mean not blocked,
        // without an exception.
        Assert.False(data.IsBlocked(null));
        Assert.False(new PinInstanceData().IsBlocked([a]));
        Assert.False(new PinInstanceData { blockedByPartNames = null }.IsBlocked([a]));
    }

    /// <summary>
    /// Values outside the enum, 12 and -1, fall back to white, the same colour as PinColor.White.
    /// </summary>
    [Theory]
    [InlineData(PinColor.Red, 1f, 0f, 0f)]
    [InlineData(PinColor.Yellow, 1f, 0.92156863f, 0.015686275f)]
    [InlineData(PinColor.Blue, 0f, 0f, 1f)]
    [InlineData(PinColor.Orange, 1f, 0.45f, 0f)]
    [InlineData(PinColor.Brown, 0.45f, 0.22f, 0.08f)]
    [InlineData(PinColor.Green, 0f, 1f, 0f)]
    [InlineData(PinColor.Turquoise, 0f, 1f, 1f)]
    [InlineData(PinColor.Violet, 0.45f, 0f, 1f)]
    [InlineData(PinColor.Pink, 1f, 0.25f, 0.65f)]
    [InlineData(PinColor.White, 1f, 1f, 1f)]
    [InlineData(PinColor.Gray, 0.5f, 0.5f, 0.5f)]
    [InlineData(PinColor.Black, 0f, 0f, 0f)]
    [InlineData((PinColor)12, 1f, 1f, 1f)]
    [InlineData((PinColor)(-1), 1f, 1f, 1f)]
    public void Marker_colours_follow_the_authoring_table(PinColor color, float r, float g, float b)
    {
        Assert.Equal(new Color(r, g, b, 1f), PinMarker.GetGizmoColor(color));
    }

    /// <summary>
    /// Packs the four counts into a tuple, so one assertion compares them all and a failure shows
    /// them together.
    /// </summary>
    private static (int Free, int One, int Deep, int Waiting) Counts(ColorStats s) => (s.freeCount, s.oneBlockCount, s.deepBlockCount, s.fallbackCount);
}
