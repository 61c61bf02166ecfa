using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// Reads the window's mouse, wheel, keys and typed characters into the engine's input state. The mouse is the
/// pointer; positions are flipped to the engine's bottom-left origin; Escape is the back key.
/// Presses come from the window's event stream, not from "held now", so a click or key tap shorter than a frame
/// still arrives. A frame carries at most one press and one release of a button (press first) and one press of a
/// key; anything beyond waits for the next frame, in order, so several quick clicks in one frame become
/// consecutive frames' clicks.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly StringBuilder typed = new(8);
    private readonly bool[] keyHeld = new bool[KeyMap.All.Length];
    private readonly Queue<Key> pendingKeys = new(8);
    private readonly bool[] pressedThisFrame = new bool[3];
    private readonly bool[] releasedThisFrame = new bool[3];
    private readonly bool[] keyPressedThisFrame = new bool[128];

    /// <summary>True when mouse buttons come from the window's event stream (false: polled once a frame).</summary>
    public bool UsesWindowEvents { get; internal set; }

    /// <summary>Another source whose actions are applied after the window's (a script driving the real input path).</summary>
    public IInputSource? Overlay { get; set; }

    /// <summary>True while presses or releases wait for a coming frame: the loop must not sleep on them.</summary>
    public bool HasPendingInput => pendingKeys.Count > 0 || (UsesWindowEvents && WindowEvents.Count > 0);

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        var m = Raylib_cs.Raylib.GetMousePosition();
        var pointer = new Vector2(m.X, m.Y);
        state.MousePresent = Raylib_cs.Raylib.IsCursorOnScreen();
        state.MouseWheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (UsesWindowEvents)
        {
            pointer = TakeButtonEvents(state, pointer);
        }
        else
        {
            PollButtons(state);
        }
        state.MousePosition = new Vector2(pointer.X, Screen.Height - pointer.Y);
        TakeKeys(state);
        typed.Clear();
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (c >= 32 && Rune.IsValid(c))
            {
                typed.Append(new Rune(c).ToString());
            }
        }
        if (typed.Length > 0)
        {
            state.Type(typed.ToString());
        }
        Overlay?.Poll(state);
    }

    private Vector2 TakeButtonEvents(InputState state, Vector2 pointer)
    {
        if (TakeQueuedButtons(state, pressedThisFrame, releasedThisFrame, out var at))
        {
            return at;
        }
        // Nothing queued: a button the state still holds but the window no longer does was released unseen.
        for (int b = 0; b < 3; b++)
        {
            if (state.GetMouseButton(b) && !Raylib_cs.Raylib.IsMouseButtonDown((MouseButton)b))
            {
                state.ReleaseButton(b);
            }
        }
        return pointer;
    }

    /// <summary>
    /// Moves this frame's share of the queued button events into the state: per button one press and one release,
    /// the press first, all at one pointer position. The frame's pointer is where they happened; a release somewhere
    /// else than its press waits a frame, so a drag within one frame still shows as movement between the two.
    /// False when nothing was queued.
    /// </summary>
    internal static bool TakeQueuedButtons(InputState state, bool[] pressed, bool[] released, out Vector2 at)
    {
        Array.Clear(pressed);
        Array.Clear(released);
        bool any = false;
        at = default;
        while (WindowEvents.Count > 0)
        {
            var e = WindowEvents.Peek();
            int b = e.Button;
            if ((any && e.Position != at) || released[b] || (e.Pressed && pressed[b]))
            {
                break;
            }
            if (e.Pressed)
            {
                state.PressButton(b);
                pressed[b] = true;
            }
            else
            {
                state.ReleaseButton(b);
                released[b] = true;
            }
            at = e.Position;
            any = true;
            WindowEvents.Take();
        }
        return any;
    }

    private static void PollButtons(InputState state)
    {
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            if (Raylib_cs.Raylib.IsMouseButtonPressed(button))
            {
                state.PressButton(b);
            }
            if (Raylib_cs.Raylib.IsMouseButtonReleased(button))
            {
                state.ReleaseButton(b);
            }
        }
    }

    private void TakeKeys(InputState state)
    {
        Array.Clear(keyPressedThisFrame);
        // Key presses in the order they were typed: this frame takes the first press of each key, a second press
        // of the same key waits for the next frame.
        for (int k = Raylib_cs.Raylib.GetKeyPressed(); k != 0; k = Raylib_cs.Raylib.GetKeyPressed())
        {
            if (KeyMap.TryGet((KeyboardKey)k, out var key))
            {
                pendingKeys.Enqueue(key);
            }
        }
        int waiting = pendingKeys.Count;
        for (int i = 0; i < waiting; i++)
        {
            var key = pendingKeys.Dequeue();
            if (keyPressedThisFrame[(int)key])
            {
                pendingKeys.Enqueue(key);
                continue;
            }
            keyPressedThisFrame[(int)key] = true;
            state.PressKey(key);
        }

        // Two raylib keys may feed one engine key (both Enters); held is the union. A key tapped within the frame
        // is pressed above and not held now, which gives its release in the same frame.
        Span<bool> union = stackalloc bool[128];
        var map = KeyMap.All;
        for (int i = 0; i < map.Length; i++)
        {
            keyHeld[i] = Raylib_cs.Raylib.IsKeyDown(map[i].Raylib);
            if (keyHeld[i])
            {
                union[(int)map[i].Key] = true;
            }
        }
        for (int i = 0; i < map.Length; i++)
        {
            var key = map[i].Key;
            // A press still waiting for its frame is not yet a held key: holding it now would report it early.
            if (union[(int)key] && !keyPressedThisFrame[(int)key] && pendingKeys.Contains(key))
            {
                continue;
            }
            state.SetKeyHeld(key, union[(int)key]);
        }
    }
}
