/*
 * Builds small boards on a BoardFixture and checks which box colour the spawner picks for each
 * slot, what it records in its history and when it leaves a slot empty. Tests of the rule itself
 * describe pins as text, which Build turns into a real board, and then ask the spawner directly.
 * The in-play tests dispose the default fixture, build one with slots, and let StartLevel, taps
 * and settling drive the spawns. Slots, blockers, templates and unlock state have to be set before
 * the call that spawns, because the choice is made from the board as it stands then.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Tests.Board;

/// <summary>Which colour the next box gets: the difficulty rule, its tie-break, the bonus and the history penalty.</summary>
public sealed class BoxSpawnTests : IDisposable
{
    /// <summary>
    /// Not readonly, because tests that need real slots dispose this one and assign another;
    /// Dispose then releases whichever is current. With zero slots no box can take a tapped pin,
    /// which is what lets Build park pins in holes.
    /// </summary>
    private BoardFixture board = new(boxSlots: 0, holes: 5);

    public void Dispose() => board.Dispose();

    /// <summary>
    /// Builds the board a row describes, e.g. "Red f2 o1 d1 w1; Blue f3": per colour, in the order written
    /// (which is the order the analysis meets them), free pins, pins with one and with two active blockers,
    /// and pins waiting in holes (tapped with no box of their colour, so they are parked for real).
    /// </summary>
    private void Build(string rows)
    {
        // The plate reaches up to y = 3.25 and both blockers sit above it, so a pin counts as
        // blocked only through the parts passed to board.Pin, not through where it lies.
        var plate = board.Part("Plate", new Vector3(0f, 1.5f, 0f), new Vector3(4.5f, 3.5f, 0.4f));
        var x = board.Part("BlockerX", new Vector3(-2.6f, 4.5f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        var y = board.Part("BlockerY", new Vector3(2.6f, 4.5f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        var waiting = new List<PinInteract>();
        // Runs on across all colours, so no two pins share a place. Eight fit in a row: n = 9
        // gives px = -1.45, py = 0.55.
        int n = 0;
        foreach (var row in rows.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            var words = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var color = Enum.Parse<PinColor>(words[0]);
            foreach (var w in words.Skip(1))
            {
                int count = int.Parse(w[1..]);
                for (int i = 0; i < count; i++, n++)
                {
                    float px = -2f + (n % 8) * 0.55f;
                    float py = 0f + (n / 8) * 0.55f;
                    // A waiting pin starts as a free one, since it has to come out when tapped;
                    // only the later tap sets it apart.
                    var pin = w[0] switch
                    {
                        'f' or 'w' => board.Pin(plate, color, px, py),
                        'o' => board.Pin(plate, color, px, py, x),
                        'd' => board.Pin(plate, color, px, py, x, y),
                        _ => throw new ArgumentException(w),
                    };
                    if (w[0] == 'w')
                    {
                        waiting.Add(pin);
                    }
                }
            }
        }
        board.Activate();
        // Tapping waits until every pin exists and the board is active. The pins then get 1.2 s to
        // reach their holes, and the assertions reject a row whose pins did not park or whose
        // parking ended the level. There are five holes, so a row cannot hold more than five w
        // pins.
        foreach (var pin in waiting)
        {
            board.Tap(pin);
        }
        board.Settle(1.2f);
        Assert.All(waiting, p => Assert.True(board.IsInHole(p)));
        Assert.False(board.Controller.gameFinished);
    }

    /// <summary>
    /// History is written oldest first, so the last name takes the 20 penalty. For "Blue,Red", Red
    /// drops to 220 − 20 = 200 and Blue to 230 − 5 = 225, so Blue wins; for "Blue" alone, Blue
    /// drops to 210 and Red wins. The difficulty 1 row with "Red" as history still expects Red, so
    /// the penalty plays no part there.
    /// </summary>
    [Theory]
    // Difficulty 1: most free pins, then most waiting, then most once-blocked, then fewest deep; else first met.
    [InlineData(1, "Red f2; Blue f3", "", PinColor.Blue)]
    [InlineData(1, "Red f1 w1; Blue f1", "", PinColor.Red)]
    [InlineData(1, "Blue f1 o1; Red f1 o1 w1", "", PinColor.Red)]
    [InlineData(1, "Red d3; Blue o1", "", PinColor.Blue)]
    [InlineData(1, "Red f1 d1; Blue f1", "", PinColor.Blue)]
    [InlineData(1, "Red f1; Blue f1", "Red", PinColor.Red)]
    // Scored rules: equal totals go to the colour met first.
    [InlineData(4, "Red f1; Blue f1", "", PinColor.Red)]
    [InlineData(4, "Blue f1; Red f1", "", PinColor.Blue)]
    // 220 against 80 + 150 = 230; the colour spawned last loses 20, one remembered from before 5.
    [InlineData(4, "Red o1; Blue d1 w1", "", PinColor.Blue)]
    [InlineData(4, "Red o1; Blue d1 w1", "Blue", PinColor.Red)]
    [InlineData(4, "Red o1; Blue d1 w1", "Blue,Red", PinColor.Blue)]
    [InlineData(4, "Red o1; Blue d1 w1", "Blue,Green", PinColor.Blue)]
    // Difficulty 2 counts deep pins against a colour; 5 and 6 weigh them above free ones.
    [InlineData(2, "Red f1 d2; Blue f1", "", PinColor.Blue)]
    [InlineData(5, "Red d2; Blue f3", "", PinColor.Red)]
    [InlineData(6, "Red d1; Blue f3", "", PinColor.Red)]
    // Bonus: two or more waiting with a free pin adds 10, which breaks the 740–740 tie against the first-met colour.
    [InlineData(3, "Blue f2 o1 d2; Red f1 w2", "", PinColor.Red)]
    public void The_best_box_colour_follows_the_difficulty_rule(int difficulty, string rows, string history, PinColor expected)
    {
        Build(rows);
        board.Spawner.difficultyLevel = difficulty;
        board.Spawner.spawnHistory.Clear();
        foreach (var c in history.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            board.Spawner.spawnHistory.Add(Enum.Parse<PinColor>(c));
        }

        // The call also records its choice: in rows with an empty history, the last entry checked
        // below can only come from here.
        var template = board.Spawner.GetBestPrefab();

        Assert.NotNull(template);
        Assert.Equal(expected, template.receiverBox!.boxColor);
        Assert.Equal(expected, board.Spawner.spawnHistory[^1]);
    }

    [Fact]
    public void The_history_keeps_the_last_two_spawns_so_a_colour_from_three_spawns_ago_is_not_penalised()
    {
        Build("Red f1");
        var spawner = board.Spawner;
        // Three entries go into a history of two, so Blue, the oldest, falls out and the rest keep
        // their order.
        foreach (var c in new[] { PinColor.Blue, PinColor.Green, PinColor.Yellow })
        {
            spawner.RegisterSpawn(c);
        }
        Assert.Equal([PinColor.Green, PinColor.Yellow], spawner.spawnHistory);
    }

    [Fact]
    public void In_play_the_colour_just_spawned_steps_back_for_a_close_second()
    {
        board.Dispose();
        // With one pin per box, each tap completes a box and forces a new choice, so two taps are
        // enough to see both penalties.
        board = new BoardFixture(boxSlots: 1, holes: 5, slotsPerBox: 1);
        var plate = board.Part("Plate", new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 0.4f));
        var reds = Enumerable.Range(0, 3).Select(i => board.Pin(plate, PinColor.Red, -1f + i, 0.5f)).ToArray();
        var blues = Enumerable.Range(0, 2).Select(i => board.Pin(plate, PinColor.Blue, -1f + i, 2f)).ToArray();
        board.Activate();
        // Set before StartLevel, which already picks the first box by this rule.
        board.Spawner.difficultyLevel = 4;
        board.StartLevel();
        var seen = new List<PinColor> { board.BoxIn(0)!.receiverBox!.boxColor };

        // 480 against 320: red. After one red pin, 320 − 20 against 320: blue. After one blue, 320 − 5 against 160 − 20: red.
        foreach (var pin in new[] { reds[0], blues[0] })
        {
            board.Tap(pin);
            board.Settle(1.8f);
            seen.Add(board.BoxIn(0)!.receiverBox!.boxColor);
        }
        Assert.Equal([PinColor.Red, PinColor.Blue, PinColor.Red], seen);
    }

    /// <summary>
    /// Red takes the first slot, and no other colour has pins left for the second. The choice there
    /// is random, so the test only rules out Red, then checks that the random pick entered the
    /// history like a scored one.
    /// </summary>
    [Fact]
    public void When_every_colour_left_has_a_box_the_random_rule_picks_another_template()
    {
        board.Dispose();
        board = new BoardFixture(boxSlots: 2, holes: 5, boxColors: [PinColor.Red, PinColor.Blue, PinColor.Green]);
        var plate = board.Part("Plate", new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 0.4f));
        board.Pin(plate, PinColor.Red, 0f, 1f);
        board.Activate().StartLevel();

        var colors = board.BoxColors.ToList();
        Assert.Equal(PinColor.Red, colors[0]);
        Assert.NotEqual(PinColor.Red, colors[1]);
        Assert.Equal(colors, board.Spawner.spawnHistory);
    }

    [Fact]
    public void A_slot_without_its_points_is_reported_and_never_filled()
    {
        board.Dispose();
        board = new BoardFixture(boxSlots: 2, holes: 5);
        // Only the first slot loses its point; the second stays whole to show that a skipped slot
        // does not stop the others from being filled.
        board.Spawner.slots[0]!.idlePoint = null;
        board.Pin(board.Part("Plate", new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 0.4f)), PinColor.Red, 0f, 1f);
        board.Activate();
        using var log = Log.Capture();

        board.StartLevel();

        Assert.True(log.Contains("[UIBoxSpawnManager] Slot 'Slot 1' missing spawnPoint or idlePoint.", LogLevel.Warning));
        Assert.Null(board.BoxIn(0));
        Assert.NotNull(board.BoxIn(1));
    }

    [Fact]
    public void A_slot_unlocked_empty_is_filled_at_once_by_the_easy_rule_and_a_filled_one_gets_it_next_time()
    {
        board.Dispose();
        board = new BoardFixture(boxSlots: 2, holes: 5);
        // Taking the idle point away makes StartLevel skip this slot, leaving it empty as if newly
        // unlocked. It is put back before the unlock, or the slot could not be filled then either.
        var idle = board.Spawner.slots[1]!.idlePoint;
        board.Spawner.slots[1]!.idlePoint = null;
        Build("Red o2; Green o1; Blue f1");
        board.Spawner.difficultyLevel = 4;
        board.StartLevel();
        Assert.Equal([PinColor.Red], board.BoxColors);

        // The scored rule would take Green (220 against 160); the easy rule takes the colour with a free pin.
        board.Spawner.slots[1]!.idlePoint = idle;
        board.Spawner.HandleSlotUnlocked(1);
        Assert.Equal(PinColor.Blue, board.BoxIn(1)!.receiverBox!.boxColor);
        Assert.False(board.Spawner.slots[1]!.forceEasyNextSpawn);

        // This slot already holds a box, so the unlock leaves the box in place and only sets the
        // flag for the next spawn. In the empty slot above, the flag was used up by the immediate
        // spawn.
        board.Spawner.HandleSlotUnlocked(0);
        Assert.True(board.Spawner.slots[0]!.forceEasyNextSpawn);
        Assert.Equal(PinColor.Red, board.BoxIn(0)!.receiverBox!.boxColor);
        // There is no slot 7; the call has to return without throwing.
        board.Spawner.HandleSlotUnlocked(7);
    }

    [Fact]
    public void A_box_filled_in_a_slot_locked_meanwhile_goes_unreplaced_and_a_box_no_slot_owns_is_left_alone()
    {
        board.Dispose();
        board = new BoardFixture(boxSlots: 2, holes: 5, boxColors: [PinColor.Blue, PinColor.Red]);
        // Slot 0 starts locked and slot 1 unlocked. Both are registered before the board is
        // activated, and the temporary unlock then lets StartLevel put a box into slot 0.
        var unlocks = new SceneObject("SlotUnlocks", board.Root).AddComponent<BoxSlotUnlockManager>();
        unlocks.debugLog = false;
        for (int i = 0; i < 2; i++)
        {
            var lockable = new SceneObject($"Lockable{i}", board.Root).AddComponent<UnlockableBoxSlot>();
            lockable.slotIndex = i;
            lockable.unlockedByDefault = i == 1;
            lockable.debugLog = false;
            unlocks.slots.Add(lockable);
        }
        var plate = board.Part("Plate", new Vector3(0f, 1.5f, 0f), new Vector3(4f, 3f, 0.4f));
        var blues = Enumerable.Range(0, 3).Select(i => board.Pin(plate, PinColor.Blue, -1f + i, 0.5f)).ToArray();
        board.Pin(plate, PinColor.Red, 0f, 2f);
        board.Pin(plate, PinColor.Green, 1f, 2f);
        board.Activate();
        unlocks.GrantTemporaryUnlock(0, 1);
        board.StartLevel();
        var blue = board.BoxIn(0)!;
        var red = board.BoxIn(1)!;
        Assert.Equal(PinColor.Blue, blue.receiverBox!.boxColor);

        // The lock returns while the blue box is still in play. It must go on accepting its three
        // pins and leave, but nothing may follow it, although red and green pins remain on the
        // plate.
        unlocks.ClearTemporaryUnlock(0);
        foreach (var pin in blues)
        {
            board.Tap(pin);
        }
        board.Settle(2f);
        Assert.False(blue.SceneObject.ActiveSelf);
        Assert.Null(board.BoxIn(0));

        // With its slot cleared, the red box belongs to no slot when it reports itself finished.
        // The spawner must neither destroy it nor fill slot 1 on its account; the extra step gives
        // a deferred destruction time to show.
        board.Spawner.slots[1]!.currentBox = null;
        board.Spawner.OnBoxFinished(red);
        board.Host.Step();
        Assert.False(red.IsDestroyed);
        Assert.Null(board.BoxIn(1));
    }
}
