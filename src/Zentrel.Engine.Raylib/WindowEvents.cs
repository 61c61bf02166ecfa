using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// Mouse presses and releases as the window system delivers them, in order, each with the pointer position it
/// happened at. The window library only keeps "held now", so a press and release between two frames would be
/// lost; its button and cursor callbacks are chained here (its own still run) and every event is queued until a
/// frame takes it. Without the hook (another platform, a library without a symbol table) nothing is queued and
/// the input falls back to the library's per-frame state.
/// </summary>
internal static unsafe class WindowEvents
{
    private const int Capacity = 256;

    /// <summary>One button event: which button, pressed or released, and where the pointer was (window pixels, top left).</summary>
    public readonly record struct ButtonEvent(int Button, bool Pressed, Vector2 Position);

    // The open window's hook: its queue and the library's own callbacks it passes each event on to.
    private sealed class Hook
    {
        public readonly ButtonEvent[] Queue = new ButtonEvent[Capacity];
        public int Head;
        public int Count;
        public Vector2 Cursor;
        public delegate* unmanaged[Cdecl]<nint, int, int, int, void> NextButton;
        public delegate* unmanaged[Cdecl]<nint, double, double, void> NextCursor;
        public delegate* unmanaged[Cdecl]<nint, nint, nint> SetButton;
        public delegate* unmanaged[Cdecl]<nint, nint, nint> SetCursor;
        public nint Window;
    }

    private static Hook? current;

    /// <summary>True once the callbacks are chained to the open window.</summary>
    public static bool Installed => current is { Window: not 0 };

    /// <summary>Events waiting for a frame.</summary>
    public static int Count => current?.Count ?? 0;

    /// <summary>The oldest waiting event (only while <see cref="Count"/> is above zero).</summary>
    public static ButtonEvent Peek() => current!.Queue[current.Head];

    /// <summary>Drops the oldest waiting event.</summary>
    public static void Take()
    {
        var h = current;
        if (h is null || h.Count == 0)
        {
            return;
        }
        h.Head = (h.Head + 1) % Capacity;
        h.Count--;
    }

    /// <summary>
    /// Chains the callbacks to the library's open window; returns false (and changes nothing) when the library's
    /// functions cannot be found or do not answer as expected.
    /// </summary>
    public static bool Install()
    {
        if (Installed)
        {
            return true;
        }
        string[] names = ["platform", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "MouseButtonCallback", "MouseCursorPosCallback"];
        var symbols = NativeSymbols.Open("libraylib", "InitWindow", names);
        if (symbols is null || symbols.SizeOf("platform") < (ulong)sizeof(nint))
        {
            return false;
        }
        nint setButton = symbols.Address("glfwSetMouseButtonCallback");
        nint setCursor = symbols.Address("glfwSetCursorPosCallback");
        nint ownButton = symbols.Address("MouseButtonCallback");
        nint ownCursor = symbols.Address("MouseCursorPosCallback");
        nint platform = symbols.Address("platform");
        if (setButton == 0 || setCursor == 0 || ownButton == 0 || ownCursor == 0 || platform == 0)
        {
            return false;
        }
        // The library's platform record begins with its window; the exported handle must agree before anything is set.
        nint window = *(nint*)platform;
        if (window == 0 || window != (nint)Raylib_cs.Raylib.GetWindowHandle())
        {
            return false;
        }
        var setB = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setButton;
        var setC = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setCursor;
        nint before = setB(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
        if (before != ownButton)
        {
            // Not the callback the library installs: put it back and stay out of the way.
            setB(window, before);
            return false;
        }
        nint beforeCursor = setC(window, (nint)(delegate* unmanaged[Cdecl]<nint, double, double, void>)&OnCursor);
        if (beforeCursor != ownCursor)
        {
            setC(window, beforeCursor);
            setB(window, before);
            return false;
        }
        var m = Raylib_cs.Raylib.GetMousePosition();
        current = new Hook
        {
            NextButton = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)before,
            NextCursor = (delegate* unmanaged[Cdecl]<nint, double, double, void>)beforeCursor,
            Cursor = new Vector2(m.X, m.Y),
            SetButton = setB,
            SetCursor = setC,
            Window = window,
        };
        return true;
    }

    /// <summary>Gives the window its own callbacks back and forgets the queue (the window is about to close).</summary>
    public static void Uninstall()
    {
        var h = current;
        current = null;
        if (h is { Window: not 0 })
        {
            h.SetButton(h.Window, (nint)h.NextButton);
            h.SetCursor(h.Window, (nint)h.NextCursor);
        }
    }

    /// <summary>Queues an event as the window would (tests of the frame logic use it without a window).</summary>
    internal static void Enqueue(int button, bool pressed, Vector2 position)
    {
        var h = current ??= new Hook();
        if (h.Count == Capacity)
        {
            // A frame that never comes: keep the newest events, which decide what is held now.
            h.Head = (h.Head + 1) % Capacity;
            h.Count--;
        }
        h.Queue[(h.Head + h.Count) % Capacity] = new ButtonEvent(button, pressed, position);
        h.Count++;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        var h = current;
        if (h is null)
        {
            return;
        }
        // Actions: 0 release, 1 press; other buttons than the first three are not the game's.
        if ((uint)button < 3 && (action == 0 || action == 1))
        {
            Enqueue(button, action == 1, h.Cursor);
        }
        if (h.NextButton != null)
        {
            h.NextButton(window, button, action, mods);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnCursor(nint window, double x, double y)
    {
        var h = current;
        if (h is null)
        {
            return;
        }
        h.Cursor = new Vector2((float)x, (float)y);
        if (h.NextCursor != null)
        {
            h.NextCursor(window, x, y);
        }
    }
}
