using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// Input made by a test or a script: each call takes effect at the next frame's poll, in call order, one
/// edge per frame, so a press and its release land in different frames as they would from a person.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private const int ButtonCount = 3;
    // The mouse's moves, presses and releases are queued as plain values, so a scripted click makes no garbage;
    // the rarer actions carry a delegate.
    private readonly Queue<Pending> pending = new();
    private readonly List<Finger> fingers = new(4);
    private readonly HashSet<Key> heldKeys = new();
    private readonly bool[] buttonsHeld = new bool[ButtonCount];
    private Vector2 mouse;

    /// <summary>Frames of queued actions not yet applied.</summary>
    public int PendingFrames => pending.Count;

    /// <summary>True while the script has something to say: queued actions, or a button, key or finger it holds.</summary>
    public bool IsActive
    {
        get
        {
            if (pending.Count > 0 || fingers.Count > 0 || heldKeys.Count > 0)
            {
                return true;
            }
            for (int b = 0; b < ButtonCount; b++)
            {
                if (buttonsHeld[b])
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Current mouse position.</summary>
    public Vector2 MousePosition => mouse;

    /// <summary>Moves the mouse (next frame).</summary>
    public ScriptedInput MoveMouse(Vector2 position)
    {
        pending.Enqueue(new Pending(PendingKind.Move, position, 0, null));
        return this;
    }

    /// <summary>Moves the mouse to a point and presses a button (next frame).</summary>
    public ScriptedInput MouseDown(Vector2 position, int button = 0)
    {
        pending.Enqueue(new Pending(PendingKind.Press, position, button, null));
        return this;
    }

    /// <summary>Releases the button (next frame).</summary>
    public ScriptedInput MouseUp(int button = 0)
    {
        pending.Enqueue(new Pending(PendingKind.Release, default, button, null));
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
            pending.Enqueue(new Pending(PendingKind.Move, p, 0, null));
        }
        return MouseUp(button);
    }

    /// <summary>A finger touches down (next frame).</summary>
    public ScriptedInput TouchBegin(int fingerId, Vector2 position)
    {
        Enqueue(s =>
        {
            int i = IndexOf(fingerId);
            var f = new Finger(fingerId, position, position, TouchPhase.Began);
            if (i >= 0)
            {
                fingers[i] = f;
            }
            else
            {
                fingers.Add(f);
            }
        });
        return this;
    }

    /// <summary>A finger moves (next frame).</summary>
    public ScriptedInput TouchMove(int fingerId, Vector2 position)
    {
        Enqueue(s =>
        {
            int i = IndexOf(fingerId);
            if (i >= 0)
            {
                fingers[i] = fingers[i] with { Position = position, Phase = TouchPhase.Moved };
            }
        });
        return this;
    }

    /// <summary>A finger lifts (next frame).</summary>
    public ScriptedInput TouchEnd(int fingerId)
    {
        Enqueue(s =>
        {
            int i = IndexOf(fingerId);
            if (i >= 0)
            {
                fingers[i] = fingers[i] with { Phase = TouchPhase.Ended };
            }
        });
        return this;
    }

    /// <summary>A tap: touch down, then up in the next frame.</summary>
    public ScriptedInput Tap(Vector2 position, int fingerId = 0) => TouchBegin(fingerId, position).TouchEnd(fingerId);

    /// <summary>A finger drag: down, a straight move over <paramref name="frames"/> frames, and a lift.</summary>
    public ScriptedInput TouchDrag(Vector2 from, Vector2 to, int frames, int fingerId = 0)
    {
        TouchBegin(fingerId, from);
        for (int i = 1; i <= System.Math.Max(1, frames); i++)
        {
            TouchMove(fingerId, Vector2.Lerp(from, to, i / (float)System.Math.Max(1, frames)));
        }
        return TouchEnd(fingerId);
    }

    /// <summary>A key tap (down this frame, up the next).</summary>
    public ScriptedInput PressKey(Key key)
    {
        Enqueue(s => s.SetKeyHeld(key, true));
        Enqueue(s => s.SetKeyHeld(key, false));
        return this;
    }

    /// <summary>Holds or releases a key (next frame).</summary>
    public ScriptedInput HoldKey(Key key, bool held)
    {
        Enqueue(s =>
        {
            if (held)
            {
                heldKeys.Add(key);
            }
            else
            {
                heldKeys.Remove(key);
            }
            s.SetKeyHeld(key, held);
        });
        return this;
    }

    /// <summary>Types text (next frame).</summary>
    public ScriptedInput Type(string text)
    {
        Enqueue(s => s.Type(text));
        return this;
    }

    /// <summary>Turns the wheel (next frame).</summary>
    public ScriptedInput Wheel(float amount)
    {
        Enqueue(s => s.MouseWheel = amount);
        return this;
    }

    /// <summary>Presses the back key (next frame).</summary>
    public ScriptedInput Back() => PressKey(Key.Escape);

    /// <summary>A frame with no new action.</summary>
    public ScriptedInput Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            pending.Enqueue(default);
        }
        return this;
    }

    /// <summary>Drops every queued action and lets go of buttons, keys and fingers (next frame).</summary>
    public void Clear()
    {
        pending.Clear();
        Enqueue(s =>
        {
            for (int b = 0; b < ButtonCount; b++)
            {
                if (buttonsHeld[b])
                {
                    buttonsHeld[b] = false;
                    s.ReleaseButton(b);
                }
            }
            foreach (var k in heldKeys)
            {
                s.SetKeyHeld(k, false);
            }
            heldKeys.Clear();
            for (int i = 0; i < fingers.Count; i++)
            {
                fingers[i] = fingers[i] with { Phase = TouchPhase.Canceled };
            }
        });
    }

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        // Phases from last frame move on: began/moved -> stationary, ended fingers leave.
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            var f = fingers[i];
            if (f.Phase == TouchPhase.Ended || f.Phase == TouchPhase.Canceled)
            {
                fingers.RemoveAt(i);
                continue;
            }
            fingers[i] = f with { Previous = f.Position, Phase = TouchPhase.Stationary };
        }
        for (int b = 0; b < ButtonCount; b++)
        {
            state.SetButtonHeld(b, buttonsHeld[b]);
        }
        foreach (var k in heldKeys)
        {
            state.SetKeyHeld(k, true);
        }
        if (pending.Count > 0)
        {
            Apply(pending.Dequeue(), state);
        }
        state.MousePosition = mouse;
        for (int i = 0; i < fingers.Count; i++)
        {
            var f = fingers[i];
            state.AddTouch(new Touch(f.Id, f.Phase, f.Position, f.Position - f.Previous));
        }
    }

    private void Apply(Pending p, InputState s)
    {
        switch (p.Kind)
        {
            case PendingKind.Move:
                mouse = p.Position;
                break;
            case PendingKind.Press:
                mouse = p.Position;
                s.MousePosition = p.Position;
                if ((uint)p.Button < ButtonCount)
                {
                    buttonsHeld[p.Button] = true;
                    s.PressButton(p.Button);
                }
                break;
            case PendingKind.Release:
                if ((uint)p.Button < ButtonCount)
                {
                    buttonsHeld[p.Button] = false;
                    s.ReleaseButton(p.Button);
                }
                break;
            case PendingKind.Other:
                p.Other!(s);
                break;
        }
    }

    private void Enqueue(Action<InputState> action) => pending.Enqueue(new Pending(PendingKind.Other, default, 0, action));

    private int IndexOf(int fingerId)
    {
        for (int i = 0; i < fingers.Count; i++)
        {
            if (fingers[i].Id == fingerId)
            {
                return i;
            }
        }
        return -1;
    }

    private enum PendingKind : byte
    {
        Idle,
        Move,
        Press,
        Release,
        Other,
    }

    private readonly record struct Pending(PendingKind Kind, Vector2 Position, int Button, Action<InputState>? Other);

    private readonly record struct Finger(int Id, Vector2 Position, Vector2 Previous, TouchPhase Phase);
}
