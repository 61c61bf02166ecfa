using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// Input made by a test or a script: each call takes effect at the next frame's poll, in call order, one
/// edge per frame, so a press and its release land in different frames as they would from a person.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> pending = new();
    private readonly Dictionary<int, (Vector2 Pos, TouchPhase Phase)> fingers = new();
    private readonly HashSet<Key> heldKeys = new();
    private Vector2 mouse;
    private bool mouseHeld;

    /// <summary>Frames of queued actions not yet applied.</summary>
    public int PendingFrames => pending.Count;

    /// <summary>Current mouse position.</summary>
    public Vector2 MousePosition => mouse;

    /// <summary>Moves the mouse (next frame).</summary>
    public ScriptedInput MoveMouse(Vector2 position)
    {
        pending.Enqueue(s => mouse = position);
        return this;
    }

    /// <summary>Moves the mouse to a point and presses the left button (next frame).</summary>
    public ScriptedInput MouseDown(Vector2 position, int button = 0)
    {
        pending.Enqueue(s =>
        {
            mouse = position;
            s.MousePosition = position;
            s.PressButton(button);
            mouseHeld = true;
        });
        return this;
    }

    /// <summary>Releases the button (next frame).</summary>
    public ScriptedInput MouseUp(int button = 0)
    {
        pending.Enqueue(s =>
        {
            s.ReleaseButton(button);
            mouseHeld = false;
        });
        return this;
    }

    /// <summary>A click: press in one frame, release in the next.</summary>
    public ScriptedInput Click(Vector2 position, int button = 0) => MouseDown(position, button).MouseUp(button);

    /// <summary>A press, a straight move over <paramref name="frames"/> frames, and a release.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frames, int button = 0)
    {
        MouseDown(from, button);
        for (int i = 1; i <= System.Math.Max(1, frames); i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)System.Math.Max(1, frames));
            pending.Enqueue(s => mouse = p);
        }
        return MouseUp(button);
    }

    /// <summary>A finger touches down (next frame).</summary>
    public ScriptedInput TouchBegin(int fingerId, Vector2 position)
    {
        pending.Enqueue(s => fingers[fingerId] = (position, TouchPhase.Began));
        return this;
    }

    /// <summary>A finger moves (next frame).</summary>
    public ScriptedInput TouchMove(int fingerId, Vector2 position)
    {
        pending.Enqueue(s =>
        {
            if (fingers.ContainsKey(fingerId))
            {
                fingers[fingerId] = (position, TouchPhase.Moved);
            }
        });
        return this;
    }

    /// <summary>A finger lifts (next frame).</summary>
    public ScriptedInput TouchEnd(int fingerId)
    {
        pending.Enqueue(s =>
        {
            if (fingers.TryGetValue(fingerId, out var f))
            {
                fingers[fingerId] = (f.Pos, TouchPhase.Ended);
            }
        });
        return this;
    }

    /// <summary>A tap: touch down, then up in the next frame.</summary>
    public ScriptedInput Tap(Vector2 position, int fingerId = 0) => TouchBegin(fingerId, position).TouchEnd(fingerId);

    /// <summary>A key tap (down this frame, up the next).</summary>
    public ScriptedInput PressKey(Key key)
    {
        pending.Enqueue(s => s.SetKeyHeld(key, true));
        pending.Enqueue(s => s.SetKeyHeld(key, false));
        return this;
    }

    /// <summary>Holds or releases a key (next frame).</summary>
    public ScriptedInput HoldKey(Key key, bool held)
    {
        pending.Enqueue(s =>
        {
            if (held)
            {
                heldKeys.Add(key);
            }
            else
            {
                heldKeys.Remove(key);
            }
        });
        return this;
    }

    /// <summary>Types text (next frame).</summary>
    public ScriptedInput Type(string text)
    {
        pending.Enqueue(s => s.Type(text));
        return this;
    }

    /// <summary>Turns the wheel (next frame).</summary>
    public ScriptedInput Wheel(float amount)
    {
        pending.Enqueue(s => s.MouseWheel = amount);
        return this;
    }

    /// <summary>Presses the back key (next frame).</summary>
    public ScriptedInput Back() => PressKey(Key.Escape);

    /// <summary>A frame with no new action.</summary>
    public ScriptedInput Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            pending.Enqueue(static _ => { });
        }
        return this;
    }

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        // Phases from last frame move on: began -> stationary, ended fingers leave.
        foreach (var id in fingers.Keys.ToArray())
        {
            var f = fingers[id];
            if (f.Phase == TouchPhase.Ended || f.Phase == TouchPhase.Canceled)
            {
                fingers.Remove(id);
            }
            else if (f.Phase == TouchPhase.Began || f.Phase == TouchPhase.Moved)
            {
                fingers[id] = (f.Pos, TouchPhase.Stationary);
            }
        }
        var previous = new Dictionary<int, Vector2>();
        foreach (var kv in fingers)
        {
            previous[kv.Key] = kv.Value.Pos;
        }
        state.SetButtonHeld(0, mouseHeld);
        foreach (var k in heldKeys)
        {
            state.SetKeyHeld(k, true);
        }
        if (pending.Count > 0)
        {
            pending.Dequeue()(state);
        }
        state.MousePosition = mouse;
        foreach (var kv in fingers)
        {
            var delta = previous.TryGetValue(kv.Key, out var p) ? kv.Value.Pos - p : Vector2.Zero;
            state.AddTouch(new Touch(kv.Key, kv.Value.Phase, kv.Value.Pos, delta));
        }
    }
}
