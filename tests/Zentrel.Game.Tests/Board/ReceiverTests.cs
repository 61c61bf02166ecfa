/*
 * Checks how coloured boxes reserve their slots and how the holding holes store, release and count
 * pins, including extra holes saved per level. Tests add boxes through Box and pins through
 * LoosePin to a fresh BoardFixture, then call the receivers directly instead of pulling pins.
 * Activate wakes the board, so whatever the wake-up reads, such as the save flag or a saved count,
 * has to be set before it. Reloaded stands in for a scene restart by waking a second component
 * over the same holes.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Tests.Board;

/// <summary>Slot reservations of the boxes and the bookkeeping of the holding holes, drilled holes saved per level.</summary>
public sealed class ReceiverTests : IDisposable
{
    /// <summary>
    /// With no box slots of its own, the board leaves a test with just the boxes it makes; the log
    /// test counts on "found 1 boxes". xUnit creates the class anew for each test, so the fixture
    /// is not shared.
    /// </summary>
    private readonly BoardFixture board = new(boxSlots: 0, holes: 3, extraHoles: 4);

    public void Dispose() => board.Dispose();

    /// <summary>
    /// Makes a box with empty slots S0, S1 and so on as children. Zero slots gives an empty array,
    /// not null. Logging is off unless a test turns it on.
    /// </summary>
    private PinReceiverBox Box(string name, PinColor color, int slots, bool active = true)
    {
        var obj = new SceneObject(name);
        // Set before the component is added, so a hidden box is already inactive when its
        // component arrives.
        obj.SetActive(active);
        var box = obj.AddComponent<PinReceiverBox>();
        box.boxColor = color;
        box.debugLog = false;
        box.slots = Enumerable.Range(0, slots).Select(i => new SceneObject($"S{i}", obj.Transform).Transform).ToArray()!;
        return box;
    }

    /// <summary>
    /// Each pin gets a plate of its own, named after the model's child count at that moment. The
    /// pins are handed to the holes as they are, without being pulled.
    /// </summary>
    private PinInteract LoosePin(PinColor color)
    {
        var plate = board.Part($"Plate{board.Model.Transform.ChildCount}", new Vector3(0f, 1f, 5f));
        var pin = board.Pin(plate, color, 0f, 1f);
        return pin;
    }

    /// <summary>
    /// Reserved and occupied are separate states. A free slot must be neither, while a full box
    /// needs its slots occupied; with both slots reserved and no pin seated, HasFreeSlot and IsFull
    /// are therefore both false.
    /// </summary>
    [Fact]
    public void Two_pins_asking_in_turn_get_slot_0_and_slot_1_and_a_fully_reserved_box_is_neither_free_nor_full()
    {
        board.Activate();
        var box = Box("BoxA", PinColor.Red, 2);

        Assert.True(board.Receivers.TryGetSlot(PinColor.Red, out var first));
        Assert.True(board.Receivers.TryGetSlot(PinColor.Red, out var second));
        Assert.Same(box.slots![0], first);
        Assert.Same(box.slots[1], second);
        Assert.False(box.HasFreeSlot());
        Assert.False(box.IsFull());
        Assert.False(board.Receivers.HasFreeSlot(PinColor.Red));

        // The pins are seated before the reservations are released, as on arrival, so neither slot
        // looks free in between.
        new SceneObject("seated", first).SetActive(true);
        new SceneObject("seated", second);
        box.ReleaseReservation(first);
        box.ReleaseReservation(second);
        Assert.True(box.IsFull());
    }

    /// <summary>
    /// The two unusable boxes are kept out at different points: the inactive one is missing from
    /// GetAllBoxes, while the disabled one is listed but passed over when a slot is sought.
    /// </summary>
    [Fact]
    public void Occupancy_is_an_active_child_and_inactive_or_disabled_boxes_are_never_asked()
    {
        board.Activate();
        var hidden = Box("Hidden", PinColor.Blue, 1, active: false);
        var disabled = Box("Disabled", PinColor.Blue, 1);
        disabled.Enabled = false;
        Assert.False(board.Receivers.HasFreeSlot(PinColor.Blue));
        Assert.DoesNotContain(hidden, board.Receivers.GetAllBoxes());
        Assert.Contains(disabled, board.Receivers.GetAllBoxes());

        var box = Box("Open", PinColor.Blue, 1);
        var child = new SceneObject("leftover", box.slots![0]);
        // The same child is counted only while active: switched off it leaves the slot free,
        // switched on it fills the box's only slot.
        child.SetActive(false);
        Assert.True(box.HasFreeSlot());
        child.SetActive(true);
        Assert.False(box.HasFreeSlot());
        Assert.True(box.IsFull());
    }

    [Fact]
    public void Boxes_without_slots_warn_when_logging_and_releasing_an_unreserved_slot_says_nothing()
    {
        board.Activate();
        var box = Box("Empty", PinColor.Red, 0);
        box.debugLog = true;
        using var log = Log.Capture();

        Assert.False(box.HasFreeSlot());
        Assert.False(box.TryGetFreeSlot(out var slot));
        Assert.Null(slot);
        // A box without slots is not full, although no slot in it is open; a plain search for an
        // empty slot would say otherwise. This call also logs nothing.
        Assert.False(box.IsFull());
        // The board's root is not a slot of this box, so there is no reservation to release and no
        // third log line.
        box.ReleaseReservation(board.Root);

        Assert.Equal(
            ["[Empty] HasFreeSlot -> no slots assigned.", "[Empty] TryGetFreeSlot -> no slots assigned."],
            log.Entries.Select(e => e.Message));
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
    }

    [Fact]
    public void A_box_logs_its_slot_checks_and_reservation_in_the_documented_words()
    {
        board.Activate();
        var box = Box("BoxR", PinColor.Red, 2);
        box.debugLog = true;
        // The missing slot is never reached: the search stops at S0, which is free, so the
        // expected log holds no warning about index 1.
        box.slots![1] = null;
        using var log = Log.Capture();

        box.TryGetFreeSlot(out var slot);
        box.ReleaseReservation(slot);

        Assert.Equal(
        [
            "[BoxR] Checking slot 0 (S0) -> occupied=False, reserved=False",
            "[BoxR] Reserved free slot: S0",
            "[BoxR] Released reservation for slot: S0",
        ], log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Fullness_checks_and_the_manager_s_answers_log_in_the_documented_words()
    {
        board.Activate();
        board.Receivers.debugLog = true;
        var box = Box("BoxF", PinColor.Green, 2);
        box.debugLog = true;
        // P0 is seated without a reservation, so slot 0 reads occupied=True, reserved=False
        // throughout the log.
        new SceneObject("P0", box.slots![0]);
        using var log = Log.Capture();

        Assert.True(board.Receivers.HasFreeSlot(PinColor.Green));
        Assert.False(box.IsFull());
        // This reserves S1, the last open slot, so the next two questions to the manager fail
        // although no pin has arrived there.
        Assert.True(board.Receivers.TryGetSlot(PinColor.Green, out _));
        Assert.False(board.Receivers.HasFreeSlot(PinColor.Green));
        Assert.False(board.Receivers.TryGetSlot(PinColor.Green, out var none));
        Assert.Null(none);
        // P1 lands while S1 is still reserved. IsFull looks at occupancy alone, so the box is now
        // full.
        new SceneObject("P1", box.slots[1]);
        Assert.True(box.IsFull());
        // A missing slot makes the box neither full nor free: IsFull stops at it with false, and
        // HasFreeSlot finds nothing else open.
        box.slots[1] = null;
        Assert.False(box.IsFull());
        Assert.False(box.HasFreeSlot());

        // The lines follow the calls above in order. RefreshBoxes shows up four times, once for
        // each question to the manager, since it looks up the boxes anew each time; calls made on
        // the box itself do not log it. An occupied slot names its child before its state is
        // logged.
        Assert.Equal(
        [
            "[PinReceiverManager] RefreshBoxes -> found 1 boxes.",
            "[BoxF] Slot S0 occupied by child: P0",
            "[BoxF] Slot 0 (S0) -> occupied=True, reserved=False",
            "[BoxF] Slot 1 (S1) -> occupied=False, reserved=False",
            "[PinReceiverManager] HasFreeSlot TRUE for color Green on box 'BoxF'.",
            "[BoxF] Slot S0 occupied by child: P0",
            "[BoxF] IsFull check slot 0 (S0) -> occupied=True",
            "[BoxF] IsFull check slot 1 (S1) -> occupied=False",
            "[PinReceiverManager] RefreshBoxes -> found 1 boxes.",
            "[BoxF] Slot S0 occupied by child: P0",
            "[BoxF] Checking slot 0 (S0) -> occupied=True, reserved=False",
            "[BoxF] Checking slot 1 (S1) -> occupied=False, reserved=False",
            "[BoxF] Reserved free slot: S1",
            "[PinReceiverManager] TryGetSlot SUCCESS for color Green on box 'BoxF'.",
            "[PinReceiverManager] RefreshBoxes -> found 1 boxes.",
            "[BoxF] Slot S0 occupied by child: P0",
            "[BoxF] Slot 0 (S0) -> occupied=True, reserved=False",
            "[BoxF] Slot 1 (S1) -> occupied=False, reserved=True",
            "[PinReceiverManager] HasFreeSlot FALSE for color Green.",
            "[PinReceiverManager] RefreshBoxes -> found 1 boxes.",
            "[BoxF] Slot S0 occupied by child: P0",
            "[BoxF] Checking slot 0 (S0) -> occupied=True, reserved=False",
            "[BoxF] Checking slot 1 (S1) -> occupied=False, reserved=True",
            "[BoxF] No free slot found.",
            "[PinReceiverManager] TryGetSlot FAILED for color Green.",
            "[BoxF] Slot S0 occupied by child: P0",
            "[BoxF] IsFull check slot 0 (S0) -> occupied=True",
            "[BoxF] Slot S1 occupied by child: P1",
            "[BoxF] IsFull check slot 1 (S1) -> occupied=True",
            "[BoxF] Box is FULL.",
            "[BoxF] Slot S0 occupied by child: P0",
            "[BoxF] IsFull check slot 0 (S0) -> occupied=True",
            "[BoxF] IsFull -> slot index 1 is NULL.",
            "[BoxF] Slot S0 occupied by child: P0",
            "[BoxF] Slot 0 (S0) -> occupied=True, reserved=False",
            "[BoxF] Slot index 1 is NULL.",
        ], log.Entries.Select(e => e.Message));
        // Only these three lines are warnings; the manager's FAILED and FALSE answers are logged
        // at another level.
        var warnings = log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);
        Assert.Equal(["[BoxF] No free slot found.", "[BoxF] IsFull -> slot index 1 is NULL.", "[BoxF] Slot index 1 is NULL."], warnings);
    }

    [Fact]
    public void Missing_holes_are_skipped_and_a_missing_extra_hole_still_uses_up_an_opening()
    {
        board.Activate();
        var holes = board.Holes;
        // These are the receiver's own arrays, so clearing an entry here removes the hole from the
        // receiver.
        var standing = holes.holes!;
        var extra = holes.extraHoles!;
        standing[1] = null;
        extra[0] = null;
        var pins = Enumerable.Range(0, 4).Select(_ => LoosePin(PinColor.Red)).ToArray();
        board.Host.Step();

        // The first opening falls on the missing extra[0] and still returns true, the second opens
        // extra[1], and the third is refused because two is the limit. That leaves standing 0 and
        // 2 and extra 1, three holes in all.
        Assert.True(holes.AddTemporaryHole());
        Assert.True(holes.AddTemporaryHole());
        Assert.False(holes.AddTemporaryHole());
        Assert.Equal([standing[0]!, standing[2]!, extra[1]!], holes.GetActiveHoles());
        var given = new List<Transform?>();
        foreach (var pin in pins)
        {
            given.Add(holes.TryGetFreeHole(pin, out var hole) ? hole : null);
        }
        // Holes are given out in the order GetActiveHoles lists them, and the fourth pin gets
        // none. It is not stored either, hence the count of three below.
        Assert.Equal([.. holes.GetActiveHoles(), null], given);
        Assert.True(holes.IsFull());
        Assert.Equal(3, holes.storedPins.Count);
    }

    [Fact]
    public void A_second_receiver_manager_removes_itself()
    {
        board.Activate();
        var second = new SceneObject("Second").AddComponent<PinReceiverManager>();
        // The check waits one frame, after which the newcomer's whole scene object is gone and
        // Instance still points to the first manager.
        board.Host.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(board.Receivers, PinReceiverManager.Instance);
    }

    [Fact]
    public void The_holes_are_full_when_the_last_one_is_assigned_even_with_its_pin_still_in_the_air()
    {
        board.Activate();
        var pins = Enumerable.Range(0, 3).Select(_ => LoosePin(PinColor.Red)).ToArray();
        board.Host.Step();

        // Asking for a hole also assigns it to the pin, so a second request cannot get the same
        // one while the first pin is on its way.
        Assert.True(board.Holes.TryGetFreeHole(pins[0], out _));
        Assert.True(board.Holes.TryGetFreeHole(pins[1], out _));
        Assert.False(board.Holes.IsFull());
        Assert.True(board.Holes.TryGetFreeHole(pins[2], out var third));
        Assert.Same(board.Holes.holes![2], third);
        Assert.True(board.Holes.IsFull());
        Assert.False(board.Holes.HasFreeHole());
    }

    [Fact]
    public void The_newest_waiting_pin_of_a_colour_leaves_first_and_frees_its_hole_at_once()
    {
        board.Activate();
        var a = LoosePin(PinColor.Red);
        var other = LoosePin(PinColor.Blue);
        var b = LoosePin(PinColor.Red);
        board.Host.Step();
        // Assigned in the order red, blue, red, the pins take the three holes in turn, so b is the
        // newest red pin and sits in the last hole.
        board.Holes.TryGetFreeHole(a, out _);
        board.Holes.TryGetFreeHole(other, out _);
        board.Holes.TryGetFreeHole(b, out var bHole);

        Assert.True(board.Holes.TryReleaseLatestMatching(PinColor.Red, out var first));
        Assert.Same(b, first);
        // The other two holes are still taken, so the only one GetFreeHole can return is the one b
        // has just left.
        Assert.Same(bHole, board.Holes.GetFreeHole());
        Assert.True(board.Holes.TryReleaseLatestMatching(PinColor.Red, out var second));
        Assert.Same(a, second);
        Assert.False(board.Holes.TryReleaseLatestMatching(PinColor.Red, out var none));
        Assert.Null(none);
        // Releasing the red pins leaves the blue one stored, though it was assigned between them.
        Assert.Equal([other], board.Holes.storedPins);
        Assert.Equal(1, board.Holes.CountByColor(PinColor.Blue));
    }

    [Fact]
    public void Drilled_holes_open_two_at_most_in_order_and_are_saved_under_the_level_key()
    {
        board.Activate();
        var holes = board.Holes;
        var extra = holes.extraHoles!;
        int saves = 0;
        SaveManager.Saved += _ => saves++;

        // Asking for the next index or transform opens nothing: the answers here are for hole 0,
        // which the first AddTemporaryHole then opens.
        Assert.Equal(0, holes.GetNextTemporaryHoleIndex());
        Assert.Same(extra[0], holes.GetNextTemporaryHoleTransform());
        Assert.True(holes.AddTemporaryHole());
        Assert.True(holes.AddTemporaryHole());
        Assert.False(holes.AddTemporaryHole());
        // After two openings the answers are -1 and null, although two of the four extra holes are
        // still closed.
        Assert.Equal(-1, holes.GetNextTemporaryHoleIndex());
        Assert.Null(holes.GetNextTemporaryHoleTransform());

        // One save for each hole opened; the refused third call does not save.
        Assert.Equal(2, saves);
        Assert.Equal([true, true, false, false], extra.Select(h => h!.SceneObject.ActiveSelf));
        Assert.Equal(5, holes.GetActiveHoles().Count);
        var record = Assert.Single(SaveManager.Data.extraHoles);
        // Both openings went into a single record whose count was raised to 2. No level database
        // is set in this test, and the key ends in DefaultLevel.
        Assert.Equal(("FallbackExtraHoles_DefaultLevel", 2), (record.levelId, record.count));
    }

    [Fact]
    public void A_restarted_level_gets_its_drilled_hole_back_and_the_next_level_clears_it()
    {
        board.Activate();
        board.Holes.AddTemporaryHole();

        // A restart reloads the scene: a fresh component reads the saved count.
        var reloaded = Reloaded();
        Assert.Equal(1, reloaded.activeExtraHoles);
        Assert.True(reloaded.extraHoles![0]!.SceneObject.ActiveSelf);

        // Clearing removes the saved record, so the component woken next starts with no extra hole
        // open.
        reloaded.ClearSavedTemporaryHoles();
        Assert.Empty(SaveManager.Data.extraHoles);
        Assert.Equal(0, Reloaded().activeExtraHoles);
    }

    [Fact]
    public void Saved_counts_are_clamped_and_the_key_names_the_current_level_model()
    {
        var database = new LevelDatabase();
        var model = SceneObject.CreateTemplate("Gearbox");
        database.levels!.Add(new LevelDefinition { puzzlePrefab = model });
        var progress = new SceneObject("Progress").AddComponent<LevelProgressManager>();
        progress.levelDatabase = database;
        // The record and the level database must be in place before Activate, because waking the
        // holes reads the saved count.
        SaveManager.Data.extraHoles.Add(new LevelHoles { levelId = "FallbackExtraHoles_Gearbox", count = 9 });
        board.Activate();

        // The last part of the key is the name of the current level's puzzle prefab.
        Assert.Equal("FallbackExtraHoles_Gearbox", board.Holes.GetSaveKey());
        // A saved 9 is cut to the limit of 2, and the -4 set below is raised to 0.
        Assert.Equal(2, board.Holes.activeExtraHoles);
        SaveManager.Data.extraHoles[0].count = -4;
        board.Holes.LoadSavedTemporaryHoles();
        Assert.Equal(0, board.Holes.activeExtraHoles);
    }

    [Fact]
    public void Without_saving_a_drilled_hole_opens_for_this_scene_only()
    {
        // Set before Activate, so the holes wake with saving already off.
        board.Holes.saveExtraHolesPerLevel = false;
        board.Activate();

        Assert.True(board.Holes.AddTemporaryHole());
        Assert.True(board.Holes.extraHoles![0]!.SceneObject.ActiveSelf);
        Assert.Empty(SaveManager.Data.extraHoles);
        // Loading sets the count from the saved data; as nothing was saved, the hole opened above
        // no longer counts.
        board.Holes.LoadSavedTemporaryHoles();
        Assert.Equal(0, board.Holes.activeExtraHoles);
    }

    /// <summary>A new holding-hole component over the same holes, woken up as a reloaded scene would wake it.</summary>
    private PinFallbackReceiver Reloaded()
    {
        var obj = new SceneObject("ReloadedHoles");
        // Kept inactive while its fields are filled, so that the wake-up on SetActive(true)
        // already finds the holes and reads the saved count.
        obj.SetActive(false);
        var holes = obj.AddComponent<PinFallbackReceiver>();
        holes.holes = board.Holes.holes;
        holes.extraHoles = board.Holes.extraHoles;
        // The extra holes are shared with the first component and may still be open from it.
        // Closing them first means that an open one afterwards was opened by the new component.
        foreach (var h in holes.extraHoles!)
        {
            h!.SceneObject.SetActive(false);
        }
        obj.SetActive(true);
        return holes;
    }
}
