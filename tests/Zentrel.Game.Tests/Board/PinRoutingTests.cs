/*
 * Follows a tapped or clicked pin to its destination and checks the cases in which it must not
 * move at all. Each test builds parts and pins, activates the board and, where boxes matter,
 * starts the level; it then sends input and lets time run before looking at the pin's parent, its
 * processing flag and the controller. The order under test is blocker first, then a box slot of
 * the pin's colour, then a hole, then the fail. Changes to the pins' authored fields come before
 * Activate, while managers are removed only after the start.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Game.Tests.Board;

/// <summary>Where a tapped pin goes: a box slot first, a hole when its colour has no free slot, the fail when neither.</summary>
public sealed class PinRoutingTests : IDisposable
{
    /// <summary>
    /// One box slot means only one colour has a box at a time. The other colour depends on the two
    /// holes, which is how the tests steer a pin away from the box.
    /// </summary>
    private readonly BoardFixture board = new(boxSlots: 1, holes: 2, boxColors: [PinColor.Red, PinColor.Blue]);

    public void Dispose() => board.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_free_pin_with_a_box_slot_of_its_colour_goes_to_the_box_even_with_holes_free(bool touch)
    {
        var part = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
        var red = board.Pin(part, PinColor.Red, -0.5f, 1f);
        // A second red pin stays on the plate, so that pulling the first does not finish the
        // level.
        board.Pin(part, PinColor.Red, 0.5f, 1f);
        board.Activate().StartLevel();
        Assert.Equal([PinColor.Red], board.BoxColors);

        if (touch)
        {
            board.Tap(red);
        }
        else
        {
            board.Click(red);
        }
        // The pin is claimed at once, before it has moved; the flight is only finished after the
        // settling time.
        Assert.True(red.isProcessing);
        board.Settle(1.2f);

        var box = BoardFixture.SeatedBox(red);
        Assert.NotNull(box);
        Assert.Equal(PinColor.Red, box.boxColor);
        // The pin becomes a child of the first box slot and is switched off, so it takes no
        // further taps; the empty hole list shows it did not pass through a hole.
        Assert.Same(box.slots![0], red.Transform.Parent);
        Assert.False(red.Enabled);
        Assert.Empty(board.Holes.storedPins);
        Assert.False(board.Controller.gameFinished);
    }

    /// <summary>
    /// Columns are touch or mouse, travel in pixels, whether the pointer returns to its start, and
    /// whether the pin is pulled. The rows that travel 40 pixels and come back show that the
    /// farthest distance counts and not the distance at release.
    /// </summary>
    [Theory]
    [InlineData(false, 40f, false, false)]
    [InlineData(true, 40f, false, false)]
    [InlineData(false, 40f, true, false)]
    [InlineData(true, 40f, true, false)]
    [InlineData(false, 5f, false, true)]
    [InlineData(true, 5f, false, true)]
    public void A_press_on_a_pin_pulls_on_release_and_only_when_the_pointer_stayed_within_a_few_pixels(bool touch, float travel, bool comesBack, bool pulls)
    {
        var part = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
        var red = board.Pin(part, PinColor.Red, -0.5f, 1f);
        board.Pin(part, PinColor.Red, 0.5f, 1f);
        board.Activate().StartLevel();
        var at = board.ScreenOf(red.Transform);
        var away = at + new Vector2(travel, 0f);
        var input = board.Host.Input;

        if (touch)
        {
            input.TouchBegin(0, at);
        }
        else
        {
            input.MouseDown(at);
        }
        board.Host.Steps(2);
        // Holding the press down for two frames must not pull yet; the decision belongs to the
        // release.
        Assert.False(red.isProcessing);
        for (int i = 1; i <= 4; i++)
        {
            // Four even moves: a travel of 40 passes through 10, 20, 30 and 40 pixels, so the
            // pointer drags and does not jump.
            var p = Vector2.Lerp(at, away, i / 4f);
            if (touch)
            {
                input.TouchMove(0, p);
            }
            else
            {
                input.MoveMouse(p);
            }
        }
        if (comesBack)
        {
            if (touch)
            {
                input.TouchMove(0, at);
            }
            else
            {
                input.MoveMouse(at);
            }
        }
        if (touch)
        {
            input.TouchEnd(0);
        }
        else
        {
            input.MouseUp();
        }
        // More frames than the six events at most sent since the press: four moves, a return and
        // the release.
        board.Host.Steps(8);

        Assert.Equal(pulls, red.isProcessing);
        Assert.False(board.Controller.gameFinished);
    }

    [Fact]
    public void A_free_pin_without_a_box_of_its_colour_goes_to_a_free_hole()
    {
        var part = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
        // Two free reds against one free blue make the single box red, which leaves the blue pin
        // without a slot.
        board.Pin(part, PinColor.Red, -0.5f, 1f);
        board.Pin(part, PinColor.Red, -0.5f, 1.6f);
        var blue = board.Pin(part, PinColor.Blue, 0.5f, 1f);
        board.Activate().StartLevel();
        Assert.Equal([PinColor.Red], board.BoxColors);

        board.Tap(blue);
        board.Settle(1.2f);

        Assert.True(board.IsInHole(blue));
        // Holes are taken from the front, and the pin is both parented to the hole and listed as
        // stored.
        Assert.Same(board.Holes.holes![0], blue.Transform.Parent);
        Assert.Equal([blue], board.Holes.storedPins);
        Assert.False(blue.Enabled);
        Assert.False(board.Controller.gameFinished);
    }

    [Fact]
    public void A_free_pin_with_neither_a_slot_nor_a_hole_fails_the_level_and_stays_where_it_is()
    {
        var part = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
        for (int i = 0; i < 4; i++)
        {
            // Four reds outnumber the three blues, so the box is red and the blues can only go to
            // the two holes.
            board.Pin(part, PinColor.Red, -1.2f, 0.4f + 0.4f * i);
        }
        var blues = new[] { board.Pin(part, PinColor.Blue, 0f, 0.5f), board.Pin(part, PinColor.Blue, 0f, 1.5f), board.Pin(part, PinColor.Blue, 1f, 1f) };
        board.Activate().StartLevel();
        using var log = Log.Capture();

        // Holes are assigned when a pull ends: after two pulls both holes are promised, the second pin
        // still in the air, and the third pin has nowhere to go.
        board.Tap(blues[0]);
        board.Host.RunFor(0.35f);
        board.Tap(blues[1]);
        board.Host.RunFor(0.35f);
        Assert.False(board.Controller.gameFinished);
        // Taken just before the last tap, to prove that the failing pin does not move.
        var before = blues[2].Transform.Position;
        board.Tap(blues[2]);

        // Checked without running time: the fail is decided in the tap itself, not after a pull.
        Assert.True(board.Controller.gameFinished);
        Assert.Equal(1, log.Count("[GameFailController] FAIL"));
        Assert.False(blues[2].isProcessing);
        Assert.Equal(before, blues[2].Transform.Position);
        // Still attached to its own part, so the refused pin was never detached for a flight.
        Assert.Same(blues[2].targetPart!.Transform, blues[2].Transform.Parent);
    }

    /// <summary>
    /// With the box red, a red pin that cannot reach it falls back to a hole, and without holes it
    /// still reaches the box. A blue pin without holes fails the level, or simply stays if there is
    /// no controller to report to.
    /// </summary>
    [Theory]
    [InlineData("no receiver manager", PinColor.Red, "hole")]
    [InlineData("no holes", PinColor.Red, "box")]
    [InlineData("no holes", PinColor.Blue, "fail")]
    [InlineData("no holes and no controller", PinColor.Blue, "stays")]
    public void Missing_board_managers_only_take_their_own_destinations_away(string missing, PinColor color, string outcome)
    {
        var part = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
        var red = board.Pin(part, PinColor.Red, -0.5f, 1f);
        board.Pin(part, PinColor.Red, -0.5f, 1.6f);
        var blue = board.Pin(part, PinColor.Blue, 0.5f, 1f);
        board.Activate().StartLevel();
        Assert.Equal([PinColor.Red], board.BoxColors);
        // Fetched before the holes' manager is destroyed, because the check on the parent needs
        // the list in each row.
        var holes = board.Holes.holes!;
        if (missing == "no receiver manager")
        {
            // Removed at once and not at the end of the frame, so the tap that follows already
            // finds it gone.
            SceneObject.DestroyImmediate(board.Receivers.SceneObject);
        }
        else
        {
            SceneObject.DestroyImmediate(board.Holes.SceneObject);
        }
        if (missing == "no holes and no controller")
        {
            SceneObject.DestroyImmediate(board.Controller.SceneObject);
        }
        var pin = color == PinColor.Red ? red : blue;
        var before = pin.Transform.Position;

        board.Tap(pin);
        board.Settle(1.2f);

        var parent = pin.Transform.Parent;
        Assert.Equal(outcome == "hole", parent is not null && holes.Contains(parent));
        Assert.Equal(outcome == "box", BoardFixture.SeatedBox(pin) is not null);
        // Fail and stays look the same on the pin, unmoved and not processing; only the controller
        // tells them apart.
        Assert.Equal(outcome is "fail" or "stays", !pin.isProcessing && before == pin.Transform.Position);
        // The controller is gone in one row, so it must be found alive before its flag is read.
        Assert.Equal(outcome == "fail", board.Controller.Alive() && board.Controller.gameFinished);
    }

    [Fact]
    public void A_pin_with_none_of_its_authored_references_still_goes_to_its_box()
    {
        var part = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
        var cap = board.Part("Cap", new Vector3(-2.2f, 3f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        // This pin sits alone on a part of its own, so that part would be the one to fall if the
        // pin still named it.
        var bare = board.Pin(cap, PinColor.Red, -2.2f, 3f);
        board.Pin(part, PinColor.Red, 0.5f, 1f);
        // Its only part is not named, so nothing is launched when it goes.
        bare.targetPart = null;
        bare.blockers = null;
        bare.blockedHighlightMaterial = null;
        // The references are cleared before activation, so start-up has to cope with them missing
        // as well as the tap.
        board.Activate().StartLevel();

        board.Tap(bare);
        board.Settle(1.2f);

        Assert.NotNull(BoardFixture.SeatedBox(bare));
        // No fall was started on the cap: without a named part the pin leaves and the part stays.
        Assert.Null(cap.GetComponent<PartFallBehaviour>());
        Assert.False(board.Controller.gameFinished);
    }

    [Fact]
    public void A_blocked_pin_never_fails_the_level_even_with_nowhere_to_go()
    {
        var part = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
        var cover = board.Part("Cover", new Vector3(2.2f, 3f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        board.Pin(cover, PinColor.Red, 2.2f, 3f);
        var blue = board.Pin(part, PinColor.Blue, 0f, 1f, cover);
        board.Activate();

        // No boxes at all and the holes switched off: only the blocker decides.
        board.Holes.holes = [];
        // An unblocked blue pin would fail the level here, so the unfinished controller shows that
        // the blocker is checked before any destination.
        board.Tap(blue);

        Assert.False(board.Controller.gameFinished);
        Assert.False(blue.isProcessing);
        Assert.True(blue.blockedFeedback!.isPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blocked_tap_flashes_each_blocker_in_place_even_when_the_pin_has_no_feedback_of_its_own(bool ownFeedback)
    {
        var part = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
        var cover = board.Part("Cover", new Vector3(2.2f, 3f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        var hidden = board.Part("Hidden", new Vector3(-2.2f, 3f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        hidden.SetActive(false);
        board.Pin(cover, PinColor.Red, 2.2f, 3f);
        // The blockers are a null entry, an inactive part and an active one. Only the active one
        // counts as blocking and flashes; the other two must be passed over without an error.
        var pin = board.Pin(part, PinColor.Red, 0f, 1f, null!, hidden, cover);
        // Set before Activate, because the final check expects the pin's own feedback to carry
        // these values even in the row where the pin no longer refers to it when tapped.
        pin.blockedFeedbackDuration = 0.3f;
        pin.blockedMoveDistance = 0.25f;
        board.Activate();
        // Held in a local so it can still be inspected after the pin's reference is cleared.
        var own = pin.blockedFeedback!;
        if (!ownFeedback)
        {
            pin.blockedFeedback = null;
        }

        board.Tap(pin);

        Assert.Null(hidden.GetComponent<BlockedTapFeedback>());
        var flash = cover.GetComponent<BlockedTapFeedback>();
        Assert.NotNull(flash);
        Assert.True(flash.isPlaying);
        // The blocker flashes in place, with no movement, and takes duration and material from the
        // pin; the pin's own feedback is the one that moves.
        Assert.Equal((false, 0.3f, board.Highlight), (flash.animateMove, flash.highlightDuration, flash.highlightMaterial));
        Assert.Equal(ownFeedback, own.isPlaying);
        Assert.Equal((true, 0.3f, 0.25f), (own.animateMove, own.highlightDuration, own.moveDistance));
        Assert.False(pin.isProcessing);
    }

    [Fact]
    public void Taps_after_the_level_has_ended_and_second_taps_during_a_removal_do_nothing()
    {
        var part = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
        var a = board.Pin(part, PinColor.Red, -0.5f, 1f);
        var b = board.Pin(part, PinColor.Red, 0.5f, 1f);
        board.Activate().StartLevel();

        board.Tap(a);
        var routines = board.Host.World.RoutineCount;
        board.Click(a);
        // A second removal would start another routine, so an unchanged count proves that the
        // click was dropped.
        Assert.Equal(routines, board.Host.World.RoutineCount);

        // Pin b is free and has a red slot waiting, so only the ended level can be what stops it.
        board.Controller.TriggerFail();
        board.Tap(b);
        Assert.False(b.isProcessing);
    }

    [Fact]
    public void Only_the_first_touch_counts_and_only_in_the_frame_it_begins()
    {
        var part = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
        var a = board.Pin(part, PinColor.Red, -0.5f, 1f);
        var b = board.Pin(part, PinColor.Red, 0.5f, 1f);
        board.Activate().StartLevel();

        // Finger 0 rests on empty space; finger 1 begins on pin b a frame later.
        board.Host.Input.TouchBegin(0, new Vector2(5f, 5f)).TouchBegin(1, board.ScreenOf(b.Transform));
        board.Host.Steps(3);
        Assert.False(b.isProcessing);

        // A finger that began elsewhere and slides onto a pin does not pull it.
        board.Host.Input.TouchEnd(0).TouchEnd(1).Idle();
        board.Host.Input.TouchBegin(0, new Vector2(5f, 5f)).TouchMove(0, board.ScreenOf(a.Transform)).TouchEnd(0);
        board.Host.Steps(5);
        Assert.False(a.isProcessing);
    }

    /// <summary>
    /// The UI test is asked about one finger id, and the tap uses finger 0. A different finger over
    /// the UI therefore does not block it, and a pin can opt out of the check altogether.
    /// </summary>
    [Theory]
    [InlineData("finger over the UI", false)]
    [InlineData("finger over the UI, pin lets it through", true)]
    [InlineData("another finger over the UI", true)]
    [InlineData("touch input off", false)]
    [InlineData("no camera", false)]
    public void A_touch_is_ignored_over_the_UI_with_touch_input_off_or_without_a_camera(string setting, bool pulls)
    {
        var part = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
        var red = board.Pin(part, PinColor.Red, -0.5f, 1f);
        board.Pin(part, PinColor.Red, 0.5f, 1f);
        board.Activate().StartLevel();
        // Worked out first, since one of the cases destroys the camera this projection needs.
        var screen = board.ScreenOf(red.Transform);
        switch (setting)
        {
            case "finger over the UI":
                board.Host.World.Input.PointerOverUiTest = id => id == 0;
                break;
            case "finger over the UI, pin lets it through":
                board.Host.World.Input.PointerOverUiTest = id => id == 0;
                red.blockTouchOverUI = false;
                break;
            case "another finger over the UI":
                board.Host.World.Input.PointerOverUiTest = id => id != 0;
                break;
            case "touch input off":
                red.enableTouchInput = false;
                break;
            case "no camera":
                SceneObject.DestroyImmediate(board.Camera.SceneObject);
                break;
        }

        board.Host.Input.Tap(screen);
        board.Host.Steps(2);

        Assert.Equal(pulls, red.isProcessing);
        Assert.False(board.Controller.gameFinished);
    }

    [Fact]
    public void A_model_cloned_from_its_template_plays_with_its_own_parts_and_pins()
    {
        var part = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f));
        var cover = board.Part("Cover", new Vector3(2.2f, 3f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        board.Pin(cover, PinColor.Red, 2.2f, 3f);
        board.Pin(part, PinColor.Red, -0.5f, 1f, cover);
        board.Pin(part, PinColor.Red, 0.5f, 1f);
        // From here on only the returned pins count; the ones created above belong to the model
        // that was replaced.
        var pins = board.ReplaceModelWithClone();
        board.Activate().StartLevel();
        var clonedCover = board.Model.Transform.Find("Cover")!.SceneObject;
        // Only one pin was given a blocker, and the pin on the cover is recognised by its part, so
        // both can be found in the clone without relying on order.
        var held = pins.Single(p => p.blockers!.Length == 1);
        var coverPin = pins.Single(p => p.targetPart == clonedCover);

        // The references must point into the clone. If they still led to the old model, the cloned
        // cover could fall without ever freeing this pin.
        Assert.Same(clonedCover, held.blockers![0]);
        Assert.Same(held.Transform.Parent!.SceneObject, held.targetPart);
        Assert.NotEmpty(held.cachedColliders);
        Assert.NotNull(held.blockedFeedback);

        board.Tap(held);
        Assert.False(held.isProcessing);
        board.Tap(coverPin);
        // Pulling the cover's only pin makes the cover fall, and the held pin is free once that
        // part is destroyed. The same tap is refused before and accepted after.
        board.Host.RunUntil(() => clonedCover.IsDestroyed, 2f);
        board.Tap(held);
        Assert.True(held.isProcessing);
    }
}
