/*
 * Plays small boards frame by frame to check how parts block pins. Tests add parts and pins to the
 * shared BoardFixture, call Activate, and then tap pins or launch a PartFallBehaviour directly.
 * Pulling a part's last pin throws the part; it goes on blocking for a while, is hidden and is
 * then destroyed. Tapping a blocked pin runs a BlockedTapFeedback on the pin and on its blocker,
 * which adds a highlight material and later takes it off. PinVisibility hides a pin until the
 * parts in front of it are gone.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Audio;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Game.Tests.Board;

/// <summary>Parts that block pins: thrown when their last pin goes, the flash of a blocked tap, pins hidden behind parts.</summary>
public sealed class BlockingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so no test sees another's
    /// board, and Dispose runs after each one.
    /// </summary>
    private readonly BoardFixture board = new(boxSlots: 2, holes: 5, boxColors: [PinColor.Red, PinColor.Blue]);

    public void Dispose() => board.Dispose();

    private SceneObject Plate() => board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(4f, 2.5f, 0.4f));

    [Fact]
    public void A_part_whose_last_pin_goes_is_thrown_and_still_blocks_for_a_quarter_second()
    {
        var plate = Plate();
        var cap = board.Part("Cap", new Vector3(0f, 3.2f, -0.4f), new Vector3(1f, 0.6f, 0.6f));
        var capPin = board.Pin(cap, PinColor.Red, 0.3f, 3.2f);
        // The trailing argument of Pin names the part that blocks it: this pin sits on the plate
        // but can't be pulled while the cap blocks.
        var held = board.Pin(plate, PinColor.Blue, -1.5f, 1f, cap);
        board.Pin(plate, PinColor.Red, 1.5f, 1f);
        board.Activate().StartLevel();

        // This is the cap's only pin, so pulling it is what throws the cap. The launch comes some
        // frames later, hence the wait for HasLaunched.
        board.Tap(capPin);
        board.Host.RunUntil(() => cap.GetComponent<PartFallBehaviour>()?.HasLaunched == true, 1f);
        var fall = cap.GetComponent<PartFallBehaviour>()!;
        var body = cap.GetComponent<Rigidbody>()!;
        // Thrown up and away from the model's centre at 0.7 × 3 + 0.6 × 1.75 = 3.15, with no collisions.
        Assert.Equal(3.15f, body.Velocity.Length(), 3);
        Assert.True(body.Velocity.Y > 0f);
        Assert.False(body.DetectCollisions);
        Assert.False(body.IsKinematic);
        // Taken out of the model's hierarchy, the falling part no longer follows the model's
        // transform.
        Assert.Null(cap.Transform.Parent);

        // Still blocking: a tap on the held pin only flashes.
        board.Host.RunFor(0.1f);
        board.Tap(held);
        Assert.False(held.isProcessing);
        Assert.True(held.blockedFeedback!.isPlaying);

        board.Host.RunFor(0.2f);
        Assert.True(fall.ReleasesBlocker);
        // Waits out two things: the held pin's own feedback, which lasts 0.67 s and ignores taps,
        // and the removal of the cap.
        board.Host.RunFor(0.7f);
        board.Tap(held);
        Assert.True(held.isProcessing);
        Assert.True(cap.IsDestroyed);
    }

    [Fact]
    public void The_part_falls_at_the_extra_gravity_and_is_hidden_then_removed()
    {
        var part = board.Part("Loose", new Vector3(0f, 1f, 0f));
        board.Activate();
        var fall = part.AddComponent<PartFallBehaviour>();
        fall.hideAfterSeconds = 0.5f;

        fall.Launch(0f, 0f, 0f, 1f);
        var body = part.GetComponent<Rigidbody>()!;
        // Gravity is measured from the change in speed, so a launch speed would not disturb it.
        // 2.2 × 9.81 is about 21.6, and the 10% either way allows for the time being cut into
        // frames.
        var v0 = body.Velocity;
        board.Host.RunFor(0.2f);
        float g = -(body.Velocity.Y - v0.Y) / 0.2f;
        Assert.InRange(g, 2.2f * 9.81f * 0.9f, 2.2f * 9.81f * 1.1f);

        // 0.2 + 0.35 = 0.55 s is just past the hide time of 0.5 but short of the destroy delay of
        // 1 s, so the part is hidden yet still exists.
        board.Host.RunFor(0.35f);
        Assert.False(part.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(part.IsDestroyed);
        board.Host.RunFor(0.5f);
        Assert.True(part.IsDestroyed);
    }

    /// <summary>
    /// The part is hidden at the earlier of the two times, and destroyed no sooner than 0.01 s
    /// after that. With a delay of 0.8 and a hide time of 3 it is hidden at 0.8 and destroyed at
    /// 0.81; with no delay the times are 0.01 and 0.02.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0.01f, 0.02f)]
    [InlineData(5f, 3f, 3f, 5f)]
    [InlineData(0.8f, 3f, 0.8f, 0.81f)]
    public void Hide_and_destroy_times_follow_the_destroy_delay(float destroyDelay, float hideAfter, float hiddenAt, float destroyedAt)
    {
        var part = board.Part("Loose", new Vector3(0f, 1f, 0f));
        board.Activate();
        var fall = part.AddComponent<PartFallBehaviour>();
        fall.hideAfterSeconds = hideAfter;
        var renderer = part.GetComponent<MeshRenderer>()!;
        float t0 = board.Host.World.Time.TimeSinceStart;

        fall.Launch(3f, 1.75f, 2f, destroyDelay);
        board.Host.RunUntil(() => !renderer.Enabled, 10f);
        // A change can be seen only at the end of a frame, so the time may be off by a frame; the
        // extra 1% absorbs rounding.
        Assert.Equal(hiddenAt, board.Host.World.Time.TimeSinceStart - t0, BoardFixture.Frame * 1.01f);
        board.Host.RunUntil(() => part.IsDestroyed, 10f);
        Assert.Equal(destroyedAt, board.Host.World.Time.TimeSinceStart - t0, BoardFixture.Frame * 1.01f);
    }

    [Fact]
    public void A_part_without_parent_facing_straight_up_is_thrown_straight_up()
    {
        var part = new SceneObject("Alone");
        // A turn of -90 degrees about X takes the local +Z axis to world +Y.
        part.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        board.Activate();
        var fall = part.AddComponent<PartFallBehaviour>();
        fall.Launch(3f, 1.75f, 0f, 1f);

        var v = part.GetComponent<Rigidbody>()!.Velocity;
        Assert.Equal(new Vector3(0f, 3.15f, 0f), v, new Vec3Tolerance(1e-4f));
        // A second launch must change nothing, whatever its arguments. No frame runs in between,
        // so gravity has not altered the velocity either.
        fall.Launch(9f, 9f, 9f, 9f);
        Assert.Equal(v, part.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void A_blocked_pin_tapped_three_times_within_its_feedback_flashes_and_sounds_once()
    {
        var plate = Plate();
        var cover = board.Part("Cover", new Vector3(-1.8f, 3f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        board.Pin(cover, PinColor.Red, -1.8f, 3f);
        var pin = board.Pin(plate, PinColor.Blue, 0f, 1f, cover);
        board.Activate();
        var pinRenderer = pin.GetComponent<MeshRenderer>()!;
        var coverRenderer = cover.GetComponent<MeshRenderer>()!;
        var start = pin.Transform.LocalPosition;

        board.Tap(pin);
        // The clock is read after Tap has run its frame, so one frame is taken off to get the
        // moment of the tap.
        float tapped = board.Host.World.Time.TimeSinceStart - BoardFixture.Frame;
        Assert.Equal(board.Highlight, pinRenderer.Materials[^1]);
        // The pin has one material of its own, and the highlight is appended after it.
        Assert.Equal(2, pinRenderer.MaterialCount);
        Assert.Equal(board.Highlight, coverRenderer.Materials[^1]);
        // The bump goes out along the pull axis.
        var bumped = pin.Transform.LocalPosition - start;
        // LocalPosition is in the parent's space, so the pin's world up axis is brought into that
        // space before the two are compared.
        Assert.True(Vector3.Dot(bumped, pin.Transform.Parent!.InverseTransformDirection(pin.Transform.Up)) > 0f);

        board.Host.RunFor(0.1f);
        board.Tap(pin);
        board.Host.RunFor(0.1f);
        board.Tap(pin);
        // Both extra taps fall inside the 0.67 s of feedback, so they add neither a sound nor a
        // second highlight. The count covers the whole of Audio.Played, so the test relies on no
        // earlier play of this clip being in it.
        Assert.Equal(1, Audio.Played.Count(p => p.Clip == board.BlockedClip));
        Assert.Equal(2, pinRenderer.MaterialCount);

        // 0.1 + 0.12 + 0.45 s after the first tap the pin is itself again (to the frame); the blocker was back after 0.45 s.
        board.Host.RunUntil(() => coverRenderer.MaterialCount == 1, 1f);
        // The allowance grows from two frames to three below, as the pin's feedback runs through
        // more timed stages and each can end up to a frame late.
        Assert.Equal(0.45f, board.Host.World.Time.TimeSinceStart - tapped, 2 * BoardFixture.Frame);
        board.Host.RunUntil(() => pinRenderer.MaterialCount == 1, 1f);
        Assert.Equal(0.67f, board.Host.World.Time.TimeSinceStart - tapped, 3 * BoardFixture.Frame);
        Assert.Equal(start, pin.Transform.LocalPosition);

        // Once the feedback is over the pin answers again, which shows that the taps were ignored
        // only while it ran.
        board.Tap(pin);
        Assert.Equal(2, Audio.Played.Count(p => p.Clip == board.BlockedClip));
    }

    [Fact]
    public void A_blocker_of_two_pins_tapped_one_after_the_other_flashes_once()
    {
        var plate = Plate();
        var cover = board.Part("Cover", new Vector3(-1.8f, 3f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var a = board.Pin(plate, PinColor.Blue, -0.5f, 1f, cover);
        var b = board.Pin(plate, PinColor.Blue, 0.5f, 1f, cover);
        board.Activate();
        var coverFeedback = (BlockedTapFeedback?)null;

        board.Tap(a);
        coverFeedback = cover.GetComponent<BlockedTapFeedback>();
        Assert.NotNull(coverFeedback);
        Assert.True(coverFeedback.isPlaying);
        var routine = coverFeedback.routine;
        board.Host.RunFor(0.2f);
        board.Tap(b);
        // The same routine object means the second tap left the running flash alone instead of
        // restarting it. At 0.2 s the blocker is still within its 0.45 s, and pin b flashes on its
        // own account all the same.
        Assert.Same(routine, coverFeedback.routine);
        Assert.Equal(2, cover.GetComponent<MeshRenderer>()!.MaterialCount);
        Assert.True(b.blockedFeedback!.isPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pin_on_a_flashing_blocker_that_flashes_itself_ends_up_with_its_own_materials(bool blockerFirst)
    {
        // The cover blocks the plate's pin and carries a pin of its own, blocked by the lid: the cover's flash
        // also covers that pin, so the two flashes overlap on its renderer.
        var plate = Plate();
        var cover = board.Part("Cover", new Vector3(-1.8f, 3f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var lid = board.Part("Lid", new Vector3(1.8f, 3f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var onCover = board.Pin(cover, PinColor.Red, -1.8f, 3f, lid);
        var held = board.Pin(plate, PinColor.Blue, 0f, 1f, cover);
        board.Activate();
        var renderer = onCover.GetComponent<MeshRenderer>()!;
        // Copied before any tap, so the comparison at the end is with the materials from before
        // either flash.
        var own = renderer.Materials.ToArray();

        // Both orders are tried because the flash that starts second finds the highlight already
        // on the pin. If it took that list for the pin's own and put it back at the end, the
        // highlight would stay for good.
        board.Tap(blockerFirst ? held : onCover);
        board.Host.RunFor(0.1f);
        board.Tap(blockerFirst ? onCover : held);
        Assert.Equal(board.Highlight, renderer.Materials[^1]);

        // One second is longer than the 0.67 s of the longer flash, so both have ended.
        board.Host.RunFor(1f);
        Assert.Equal(own, renderer.Materials);
        Assert.Equal(1, cover.GetComponent<MeshRenderer>()!.MaterialCount);
    }

    [Fact]
    public void A_blocker_with_one_of_its_pins_already_flashing_flashes_its_other_pins_as_well()
    {
        // The cover's first pin flashes on its own (the lid blocks it) when the cover's flash starts: the cover's
        // pins after it still light up, and all are themselves again afterwards.
        var plate = Plate();
        var cover = board.Part("Cover", new Vector3(-1.8f, 3f, 0f), new Vector3(1.2f, 0.5f, 0.5f));
        var lid = board.Part("Lid", new Vector3(1.8f, 3f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        var flashing = board.Pin(cover, PinColor.Red, -2.1f, 3f, lid);
        var other = board.Pin(cover, PinColor.Red, -1.5f, 3f);
        var held = board.Pin(plate, PinColor.Blue, 0f, 1f, cover);
        board.Activate();
        var otherRenderer = other.GetComponent<MeshRenderer>()!;

        // The pin comes first in the cover's pins and is already flashing when the cover starts,
        // so the cover has to pass over it without stopping there.
        board.Tap(flashing);
        board.Host.RunFor(0.1f);
        board.Tap(held);
        Assert.Equal(board.Highlight, cover.GetComponent<MeshRenderer>()!.Materials[^1]);
        Assert.Equal(board.Highlight, otherRenderer.Materials[^1]);

        board.Host.RunFor(1f);
        Assert.Equal(1, otherRenderer.MaterialCount);
        Assert.Equal(1, flashing.GetComponent<MeshRenderer>()!.MaterialCount);
    }

    [Fact]
    public void A_pin_hidden_behind_a_part_appears_and_can_be_tapped_once_the_part_is_gone()
    {
        var plate = Plate();
        var pin = board.Pin(plate, PinColor.Blue, 0f, 1f);
        // These two pins keep the plate in place and lie to the side of the shield, so the plate
        // does not depend on the hidden pin.
        board.Pin(plate, PinColor.Blue, 1.5f, 0.2f);
        board.Pin(plate, PinColor.Blue, 1.5f, 1.8f);
        var shield = board.Part("Shield", new Vector3(0f, 1f, -1.2f), new Vector3(1f, 1f, 0.3f));
        var shieldPin = board.Pin(shield, PinColor.Red, 0.3f, 1.3f);
        var visibility = pin.SceneObject.AddComponent<PinVisibility>();
        visibility.blockers = [shield];
        board.Activate().StartLevel();
        var renderer = pin.GetComponent<MeshRenderer>()!;

        Assert.False(renderer.Enabled);
        // The colliders go off together with the renderer; otherwise a tap could still hit a pin
        // that can't be seen.
        Assert.All(pin.cachedColliders, c => Assert.False(c.Enabled));
        board.Tap(pin);
        Assert.False(pin.isProcessing);

        // Pulling the shield's only pin throws it; while it falls it still hides the pin.
        board.Tap(shieldPin);
        board.Host.RunUntil(() => shield.GetComponent<PartFallBehaviour>()?.ReleasesBlocker == true, 2f);
        Assert.False(shield.IsDestroyed);
        // ReleasesBlocker frees blocked pins, but visibility waits until the part is destroyed, so
        // the two end at different times.
        Assert.False(renderer.Enabled);

        board.Host.RunUntil(() => shield.IsDestroyed, 2f);
        // Visibility is worked out once a frame, so the pin shows only after the frame that
        // follows the shield's removal.
        board.Host.Step();
        Assert.True(renderer.Enabled);
        board.Tap(pin);
        Assert.True(pin.isProcessing);
    }

    [Fact]
    public void An_object_with_no_blockers_is_always_visible_and_its_colliders_come_back_every_frame()
    {
        var part = board.Part("Part", new Vector3(0f, 1f, 0f));
        var visibility = part.AddComponent<PinVisibility>();
        // An empty list counts as nothing in the way, so the object is shown.
        visibility.blockers = [];
        board.Activate();
        var collider = part.GetComponent<BoxCollider>()!;

        // PinVisibility sets the colliders each frame, not only when visibility changes, so a
        // collider switched off elsewhere on such an object is on again a frame later.
        collider.Enabled = false;
        board.Host.Step();
        Assert.True(collider.Enabled);
        Assert.True(part.GetComponent<MeshRenderer>()!.Enabled);
    }
}
