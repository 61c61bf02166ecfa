/*
 * Follows tapped pins through the whole removal in simulated time: the pull out of the part, the
 * flight, the seat in a box or hole, and the win or loss that a seat or a vanished pin brings.
 * Pins and parts are placed first, then Activate and StartLevel run, then a tap starts the removal
 * and the host is stepped to the moment under test. Positions, rotations and slots are often
 * captured before the tap as the reference for what follows. Expected values rest on a 0.3 s pull
 * over 0.8 units and a final sink of 0.05 units into the slot.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Audio;
using Zentrel.Engine.Physics;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Game.Tests.Board;

/// <summary>The pull, the flight, the seat and the outcome tests that end a level.</summary>
public sealed class RemovalSequenceTests : IDisposable
{
    /// <summary>
    /// Only red has a box, so a blue pin has to use the single hole; one or two blue pins are
    /// enough to run out of room.
    /// </summary>
    private BoardFixture board = new(boxSlots: 1, holes: 1, boxColors: [PinColor.Red]);

    public void Dispose() => board.Dispose();

    private SceneObject Plate() => board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));

    // Three red pins for the red box, then two free blue pins, no blue box and one hole: the level started.
    private (PinInteract First, PinInteract Second) TwoBluePinsForOneHole()
    {
        // The callers never tap the reds, so pins remain on the board whatever the two blue ones
        // do, and the level cannot be won.
        var plate = Plate();
        for (int i = 0; i < 3; i++)
        {
            board.Pin(plate, PinColor.Red, -1f, 0.5f + 0.5f * i);
        }
        var first = board.Pin(plate, PinColor.Blue, 0.5f, 0.6f);
        var second = board.Pin(plate, PinColor.Blue, 0.5f, 1.4f);
        board.Activate().StartLevel();
        return (first, second);
    }

    [Fact]
    public void The_pin_slides_out_along_its_own_axis_while_turning_then_flies_on_an_arc_and_screws_into_the_slot()
    {
        var plate = Plate();
        var pin = board.Pin(plate, PinColor.Red, 0f, 1f);
        // A second pin stays behind so that the first one's seat does not win the level and its
        // pull does not release the plate.
        board.Pin(plate, PinColor.Red, 1f, 1f);
        board.Activate().StartLevel();
        var start = pin.Transform.Position;
        var axis = pin.Transform.Up;

        board.Tap(pin);
        // Tapped in the first of the two frames: 1/60 s of the 0.3 s pull has run.
        board.Host.RunFor(0.3f - BoardFixture.Frame);
        // By the end of the pull the pin has moved 0.8 along its own up axis and no longer has a
        // parent.
        Assert.Equal(start + axis * 0.8f, pin.Transform.Position, new Vec3Tolerance(1e-3f));
        Assert.Null(pin.Transform.Parent);

        var slot = board.BoxIn(0)!.receiverBox!.slots![0]!;
        var a = pin.Transform.Position;
        var c = slot.Position;
        // The flight's horizontal motion follows the chord, so z tells the eased progress; the height above
        // the chord is 2e(1 − e) × 0.75, at most 0.375 half-way.
        float lift = 0f;
        // Thirty frames are half a second. The progress formula needs the slot at a different z
        // from the pulled-out pin, or it would divide by zero.
        for (int i = 0; i < 30; i++)
        {
            board.Host.Step();
            var p = pin.Transform.Position;
            float e = (p.Z - a.Z) / (c.Z - a.Z);
            // Half-way, at e = 0.5, the height is 2 × 0.5 × 0.5 × 0.75 = 0.375; keeping the
            // maximum means no frame has to land exactly there.
            lift = MathF.Max(lift, p.Y - (a.Y + (c.Y - a.Y) * e));
        }
        Assert.Equal(0.375f, lift, 0.01f);

        board.Settle(0.5f);
        Assert.Same(slot, pin.Transform.Parent);
        // The pin ends 0.05 below the slot's origin along the slot's own up axis, with the slot's
        // rotation and world scale and with its colliders off.
        var expected = slot.Position - slot.Up * 0.05f;
        Assert.Equal(expected, pin.Transform.Position, new Vec3Tolerance(1e-3f));
        Assert.True(MathUtil.Angle(slot.Rotation, pin.Transform.Rotation) < 0.5f);
        Assert.Equal(slot.LossyScale, pin.Transform.LossyScale, new Vec3Tolerance(1e-4f));
        Assert.All(pin.cachedColliders, c => Assert.False(c.Enabled));
    }

    [Fact]
    public void The_pull_turns_the_pin_forward_about_its_own_axis_and_the_settle_screws_it_back_the_other_way()
    {
        var plate = Plate();
        var pin = board.Pin(plate, PinColor.Red, 0f, 1f);
        board.Pin(plate, PinColor.Red, 1f, 1f);
        board.Activate().StartLevel();
        var start = pin.Transform.Position;
        var startRot = pin.Transform.Rotation;
        var axis = pin.Transform.Up;
        var slot = board.BoxIn(0)!.receiverBox!.slots![0]!;

        // Each phase's eased progress reads off how far the pin has travelled along its axis; the turn must
        // match it: two turns forward over the 0.8 of the pull, two turns back over the 0.05 of the sink.
        board.Tap(pin);
        int pullFrames = 0, settleFrames = 0;
        // The pin is already without a parent after the tap and gets one again at its seat, which
        // ends the loop; 300 frames are the cap if it never does.
        for (int frame = 0; frame < 300 && pin.Transform.Parent is null; frame++)
        {
            var p = pin.Transform.Position;
            // A pin 0.2 out gives 0.2 / 0.8 = 0.25, so it should have turned 0.25 × 720 = 180
            // degrees.
            float pulled = Vector3.Dot(p - start, axis) / 0.8f;
            // Frames on the straight pull line are checked and flight frames off it are skipped.
            // The cut at 0.05 and 0.95 leaves out both ends of the phase.
            if (Vector3.Distance(p, start + axis * 0.8f * pulled) < 1e-4f && pulled > 0.05f && pulled < 0.95f)
            {
                var expected = startRot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, pulled * 720f * MathUtil.Deg2Rad);
                Assert.True(MathUtil.Angle(expected, pin.Transform.Rotation) < 1f, $"pull at e={pulled}");
                pullFrames++;
            }
            // The same reading for the sink: 0.0125 below the slot gives 0.25 and a turn of -180
            // degrees from the slot's rotation. At 1 it is two whole turns, so the pin ends
            // aligned with the slot.
            float sunk = Vector3.Dot(slot.Position - p, slot.Up) / 0.05f;
            if (Vector3.Distance(p, slot.Position - slot.Up * 0.05f * sunk) < 1e-4f && sunk > 0.05f && sunk < 0.95f)
            {
                var expected = slot.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -sunk * 720f * MathUtil.Deg2Rad);
                Assert.True(MathUtil.Angle(expected, pin.Transform.Rotation) < 1f, $"settle at e={sunk}");
                settleFrames++;
            }
            board.Host.Step();
        }
        // The counts prove that both phases were really sampled; without them the loop could
        // finish with no rotation checked. A 0.3 s pull has 18 frames at most.
        Assert.InRange(pullFrames, 8, 18);
        Assert.InRange(settleFrames, 4, 11);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_start_sound_plays_at_the_tap_and_the_insert_sound_at_the_seat_from_the_pin_s_source_or_where_it_is(bool withSource)
    {
        var plate = Plate();
        var pin = board.Pin(plate, PinColor.Red, 0f, 1f);
        board.Pin(plate, PinColor.Red, 1f, 1f);
        pin.startClip = new AudioClip("pull", new float[64]);
        pin.insertClip = new AudioClip("insert", new float[64]);
        if (withSource)
        {
            pin.audioSource = pin.SceneObject.AddComponent<AudioSource>();
        }
        board.Activate().StartLevel();
        var start = pin.Transform.Position;
        // The list of played sounds is static, so it is emptied just before the tap.
        Audio.ClearPlayed();

        board.Tap(pin);
        board.Settle(1.2f);

        var sounds = Audio.Played.Where(p => p.Clip == pin.startClip || p.Clip == pin.insertClip).ToArray();
        Assert.Equal(["pull", "insert"], sounds.Select(p => p.ClipName));
        // A pin with its own source plays through it as a one-shot; without one the clip plays at
        // a point in the world, and only that case checks positions.
        Assert.All(sounds, p => Assert.Equal(withSource ? PlayKind.OneShot : PlayKind.AtPoint, p.Kind));
        Assert.Equal((0.6f, 0.7f), (sounds[0].Volume, sounds[1].Volume));
        Assert.InRange(sounds[1].Time - sounds[0].Time, 0.9f, 1.1f);
        if (!withSource)
        {
            var slot = BoardFixture.SeatedBox(pin)!.slots![0]!;
            // The start sound is placed where the pin stood before it moved, the insert sound
            // where it has sunk into the slot.
            Assert.Equal(start, sounds[0].Position!.Value, new Vec3Tolerance(1e-4f));
            Assert.Equal(slot.Position - slot.Up * 0.05f, sounds[1].Position!.Value, new Vec3Tolerance(1e-3f));
        }
    }

    [Fact]
    public void The_pin_that_fills_the_last_hole_while_other_pins_remain_loses_the_level_at_its_seat()
    {
        var plate = Plate();
        for (int i = 0; i < 3; i++)
        {
            board.Pin(plate, PinColor.Red, -1f, 0.5f + 0.5f * i);
        }
        var blue = board.Pin(plate, PinColor.Blue, 1f, 1f);
        board.Activate().StartLevel();
        using var log = Log.Capture();

        board.Tap(blue);
        // At 0.8 s the pin is not seated and the level is still running; 0.3 s later it sits in
        // the hole and the level is lost. The loss waits for the seat, although the holes already
        // count as full once the last one is assigned.
        board.Host.RunFor(0.8f);
        Assert.False(board.Controller.gameFinished);
        board.Settle(0.3f);

        Assert.True(board.IsInHole(blue));
        Assert.True(board.Controller.gameFinished);
        Assert.Contains("[GameFailController] FAIL", log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void The_last_pin_of_the_level_going_into_the_last_hole_wins()
    {
        // The only pin fills the only hole, so full holes and an empty board occur together; the
        // win takes precedence, and no FAIL is logged.
        var blue = board.Pin(Plate(), PinColor.Blue, 1f, 1f);
        board.Activate().StartLevel();
        using var log = Log.Capture();

        board.Tap(blue);
        board.Settle(1.2f);

        Assert.True(board.IsInHole(blue));
        Assert.True(board.Controller.gameFinished);
        Assert.Equal(1, log.Count("[GameFailController] WIN"));
        Assert.Equal(0, log.Count("[GameFailController] FAIL"));
    }

    [Fact]
    public void The_level_is_won_when_the_last_pin_settles_in_a_box_not_while_another_is_still_flying()
    {
        var plate = Plate();
        var a = board.Pin(plate, PinColor.Red, -0.5f, 1f);
        var b = board.Pin(plate, PinColor.Red, 0.5f, 1f);
        board.Activate().StartLevel();

        board.Tap(a);
        board.Host.Steps(10);
        board.Tap(b);
        // A pin's component is disabled once it has settled, so this waits for a's seat while b,
        // tapped ten frames later, is still on its way.
        board.Host.RunUntil(() => !a.Enabled, 2f);
        Assert.False(board.Controller.gameFinished);
        board.Host.RunUntil(() => !b.Enabled, 2f);
        Assert.True(board.Controller.gameFinished);
    }

    [Fact]
    public void A_pin_whose_hole_was_taken_during_its_pull_vanishes_and_fails_the_level()
    {
        // Both taps see the hole free; the first pull to end takes it.
        var (first, second) = TwoBluePinsForOneHole();
        using var log = Log.Capture();

        // Worked out before the taps, while the pin still stands at its starting place.
        var pulledOut = second.Transform.Position + second.Transform.Up * 0.8f;
        board.Tap(first);
        board.Tap(second);
        Assert.True(second.isProcessing);
        var last = Vector3.Zero;
        board.Host.RunUntil(() =>
        {
            // The position is read only while the pin exists, so the last value kept is the one
            // just before it was destroyed.
            if (!second.SceneObject.IsDestroyed)
            {
                last = second.Transform.Position;
            }
            return second.SceneObject.IsDestroyed;
        }, 2f);

        // It flew 2 units up from where its pull ended, and went.
        Assert.Equal(pulledOut + new Vector3(0f, 2f, 0f), last, new Vec3Tolerance(1e-3f));
        Assert.Equal([first], board.Holes.storedPins);
        Assert.True(board.Controller.gameFinished);
        // The first pin's seat in the last hole, with reds still standing, is a losing event too,
        // yet the level fails only once.
        Assert.Equal(1, log.Count("[GameFailController] FAIL"));
    }

    [Fact]
    public void A_pin_that_found_no_room_at_its_pull_looks_again_when_its_flight_ends_and_goes_where_room_opened()
    {
        var (first, second) = TwoBluePinsForOneHole();

        var pulledOut = second.Transform.Position + second.Transform.Up * 0.8f;
        board.Tap(first);
        board.Tap(second);
        // Half-way through the empty flight a drilled hole opens.
        board.Host.RunFor(0.3f + 0.01f + 0.2f);
        // Being above the end of its pull shows that the second pin is already on the upward
        // flight of a pin without a place, so the hole opened next was not there when it first
        // looked.
        Assert.True(second.Transform.Position.Y > pulledOut.Y + 0.2f);
        Assert.True(board.Holes.AddTemporaryHole());
        board.Settle(1.5f);

        Assert.False(second.SceneObject.IsDestroyed);
        Assert.True(board.IsInHole(first));
        Assert.True(board.IsInHole(second));
        Assert.False(second.Enabled);
        // Both holes are now full while red pins remain: the second pin's seat ends the level, as a seat does.
        Assert.True(board.Controller.gameFinished);
    }

    [Fact]
    public void A_vanishing_pin_without_a_controller_just_goes()
    {
        var plate = Plate();
        board.Pin(plate, PinColor.Red, -1f, 1f);
        var first = board.Pin(plate, PinColor.Blue, 0.5f, 0.6f);
        var second = board.Pin(plate, PinColor.Blue, 0.5f, 1.4f);
        board.Activate().StartLevel();
        // Removed only after the level has started, so the pins can still be tapped while nothing
        // is left to receive the failure.
        SceneObject.Destroy(board.Controller.SceneObject);

        board.Tap(first);
        board.Tap(second);
        board.Settle(1.2f);

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.True(board.IsInHole(first));
    }

    [Fact]
    public void The_last_pin_of_a_part_launches_it_after_the_pull_and_the_pause_and_does_not_fall_with_it()
    {
        var plate = Plate();
        // The cap is a separate part with a single pin, so pulling that pin frees it, while the
        // plate keeps its own pin.
        var lid = board.Part("Cap", new Vector3(-2f, 3f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        var capPin = board.Pin(lid, PinColor.Red, -2f, 3f);
        board.Pin(plate, PinColor.Red, 0f, 1f);
        board.Activate().StartLevel();

        board.Tap(capPin);
        board.Host.RunFor(0.3f - BoardFixture.Frame);
        Assert.Null(lid.GetComponent<PartFallBehaviour>());
        // Two more frames cover the end of the pull and the short pause. The fall component is
        // added only at the launch, which also detaches the part and turns its collider off.
        board.Host.Steps(2);
        var fall = lid.GetComponent<PartFallBehaviour>();
        Assert.NotNull(fall);
        Assert.True(fall.HasLaunched);
        Assert.Null(lid.Transform.Parent);
        Assert.False(lid.GetComponent<BoxCollider>()!.Enabled);

        board.Settle(1.2f);
        Assert.True(lid.IsDestroyed);
        // The pin had left the cap's hierarchy by the end of its pull, so destroying the cap does
        // not take the pin along.
        Assert.False(capPin.SceneObject.IsDestroyed);
        Assert.NotNull(BoardFixture.SeatedBox(capPin));
    }

    [Fact]
    public void Of_two_pins_of_one_part_pulled_in_quick_succession_only_the_second_launches_the_part()
    {
        var plate = Plate();
        var a = board.Pin(plate, PinColor.Red, -0.5f, 1f);
        var b = board.Pin(plate, PinColor.Red, 0.5f, 1f);
        board.Activate().StartLevel();

        board.Tap(a);
        // 0.35 s is longer than the pull and its pause, so a launch caused by the first pin would
        // show by now; the second pin still holds the plate.
        board.Host.RunFor(0.35f);
        Assert.Null(plate.GetComponent<PartFallBehaviour>());
        board.Tap(b);
        board.Host.RunFor(0.35f);
        Assert.True(plate.GetComponent<PartFallBehaviour>()?.HasLaunched);
    }
}
