using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Raylib;

namespace Zentrel.App.Tests;

/// <summary>
/// How the window's queued mouse events are shared out over frames: nothing is lost or merged, order is kept, a
/// press comes before its release within a frame, and a release elsewhere than its press shows the movement.
/// </summary>
public sealed class WindowEventFramesTests : IDisposable
{
    private static readonly Vector2 A = new(100f, 200f), B = new(160f, 200f);

    public void Dispose() => WindowEvents.Uninstall();

    // Each event: button, pressed, at A (else B). Each frame: "down/up/held" of the left button (or of the right
    // one after a bar), and the frame's pointer.
    public static TheoryData<string, (int, bool, bool)[], string[]> Cases => new()
    {
        { "a click between two frames", [(0, true, true), (0, false, true)], ["L du- A"] },
        { "two clicks in one frame", [(0, true, true), (0, false, true), (0, true, true), (0, false, true)], ["L du- A", "L du- A"] },
        { "a drag within one frame", [(0, true, true), (0, false, false)], ["L d-h A", "L -u- B"] },
        { "a release and a new press", [(0, true, true), (0, false, true), (0, true, true)], ["L du- A", "L d-h A"] },
        { "both buttons at once", [(0, true, true), (1, true, true), (0, false, true), (1, false, true)], ["L du- A|R du-"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Queued_events_are_shared_out_over_frames_in_order(string what, (int, bool, bool)[] events, string[] frames)
    {
        foreach (var (button, isPress, atA) in events)
        {
            WindowEvents.Enqueue(button, isPress, atA ? A : B);
        }
        var state = new InputState();
        bool[] pressed = new bool[3], released = new bool[3];
        var seen = new List<string>();
        for (int frame = 0; frame < frames.Length + 1; frame++)
        {
            state.BeginFrame();
            bool any = RaylibInput.TakeQueuedButtons(state, pressed, released, out var at);
            state.EndPoll();
            if (!any)
            {
                continue;
            }
            string Flags(int b) => $"{(state.GetMouseButtonDown(b) ? 'd' : '-')}{(state.GetMouseButtonUp(b) ? 'u' : '-')}{(state.GetMouseButton(b) ? 'h' : '-')}";
            string line = $"L {Flags(0)} {(at == A ? "A" : "B")}";
            if (events.Any(e => e.Item1 == 1))
            {
                line += $"|R {Flags(1)}";
            }
            seen.Add(line);
        }
        Assert.True(frames.SequenceEqual(seen), $"{what}: {string.Join(", ", seen)}");
        Assert.Equal(0, WindowEvents.Count);
    }
}
