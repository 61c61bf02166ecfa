using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;

namespace Zentrel.Game.Tests.Board;

/// <summary>Boxes through their life in a slot, played on the board: filled, closed, gone, replaced, and the reveal.</summary>
public sealed class BoxLifeTests : IDisposable
{
    private readonly BoardFixture board = new(boxSlots: 1, holes: 3, boxColors: [PinColor.Blue, PinColor.Red]);

    public void Dispose() => board.Dispose();

    private SceneObject Plate() => board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(4f, 3f, 0.4f));

    /// <summary>
    /// A box outside the spawner with its reveal handler, larger than the holes and turned, so that a pin keeping
    /// its hole's size or pose shows.
    /// </summary>
    private BoxRevealHandler Crate(PinColor color, int slots, PinColor? boxColor = null)
    {
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(2f, -3f, 0f);
        crate.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        crate.Transform.LocalScale = new Vector3(2f);
        var receiver = crate.AddComponent<PinReceiverBox>();
        receiver.boxColor = boxColor ?? color;
        receiver.debugLog = false;
        receiver.slots = new Transform?[slots];
        for (int i = 0; i < slots; i++)
        {
            var slot = new SceneObject($"S{i}", crate.Transform).Transform;
            slot.LocalPosition = new Vector3(-0.3f + 0.3f * i, 0.5f, 0f);
            slot.LocalScale = new Vector3(0.3f);
            receiver.slots[i] = slot;
        }
        var reveal = crate.AddComponent<BoxRevealHandler>();
        reveal.boxColor = color;
        reveal.targetBox = receiver;
        board.Host.Step();
        return reveal;
    }

    [Fact]
    public void A_full_box_drops_its_lid_holds_slides_out_and_is_replaced_with_the_counter_credited_once()
    {
        var plate = Plate();
        var blues = Enumerable.Range(0, 3).Select(i => board.Pin(plate, PinColor.Blue, -1f + i, 0f)).ToArray();
        var reds = Enumerable.Range(0, 3).Select(i => board.Pin(plate, PinColor.Red, -1f + i, 2f)).ToArray();
        board.Activate().StartLevel();
        Assert.Equal("0/6", board.CounterText.Text);
        var box = board.BoxIn(0)!;
        Assert.Equal(PinColor.Blue, box.receiverBox!.boxColor);
        var slot = board.Spawner.slots[0]!;
        Assert.Equal(slot.idlePoint!.Position, box.boxBody!.Position);
        Assert.False(box.boxLid!.SceneObject.ActiveSelf);

        foreach (var pin in blues)
        {
            board.Tap(pin);
        }
        board.Host.RunUntil(() => box.isClosed, 2f);
        // The third pin's seat filled the box: lid shown at the spawn point, counter credited.
        Assert.True(box.boxLid.SceneObject.ActiveSelf);
        Assert.Equal("3/6", board.CounterText.Text);
        Assert.All(blues, p => Assert.Same(box.receiverBox, BoardFixture.SeatedBox(p)));

        board.Host.RunFor(0.22f);
        // Landed on the lid point; the close punch squashes the body, and the lid on it, a little.
        Assert.Equal(slot.lidIdlePoint!.Position, box.boxLid.Position, new Vec3Tolerance(0.03f));
        Assert.Equal(slot.idlePoint.Position, box.boxBody!.Position, new Vec3Tolerance(1e-4f));
        board.Host.RunFor(0.12f + 0.2f + 2 * BoardFixture.Frame);

        // Gone with its pins, hidden and switched off, back in its template's stock for a later blue spawn; a red box
        // took the slot and slides in from the spawn point.
        Assert.Equal((false, false, false), (box.SceneObject.ActiveSelf, box.boxBody.SceneObject.ActiveSelf, box.boxLid.SceneObject.ActiveSelf));
        Assert.All(blues, p => Assert.True(p.IsDestroyed));
        Assert.Equal(1, board.Spawner.ReadyCount(board.Template(PinColor.Blue)));
        var next = board.BoxIn(0)!;
        Assert.NotSame(box, next);
        Assert.Equal(PinColor.Red, next.receiverBox!.boxColor);
        Assert.True(next.boxBody!.Position.Y < slot.idlePoint.Position.Y);
        board.Host.RunFor(0.25f);
        Assert.Equal(slot.idlePoint.Position, next.boxBody!.Position);
        Assert.Equal("3/6", board.CounterText.Text);

        foreach (var pin in reds)
        {
            board.Tap(pin);
        }
        board.Settle(1.2f);
        Assert.Equal("6/6", board.CounterText.Text);
        Assert.True(board.Controller.gameFinished);
    }

    [Fact]
    public void A_box_made_at_the_level_start_comes_back_for_each_box_of_its_colour_each_time_as_fresh_as_a_new_clone()
    {
        var plate = Plate();
        var blues = Enumerable.Range(0, 9).Select(i => board.Pin(plate, PinColor.Blue, -1f + i % 3, -0.2f + 0.7f * (i / 3))).ToArray();
        var reds = Enumerable.Range(0, 3).Select(i => board.Pin(plate, PinColor.Red, -1f + i, 2f)).ToArray();
        board.Activate().StartLevel();
        var blueTemplate = board.Template(PinColor.Blue);
        var redTemplate = board.Template(PinColor.Red);
        // As many boxes of a colour as can stand at once (one slot here), not one per box the level will fill; the
        // first blue box is already out.
        Assert.Equal((0, 1), (board.Spawner.ReadyCount(blueTemplate), board.Spawner.ReadyCount(redTemplate)));
        var blue = board.BoxIn(0)!;

        // A red pin waits in a hole for its box.
        board.Tap(reds[0]);
        board.Settle(1f);
        Assert.True(board.IsInHole(reds[0]));

        for (int round = 0; round < 3; round++)
        {
            var box = board.BoxIn(0)!;
            Assert.Same(blue, box);
            Assert.Equal(PinColor.Blue, box.receiverBox!.boxColor);
            AssertFresh(box, blueTemplate);
            var filling = blues.Skip(3 * round).Take(3).ToArray();
            var finished = new List<UIBoxController>();
            box.onBoxSequenceFinished += finished.Add;
            foreach (var pin in filling)
            {
                board.Tap(pin);
            }
            board.Host.RunUntil(() => finished.Count > 0, 3f);

            Assert.Equal([box], finished);
            board.Host.Step();
            // Its pins are gone with the frame it left in; the listeners of its last turn are not called again.
            Assert.All(filling, p => Assert.True(p.IsDestroyed));
            Assert.Equal($"{3 * (round + 1)}/12", board.CounterText.Text);
            // The slide in and the reveal.
            board.Settle(0.5f);
            Assert.Single(finished);
        }

        // The last blue box went back to the stock; the red one came from it, and its reveal took the waiting pin.
        board.Settle(1f);
        var red = board.BoxIn(0)!;
        Assert.Equal(PinColor.Red, red.receiverBox!.boxColor);
        Assert.Equal((1, 0), (board.Spawner.ReadyCount(blueTemplate), board.Spawner.ReadyCount(redTemplate)));
        Assert.Same(red.receiverBox, BoardFixture.SeatedBox(reds[0]));
        Assert.Empty(board.Holes.storedPins);
        board.Tap(reds[1]);
        board.Tap(reds[2]);
        board.Settle(2.5f);
        Assert.Equal("12/12", board.CounterText.Text);
        Assert.True(board.Controller.gameFinished);
    }

    /// <summary>A box standing in slot 0 after its slide in, in every way a clone of its template would be.</summary>
    private void AssertFresh(UIBoxController box, UIBoxController template)
    {
        var receiver = box.receiverBox!;
        Assert.False(box.SceneObject.IsPrepared);
        Assert.Same(box.SceneObject, receiver.SceneObject);
        Assert.Same(box.SceneObject.GetComponent<BoxRevealHandler>(), box.revealHandler);
        Assert.Empty(receiver.reservedSlots);
        Assert.All(receiver.slots!, slot => Assert.Equal(0, slot!.ChildCount));
        Assert.True(receiver.HasFreeSlot());
        Assert.False(receiver.IsFull());
        Assert.Equal((false, false, false), (box.isClosed, box.isProcessingFullSequence, box.counterAdded));
        Assert.False(box.boxLid!.SceneObject.ActiveSelf);
        Assert.Equal(board.Spawner.slots[0]!.idlePoint!.Position, box.boxBody!.Position);
        Assert.Equal(template.boxBody!.LocalScale, box.boxBody.LocalScale);
        Assert.Same(template.boxBody.SceneObject.GetComponent<MeshRenderer>()!.Material, box.boxBody.SceneObject.GetComponent<MeshRenderer>()!.Material);
        Assert.Same(template.boxLid!.SceneObject.GetComponent<MeshRenderer>()!.Material, box.boxLid.SceneObject.GetComponent<MeshRenderer>()!.Material);
    }

    [Fact]
    public void A_revealed_box_takes_the_waiting_pins_of_its_colour_newest_first_and_leaves_spare_slots_free()
    {
        var plate = Plate();
        var blues = Enumerable.Range(0, 3).Select(i => board.Pin(plate, PinColor.Blue, -1f + i, 0f)).ToArray();
        var olderRed = board.Pin(plate, PinColor.Red, -1f, 2f);
        var newerRed = board.Pin(plate, PinColor.Red, 0f, 2f);
        var lastRed = board.Pin(plate, PinColor.Red, 1f, 2f);
        board.Activate().StartLevel();
        Assert.Equal(PinColor.Blue, board.BoxIn(0)!.receiverBox!.boxColor);

        board.Tap(olderRed);
        board.Settle(1.2f);
        board.Tap(newerRed);
        board.Settle(1.2f);
        Assert.Equal([olderRed, newerRed], board.Holes.storedPins);

        foreach (var pin in blues)
        {
            board.Tap(pin);
        }
        board.Host.RunUntil(() => board.BoxIn(0)?.receiverBox?.boxColor == PinColor.Red, 3f);
        var red = board.BoxIn(0)!.receiverBox!;
        Assert.Equal(2, board.Holes.storedPins.Count);

        // The reveal runs 0.28 s after the spawn (in the 17th frame of 1/60 s); from then the holes are free
        // although the pins still sit in them.
        board.Host.Steps(16);
        Assert.Equal(2, board.Holes.storedPins.Count);
        board.Host.Steps(1);
        Assert.Empty(board.Holes.storedPins);
        Assert.Same(board.Holes.holes![0], olderRed.Transform.Parent);

        board.Settle(1f);
        Assert.Same(red.slots![0], newerRed.Transform.Parent);
        Assert.Same(red.slots[1], olderRed.Transform.Parent);
        Assert.True(red.HasFreeSlot());
        Assert.False(board.Controller.gameFinished);

        board.Tap(lastRed);
        board.Settle(1.2f);
        Assert.Same(red.slots[2], lastRed.Transform.Parent);
        Assert.True(board.Controller.gameFinished);
    }

    [Fact]
    public void A_waiting_pin_leaves_its_hole_after_a_tenth_of_a_second_switched_off_and_lands_at_the_slot_s_size()
    {
        var plate = Plate();
        var waiting = board.Pin(plate, PinColor.Red, -1f, 1f);
        board.Pin(plate, PinColor.Red, 1f, 1f);
        // No level started: no boxes, so the pin parks in a hole.
        board.Activate();
        board.Tap(waiting);
        board.Settle(1.2f);
        Assert.True(board.IsInHole(waiting));

        var reveal = Crate(PinColor.Red, 1);
        var receiver = reveal.targetBox!;
        var slot = receiver.slots![0]!;

        var parked = waiting.Transform.Position;
        reveal.RevealNow();
        Assert.Empty(board.Holes.storedPins);
        board.Host.Steps(5);
        Assert.Equal(parked, waiting.Transform.Position);
        for (int frame = 0; frame < 60 && waiting.Transform.Parent != slot; frame++)
        {
            Assert.False(waiting.Enabled);
            board.Host.Step();
        }

        Assert.Same(slot, waiting.Transform.Parent);
        Assert.Equal(slot.Position - slot.Up * 0.05f, waiting.Transform.Position, new Vec3Tolerance(1e-3f));
        Assert.True(MathUtil.Angle(slot.Rotation, waiting.Transform.Rotation) < 0.5f);
        Assert.Equal(slot.LossyScale, waiting.Transform.LossyScale, new Vec3Tolerance(1e-4f));
        Assert.DoesNotContain(slot, receiver.reservedSlots);
        Assert.False(board.Controller.gameFinished);
    }

    [Fact]
    public void A_reveal_pulls_in_pins_of_its_own_colour_frees_the_spare_slots_and_reports_what_it_did()
    {
        var plate = Plate();
        var waiting = board.Pin(plate, PinColor.Red, -1f, 1f);
        board.Pin(plate, PinColor.Blue, 0f, 1f);
        board.Pin(plate, PinColor.Red, 1f, 1f);
        board.Activate();
        board.Tap(waiting);
        board.Settle(1.2f);
        // The handler's colour decides, not the box's.
        var reveal = Crate(PinColor.Red, 2, boxColor: PinColor.Blue);
        reveal.debugLog = true;
        var receiver = reveal.targetBox!;
        using var log = Log.Capture();

        reveal.RevealNow();
        reveal.targetBox = null;
        reveal.RevealNow();
        reveal.targetBox = receiver;
        Assert.Equal([receiver.slots![0]!], receiver.reservedSlots);
        board.Settle(1f);
        Assert.Same(receiver.slots[0], waiting.Transform.Parent);
        Assert.Empty(receiver.reservedSlots);
        SceneObject.DestroyImmediate(board.Holes.SceneObject);
        reveal.RevealNow();

        Assert.Equal(
        [
            (LogLevel.Info, "[Crate] Moving fallback Pin of color Red into box 'Crate' -> slot 'S0'."),
            (LogLevel.Info, "[Crate] No matching fallback Pin found. Released reserved slot 'S1'."),
            (LogLevel.Info, "[Crate] RevealNow finished for color Red."),
            (LogLevel.Warning, "[Crate] RevealNow failed: targetBox is null."),
            (LogLevel.Warning, "[Crate] RevealNow failed: no PinFallbackReceiver found."),
        ], log.Entries.Where(e => e.Message.StartsWith("[Crate]", StringComparison.Ordinal)).Select(e => (e.Level, e.Message)));
    }

    [Fact]
    public void A_pin_still_flying_to_its_hole_is_taken_over_in_mid_air_by_a_box_of_its_colour()
    {
        var plate = Plate();
        var blues = Enumerable.Range(0, 3).Select(i => board.Pin(plate, PinColor.Blue, -1f + i, 0f)).ToArray();
        var red = board.Pin(plate, PinColor.Red, -1f, 2f);
        board.Pin(plate, PinColor.Red, 0f, 2f);
        board.Activate().StartLevel();

        foreach (var pin in blues)
        {
            board.Tap(pin);
        }
        // Time the red tap so that its flight to the hole is under way when the red box is revealed
        // (0.54 s of closing after the blue box fills, then 0.28 s to the reveal).
        var blueBox = board.BoxIn(0)!;
        board.Host.RunUntil(() => blueBox.isClosed, 3f);
        board.Host.Steps(12);
        board.Tap(red);
        board.Host.RunUntil(() => board.Holes.storedPins.Contains(red), 1f);
        Assert.True(red.Enabled);
        board.Host.RunUntil(() => !board.Holes.storedPins.Contains(red), 1f);
        // Released while still in the air: its seat in the hole never happens.
        Assert.True(red.Enabled);
        Assert.Null(red.Transform.Parent);
        board.Settle(1.2f);

        var box = board.BoxIn(0)!.receiverBox!;
        Assert.Same(box.slots![0], red.Transform.Parent);
        Assert.False(board.IsInHole(red));
        Assert.False(board.Controller.gameFinished);
    }

    [Fact]
    public void Each_seated_pin_punches_the_box_and_a_second_punch_restarts_from_the_authored_scale()
    {
        var plate = Plate();
        var blues = Enumerable.Range(0, 3).Select(i => board.Pin(plate, PinColor.Blue, -1f + i, 0f)).ToArray();
        board.Activate().StartLevel();
        var box = board.BoxIn(0)!;
        var s = box.bodyInitialScale;

        board.Tap(blues[0]);
        board.Host.RunUntil(() => !blues[0].Enabled, 2f);
        // First frame of the squash (0.096 s with EaseOutCubic): already narrower in y, wider in x.
        Assert.True(box.boxBody!.LocalScale.Y < s.Y && box.boxBody!.LocalScale.X > s.X);
        board.Host.RunFor(0.25f);
        Assert.Equal(s, box.boxBody!.LocalScale);

        box.OnPinInserted();
        board.Host.Steps(3);
        var mid = box.boxBody!.LocalScale;
        box.OnPinInserted();
        // Restarted: one frame into a fresh squash is closer to the authored scale than three frames in.
        Assert.True(MathF.Abs(box.boxBody!.LocalScale.Y - s.Y) < MathF.Abs(mid.Y - s.Y));
    }
}
