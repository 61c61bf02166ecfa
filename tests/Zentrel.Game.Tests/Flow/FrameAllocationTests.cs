using System.Numerics;
using Zentrel.Game.Rules;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Play;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Analysis;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Tests.Boosters;

namespace Zentrel.Game.Tests.Flow;

/// <summary>
/// The real main scene in play allocates nothing on the managed heap, frame after frame, in each kind of frame
/// a level goes through once it has settled: idle, a click on the model that hits no pin, the drill flying and
/// digging, a filled box leaving. Each kind runs once untimed first, so what is made once (a first use, a
/// list growing to its size) is not counted.
/// </summary>
public sealed class FrameAllocationTests : IDisposable
{
    private static readonly PinColor[] Colours = [PinColor.Red, PinColor.Green, PinColor.Blue, PinColor.Yellow, PinColor.Orange, PinColor.Violet];
    // Red has pins for four boxes, so a red box that leaves is followed by another red one.
    private static readonly PinColor[] PinGroups = [.. Colours, PinColor.Red, PinColor.Red, PinColor.Red];
    private readonly BoosterGame game = new(PlateLevels.Catalogue(PlateLevels.Level("Frames", PinGroups)));

    public FrameAllocationTests()
    {
        game.Play();
        game.Host.RunFor(1f);
    }

    public void Dispose() => game.Dispose();

    private HeadlessHost Host => game.Host;

    [Fact]
    public void Idle_frames_allocate_nothing()
    {
        Host.Steps(60);
        Assert.Equal(0, AllocatedBy(() => Host.Steps(120)));
    }

    [Fact]
    public void Clicks_that_hit_no_pin_allocate_nothing()
    {
        // Below the plate's pins: every pin casts the ray, none is hit, nothing moves.
        var plate = Host.World.FindObject("Plate")!.Transform.Position;
        var p = Camera.Main!.WorldToScreenPoint(plate + new Vector3(0f, -1.4f, -0.2f));
        var at = new Vector2(p.X, p.Y);
        for (int i = 0; i < 3; i++)
        {
            Host.Input.Click(at);
            Host.Steps(4);
        }
        long bytes = 0;
        for (int i = 0; i < 5; i++)
        {
            Host.Input.Click(at);
            bytes += AllocatedBy(() => Host.Steps(4));
        }
        Assert.Equal(0, bytes);
        Assert.Equal(PinGroups.Length * 3, BoardProbe.FreePins().Count);
    }

    [Fact]
    public void Frames_with_the_mouse_resting_on_a_pin_allocate_nothing()
    {
        // The hover lights the pin once; resting there, the framing holds and nothing more is made.
        var (pin, at) = BoardProbe.FreePins()[0];
        Host.Input.MoveMouse(at);
        Host.Steps(30);
        Assert.Same(pin, Host.World.FindFirst<Zentrel.Game.Runtime.Gameplay.PinHoverHighlight>()!.hovered);
        Assert.Equal(0, AllocatedBy(() => Host.Steps(120)));
    }

    [Fact]
    public void Frames_with_the_drill_flying_and_digging_allocate_nothing()
    {
        SaveManager.Data.drills = 5;
        game.Click("DrillButton");
        Host.RunFor(3f);
        Assert.True(game.Holes.activeExtraHoles >= 1, "the first drill did not open a hole");

        game.Click("DrillButton");
        // The press and the launch are behind; what follows is the flight and the dig.
        Assert.Equal(0, AllocatedBy(() => Host.Steps(40)));
        Host.RunFor(3f);
        Assert.Equal(2, game.Holes.activeExtraHoles);
    }

    [Fact]
    public void Frames_of_a_filled_box_leaving_allocate_nothing()
    {
        FillFirstBox();
        Host.RunFor(3f);

        FillFirstBox();
        var box = game.Spawner.slots[0]!.currentBox!;
        Assert.True(Host.RunUntil(() => box.isProcessingFullSequence, 2f), "the full box did not start closing");
        // From the frame after it filled: the lid dropping, the close punch, the hold and the slide out, up to
        // the frame it is gone and the next box is made.
        Assert.Equal(0, AllocatedBy(() => Host.Steps(28)));
        Assert.True(box.isProcessingFullSequence, "the box was gone before the measured frames ended");
        Host.RunFor(3f);
        var next = game.Spawner.slots[0]!.currentBox;
        Assert.True(next.Alive() && next != box && !next.isClosed, "no new box took the slot");
    }

    [Fact]
    public void Frames_of_the_last_pin_filling_a_box_allocate_nothing()
    {
        // One box filled untimed; then the next box's last pin measured from its click: the pull, the flight, the
        // seat that fills the box, the counter, the lid dropping and the close punch.
        FillFirstBox();
        Host.RunFor(3f);
        var colour = game.BoxColour(0) ?? throw new InvalidOperationException("no box in the first slot");
        var pins = BoardProbe.FreePins().Where(p => p.Pin.pinColor == colour).Take(3).ToList();
        Assert.Equal(3, pins.Count);
        for (int i = 0; i < 2; i++)
        {
            Host.Input.Click(pins[i].Screen);
            Host.Steps(40);
        }
        var box = game.Spawner.slots[0]!.currentBox!;
        Assert.False(box.isClosed, "the box closed before its last pin");

        Host.Input.Click(pins[2].Screen);
        long bytes = AllocatedBy(() => Host.Steps(70));

        Assert.False(pins[2].Pin.Enabled, "the last pin was not seated within the measured frames");
        Assert.True(box.isClosed && box.isProcessingFullSequence, "the full box did not close within the measured frames");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Frames_of_a_box_leaving_and_the_next_one_arriving_allocate_nothing()
    {
        // One turnover untimed, then a second measured from the frame after the box filled: the lid, the hold, the
        // slide out, the frame it is gone and the next one is made, that box sliding in and its reveal.
        FillFirstBox();
        Host.RunFor(3f);
        FillFirstBox();
        var slot = game.Spawner.slots[0]!;
        var box = slot.currentBox!;
        Assert.True(Host.RunUntil(() => box.isProcessingFullSequence, 2f), "the full box did not start closing");
        long bytes = AllocatedBy(() => Host.Steps(90));

        Assert.False(box.SceneObject.ActiveSelf, "the full box did not leave within the measured frames");
        var next = slot.currentBox;
        Assert.True(next.Alive() && next != box, "no new box took the slot");
        Assert.Equal(slot.idlePoint!.Position, next.boxBody!.Position);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Frames_of_a_box_leaving_and_coming_back_for_more_pins_of_its_colour_allocate_nothing_with_no_box_made_ahead_left()
    {
        // With every box made at the level's start used up (as a long level does), the red box that leaves is the box
        // that comes back for the next three red pins: once untimed, then measured from the frame after it filled.
        var slot = game.Spawner.slots[0]!;
        var box = slot.currentBox!;
        Assert.Equal(PinColor.Red, game.BoxColour(0));
        game.Spawner.DropReadyBoxes();
        for (int round = 0; round < 2; round++)
        {
            FillFirstBox();
            Assert.True(Host.RunUntil(() => box.isProcessingFullSequence, 2f), "the full box did not start closing");
            long bytes = AllocatedBy(() => Host.Steps(90));

            Assert.Same(box, slot.currentBox);
            Assert.Equal(slot.idlePoint!.Position, box.boxBody!.Position);
            Assert.Equal((false, false), (box.isClosed, box.isProcessingFullSequence));
            Assert.True(box.receiverBox!.HasFreeSlot() && !box.receiverBox.IsFull(), "the box came back with its old pins");
            if (round == 1)
            {
                Assert.Equal(0, bytes);
            }
        }
    }

    [Fact]
    public void Frames_of_a_pin_pull_allocate_nothing()
    {
        var boxed = game.BoxColour(0) ?? throw new InvalidOperationException("no box in the first slot");
        var holed = Colours.First(c => c != game.BoxColour(0) && c != game.BoxColour(1) && c != game.BoxColour(2));
        // One pull of each kind untimed, then another of each measured from the click to the pin seated: the pull,
        // the flight, the settle, and the box's punch or the hole taking it.
        foreach (var colour in new[] { boxed, holed })
        {
            PullAndSettle(colour);
        }
        foreach (var colour in new[] { boxed, holed })
        {
            var (pin, at) = BoardProbe.FreePins().First(p => p.Pin.pinColor == colour);
            // The click leaves the mouse on the pin: the hover lights it, and unlights it as the pull starts.
            Host.Input.Click(at);
            long bytes = AllocatedBy(() => Host.Steps(80));
            Assert.False(pin.Enabled, $"the {colour} pin was not seated within the measured frames");
            Assert.Equal((colour, 0L), (colour, bytes));
        }
        Assert.Equal(2, game.Holes.storedPins.Count);
    }

    [Fact]
    public void Frames_of_a_pin_moving_out_of_a_hole_into_a_box_allocate_nothing()
    {
        // Two pins of a colour without a box wait in the holes; each is sent to a free slot of the first box the way
        // a newly revealed box takes them, the first untimed, the second measured from the wait to the seat.
        var holed = Colours.First(c => !game.StandingColours().Contains(c));
        PullAndSettle(holed);
        PullAndSettle(holed);
        var box = game.Spawner.slots[0]!.currentBox!.receiverBox!;
        for (int round = 0; round < 2; round++)
        {
            Assert.True(box.TryGetFreeSlot(out var slot) && slot is not null, "the first box has no free slot");
            Assert.True(game.Holes.TryReleaseLatestMatching(holed, out var pin) && pin is not null, "no pin waits in a hole");
            long bytes = AllocatedBy(() =>
            {
                pin.MoveFromFallbackToBox(slot);
                Host.Steps(60);
            });
            Assert.Same(slot, pin.Transform.Parent);
            Assert.False(pin.Enabled, "the pin was not seated within the measured frames");
            if (round == 1)
            {
                Assert.Equal(0, bytes);
            }
        }
        Assert.Empty(game.Holes.storedPins);
    }

    [Fact]
    public void Board_analysis_reuses_its_result()
    {
        var first = PinAnalyzer.Analyze();
        int colours = first.Count;
        int free = first.Values.Sum(s => s.freeCount);

        long bytes = AllocatedBy(() =>
        {
            for (int i = 0; i < 10; i++)
            {
                _ = PinAnalyzer.Analyze();
            }
        });

        Assert.Equal(0, bytes);
        var again = PinAnalyzer.Analyze();
        Assert.Equal((Colours.Length, PinGroups.Length * 3), (colours, free));
        Assert.Equal((colours, free), (again.Count, again.Values.Sum(s => s.freeCount)));
    }

    /// <summary>Clicks the free pins of the first slot's box colour until it is full; returns that colour.</summary>
    private PinColor FillFirstBox()
    {
        var colour = game.BoxColour(0) ?? throw new InvalidOperationException("no box in the first slot");
        var pins = BoardProbe.FreePins().Where(p => p.Pin.pinColor == colour).Take(3).ToList();
        Assert.Equal(3, pins.Count);
        for (int i = 0; i < pins.Count; i++)
        {
            Host.Input.Click(pins[i].Screen);
            Host.Steps(i < pins.Count - 1 ? 20 : 2);
        }
        return colour;
    }

    private void PullAndSettle(PinColor colour)
    {
        var (pin, at) = BoardProbe.FreePins().First(p => p.Pin.pinColor == colour);
        Host.Input.Click(at);
        Assert.True(Host.RunUntil(() => !pin.Enabled, 3f), "the pin was not seated");
        Host.Steps(30);
    }

    private static long AllocatedBy(Action frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
