/*
 * Drives the end-of-level controller, the completed-box counter and one box's closing sequence
 * through a board with a single red slot. Endings are triggered directly on the controller and
 * followed through log, state changes and music. The counter is called by hand, while the box test
 * plays real taps and measures time on the host's clock. Scene objects and template changes come
 * before Activate or StartLevel, so that the board starts with them in place.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Audio;
using Zentrel.Game.Runtime.Audio;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay.Boxes;

namespace Zentrel.Game.Tests.Board;

/// <summary>The one ending of a level, the completed-box counter, and the box animation's edge cases.</summary>
public sealed class EndingAndCounterTests : IDisposable
{
    private readonly BoardFixture board = new(boxSlots: 1, holes: 3, boxColors: [PinColor.Red]);

    public void Dispose()
    {
        board.Dispose();
    }

    [Fact]
    public void The_first_ending_stands_and_reaches_the_level_flow_once()
    {
        var states = new SceneObject("States").AddComponent<GameStateManager>();
        states.debugLog = false;
        states.currentState = GameState.Playing;
        new SceneObject("Flow").AddComponent<LevelFlowManager>().debugLog = false;
        board.Activate();
        var seen = new List<GameState>();
        // Subscribed after the state was set to Playing, so the list holds only changes caused by
        // the endings.
        states.OnStateChanged += (_, now) => seen.Add(now);
        using var log = Log.Capture();

        // Only the first call may count: one WIN line and one change to Win, with the later fail
        // and second win dropped. ResetState then clears the flag that blocks further endings.
        board.Controller.TriggerWin();
        board.Controller.TriggerFail();
        board.Controller.TriggerWin();

        Assert.True(board.Controller.IsGameFinished());
        Assert.Equal(["[GameFailController] WIN"], log.Entries.Where(e => e.Message.StartsWith("[GameFailController]")).Select(e => e.Message));
        Assert.Equal([GameState.Win], seen);
        board.Controller.ResetState();
        Assert.False(board.Controller.gameFinished);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ending_plays_its_music_once_without_looping(bool win)
    {
        var musicObject = new SceneObject("Music");
        // Kept inactive until the source and both clips are assigned, so the manager does not
        // start up without them.
        musicObject.SetActive(false);
        var source = musicObject.AddComponent<AudioSource>();
        var music = musicObject.AddComponent<BackgroundMusicManager>();
        music.audioSource = source;
        music.winMusic = new AudioClip("win", new float[32]);
        music.loseMusic = new AudioClip("lose", new float[32]);
        musicObject.SetActive(true);
        board.Activate();

        if (win)
        {
            board.Controller.TriggerWin();
        }
        else
        {
            board.Controller.TriggerFail();
        }
        // After a win, this must not swap in the losing clip; after a fail, it repeats the same
        // ending.
        board.Controller.TriggerFail();

        Assert.Same(win ? music.winMusic : music.loseMusic, source.Clip);
        Assert.False(source.Loop);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_second_controller_removes_itself()
    {
        board.Activate();
        // The first controller is already active and holds Instance, so the newcomer has to give
        // way. Its removal is checked after one step.
        var second = new SceneObject("Second").AddComponent<GameFailController>();
        board.Host.Step();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(board.Controller, GameFailController.Instance);
    }

    [Fact]
    public void The_counter_steps_by_three_up_to_the_pin_total()
    {
        var plate = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 0.4f));
        for (int i = 0; i < 10; i++)
        {
            board.Pin(plate, PinColor.Red, -1.8f + 0.4f * i, 1f);
        }
        board.Activate();
        // The total is not counted on activation; it appears only once ResetCounter has run.
        Assert.Equal("0/0", board.CounterText.Text);
        board.Counter.ResetCounter();

        var shown = new List<string> { board.CounterText.Text };
        // Ten pins do not divide by three: the fourth box would make 12, so the display stops at
        // 10.
        for (int i = 0; i < 4; i++)
        {
            board.Counter.AddCompletedBox();
            shown.Add(board.CounterText.Text);
        }
        Assert.Equal(["0/10", "3/10", "6/10", "9/10", "10/10"], shown);
        board.Counter.ResetCounterOnly();
        Assert.Equal("0/10", board.CounterText.Text);
    }

    [Fact]
    public void A_model_without_pin_pieces_counts_0_of_0_whatever_fills()
    {
        // With a total of zero, the same cap holds a completed box's three pins down to 0.
        board.Activate();
        board.Counter.ResetCounter();
        board.Counter.AddCompletedBox();
        Assert.Equal("0/0", board.CounterText.Text);
    }

    [Fact]
    public void A_box_without_a_lid_holds_then_slides_out_and_is_finished_even_with_zero_durations()
    {
        // The template is changed before StartLevel, so the box spawned from it has no lid and a
        // zero exit time. Three pins fill that box; the fourth stays on the plate to call for
        // another red one.
        var template = board.Template(PinColor.Red);
        var lid = template.boxLid!;
        template.boxLid = null;
        template.exitDuration = 0f;
        var plate = board.Part("Plate", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 0.4f));
        var pins = Enumerable.Range(0, 3).Select(i => board.Pin(plate, PinColor.Red, -1f + i, 1f)).ToArray();
        board.Pin(plate, PinColor.Red, 0f, 1.6f);
        board.Activate().StartLevel();
        var box = board.BoxIn(0)!;
        var finished = new List<UIBoxController>();
        box.onBoxSequenceFinished += finished.Add;

        foreach (var pin in pins)
        {
            board.Tap(pin);
        }
        board.Host.RunUntil(() => box.isClosed, 2f);
        float closedAt = board.Host.World.Time.TimeSinceStart;
        // At the moment of closing the body still rests at its idle point, so the hold comes
        // before the slide.
        Assert.Equal(box.idlePoint!.Position, box.boxBody!.Position);
        board.Host.RunUntil(() => finished.Count > 0, 1f);

        // 0.12 s hold and a single 0.01 s exit step, to the frame.
        Assert.Equal(0.12f + BoardFixture.Frame, board.Host.World.Time.TimeSinceStart - closedAt, 1.5f * BoardFixture.Frame);
        Assert.Equal([box], finished);
        // The fourth red pin wants a red box: the one that left is back, sliding in from the spawn point.
        Assert.Same(box, board.BoxIn(0));
        Assert.True(box.boxBody!.SceneObject.ActiveSelf);
        // Below the idle point means the returning box is still on its way in, not left standing
        // where it was.
        Assert.True(box.boxBody.Position.Y < box.idlePoint!.Position.Y);
        Assert.True(lid.SceneObject.IsTemplate);
    }
}
