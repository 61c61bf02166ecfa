using System.Runtime.InteropServices;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// Tells when the window's picture on screen was lost or may have been: on an X server without a compositor a
/// window that was covered, unmapped or moved off screen and back is left for its program to paint again, and a
/// window that presents nothing while at rest would stay blank. The window library keeps that news to itself,
/// so this listens on a connection of its own for the exposure, visibility and structure events of our window
/// (several clients may listen to one window). Elsewhere (no X11, or no window of ours found) it is not running.
/// </summary>
internal sealed unsafe class ExposureWatch : IDisposable
{
    private const long ExposureMask = 1L << 15;
    private const long VisibilityChangeMask = 1L << 16;
    private const long StructureNotifyMask = 1L << 17;
    private const int Expose = 12;
    private const int GraphicsExpose = 13;
    private const int VisibilityNotify = 15;
    private const int MapNotify = 19;
    private const int ConfigureNotify = 22;
    private const ulong XaCardinal = 6;

    private readonly IntPtr display;
    // XEvent is a union of 24 longs.
    private readonly long[] evt = new long[24];
    private bool disposed;

    private ExposureWatch(IntPtr display, ulong window)
    {
        this.display = display;
        Window = window;
    }

    /// <summary>The X window watched.</summary>
    public ulong Window { get; }

    /// <summary>
    /// Starts watching this process's window, or returns null where that cannot be done (not X11, no Xlib, no
    /// window with our process id yet).
    /// </summary>
    public static ExposureWatch? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        if (!Xlib.Load())
        {
            return null;
        }
        var display = Xlib.OpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            return null;
        }
        // Errors on this connection (a window gone while it is looked at) are answered here instead of by
        // Xlib's default, which ends the process; the handler is put back before returning.
        var previous = Xlib.SetErrorHandler(&IgnoreError);
        try
        {
            ulong atom = Xlib.InternAtom(display, "_NET_WM_PID", true);
            ulong window = atom == 0 ? 0 : Find(display, Xlib.DefaultRootWindow(display), atom, (ulong)Environment.ProcessId, 0);
            if (window != 0)
            {
                Xlib.SelectInput(display, window, ExposureMask | VisibilityChangeMask | StructureNotifyMask);
            }
            Xlib.Sync(display, false);
            if (window == 0)
            {
                Xlib.CloseDisplay(display);
                return null;
            }
            return new ExposureWatch(display, window);
        }
        finally
        {
            Xlib.SetErrorHandler(previous);
        }
    }

    /// <summary>Reads the events that came in; true when one of them means the window must be painted again.</summary>
    public bool Exposed()
    {
        if (disposed)
        {
            return false;
        }
        bool exposed = false;
        fixed (long* e = evt)
        {
            while (Xlib.Pending(display) > 0)
            {
                Xlib.NextEvent(display, e);
                int type = *(int*)e;
                exposed |= type is Expose or GraphicsExpose or VisibilityNotify or MapNotify or ConfigureNotify;
            }
        }
        return exposed;
    }

    /// <summary>Depth-first search for the window carrying the process id (a frame window may wrap it); 0 when there is none.</summary>
    internal static ulong Find(IntPtr display, ulong window, ulong pidAtom, ulong pid, int depth)
    {
        if (Xlib.GetWindowProperty(display, window, pidAtom, 0, 1, false, XaCardinal, out _, out int format, out ulong items, out _, out IntPtr data) == 0
            && data != IntPtr.Zero)
        {
            bool ours = format == 32 && items == 1 && (ulong)*(long*)data == pid;
            Xlib.Free(data);
            if (ours)
            {
                return window;
            }
        }
        if (depth >= 3 || Xlib.QueryTree(display, window, out _, out _, out IntPtr children, out uint count) == 0)
        {
            return 0;
        }
        ulong found = 0;
        var list = (ulong*)children;
        for (uint i = 0; i < count && found == 0; i++)
        {
            found = Find(display, list[i], pidAtom, pid, depth + 1);
        }
        if (children != IntPtr.Zero)
        {
            Xlib.Free(children);
        }
        return found;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Xlib.CloseDisplay(display);
    }
}
