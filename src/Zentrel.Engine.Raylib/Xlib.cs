/*
 * Loads libX11 with NativeLibrary and keeps its entry points as function pointers in one Entries
 * table, so a machine without X fails in Load and not when the program starts. Load has to return
 * true before any other method here is called: they go through the static table without a check
 * and would throw a NullReferenceException. The wrappers only convert arguments, bools to C ints
 * and native out pointers to C# out parameters, and leave status codes to the caller. The display
 * connection and any memory Xlib hands back belong to the caller.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Zentrel.Engine.Raylib;

/// <summary>The few Xlib calls the window uses beside the window library, bound at run time so nothing needs X elsewhere.</summary>
internal static unsafe class Xlib
{
    // Bound once per process; the entry points do not change while it runs.
    private static Entries? x;

    /// <summary>Binds the calls; false where there is no Xlib.</summary>
    public static bool Load()
    {
        if (x is not null)
        {
            return true;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var h))
        {
            return false;
        }
        // Filled in a local and published to the static field only when complete, so a failed bind
        // leaves nothing half usable and a later Load tries again.
        var e = new Entries { Library = h };
        try
        {
            e.openDisplay = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(h, "XOpenDisplay");
            e.closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(h, "XCloseDisplay");
            e.defaultRootWindow = (delegate* unmanaged[Cdecl]<IntPtr, ulong>)NativeLibrary.GetExport(h, "XDefaultRootWindow");
            e.internAtom = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, ulong>)NativeLibrary.GetExport(h, "XInternAtom");
            e.getWindowProperty = (delegate* unmanaged[Cdecl]<IntPtr, ulong, ulong, long, long, int, ulong, ulong*, int*, ulong*, ulong*, IntPtr*, int>)NativeLibrary.GetExport(h, "XGetWindowProperty");
            e.queryTree = (delegate* unmanaged[Cdecl]<IntPtr, ulong, ulong*, ulong*, IntPtr*, uint*, int>)NativeLibrary.GetExport(h, "XQueryTree");
            e.selectInput = (delegate* unmanaged[Cdecl]<IntPtr, ulong, long, int>)NativeLibrary.GetExport(h, "XSelectInput");
            e.pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(h, "XPending");
            e.nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, long*, int>)NativeLibrary.GetExport(h, "XNextEvent");
            e.sync = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(h, "XSync");
            e.free = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(h, "XFree");
            e.setErrorHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>>)NativeLibrary.GetExport(h, "XSetErrorHandler");
        }
        catch (EntryPointNotFoundException)
        {
            // One missing symbol rejects the whole library; its handle is released here because no
            // table will hold it.
            NativeLibrary.Free(h);
            return false;
        }
        x = e;
        return true;
    }

    /// <summary>Another call of the library by name (Load first).</summary>
    public static IntPtr Export(string name) => NativeLibrary.GetExport(x!.Library, name);

    public static IntPtr OpenDisplay(IntPtr name) => x!.openDisplay(name);

    public static void CloseDisplay(IntPtr d) => x!.closeDisplay(d);

    public static ulong DefaultRootWindow(IntPtr d) => x!.defaultRootWindow(d);

    /// <summary>
    /// With onlyIfExists set, an atom no client has created yet comes back as 0 (None).
    /// </summary>
    public static ulong InternAtom(IntPtr d, string name, bool onlyIfExists)
    {
        // Xlib reads up to a zero byte, which GetBytes does not add, so it is appended to the name
        // first.
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return x!.internAtom(d, p, onlyIfExists ? 1 : 0);
        }
    }

    /// <summary>
    /// Returns 0 (Success) when the call worked. Offset and length count 32-bit units, not bytes:
    /// length 2 asks for at most 8 bytes of property data. Items of format 32 arrive as C longs, 8
    /// bytes each in a 64-bit process. Release non-null data with Free.
    /// </summary>
    public static int GetWindowProperty(IntPtr d, ulong w, ulong property, long offset, long length, bool delete, ulong reqType,
        out ulong actualType, out int format, out ulong items, out ulong bytesAfter, out IntPtr data)
    {
        ulong t, n, after;
        int f;
        IntPtr p;
        int status = x!.getWindowProperty(d, w, property, offset, length, delete ? 1 : 0, reqType, &t, &f, &n, &after, &p);
        actualType = t;
        format = f;
        items = n;
        bytesAfter = after;
        data = p;
        return status;
    }

    /// <summary>
    /// Returns 0 on failure, unlike GetWindowProperty, where 0 is success. The children array is
    /// Xlib's allocation; pass it to Free when it is not null.
    /// </summary>
    public static int QueryTree(IntPtr d, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count)
    {
        ulong r, pa;
        IntPtr c;
        uint n;
        int status = x!.queryTree(d, w, &r, &pa, &c, &n);
        root = r;
        parent = pa;
        children = c;
        count = n;
        return status;
    }

    public static void SelectInput(IntPtr d, ulong w, long mask) => x!.selectInput(d, w, mask);

    public static int Pending(IntPtr d) => x!.pending(d);

    /// <summary>
    /// Blocks while the queue is empty, so check Pending first. The buffer must hold a whole
    /// XEvent, which is 24 longs.
    /// </summary>
    public static void NextEvent(IntPtr d, long* e) => x!.nextEvent(d, e);

    /// <summary>
    /// Waits until the server has handled every request sent so far, so their errors have reached
    /// the handler on return; discard also drops the queued events.
    /// </summary>
    public static void Sync(IntPtr d, bool discard) => x!.sync(d, discard ? 1 : 0);

    public static void Free(IntPtr p) => x!.free(p);

    /// <summary>
    /// The handler is process-wide, not per display; the previous one is returned so the caller can
    /// restore it.
    /// </summary>
    public static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> SetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler) => x!.setErrorHandler(handler);

    private sealed class Entries
    {
        public IntPtr Library;
        public delegate* unmanaged[Cdecl]<IntPtr, IntPtr> openDisplay;
        public delegate* unmanaged[Cdecl]<IntPtr, int> closeDisplay;
        public delegate* unmanaged[Cdecl]<IntPtr, ulong> defaultRootWindow;
        public delegate* unmanaged[Cdecl]<IntPtr, byte*, int, ulong> internAtom;
        public delegate* unmanaged[Cdecl]<IntPtr, ulong, ulong, long, long, int, ulong, ulong*, int*, ulong*, ulong*, IntPtr*, int> getWindowProperty;
        public delegate* unmanaged[Cdecl]<IntPtr, ulong, ulong*, ulong*, IntPtr*, uint*, int> queryTree;
        public delegate* unmanaged[Cdecl]<IntPtr, ulong, long, int> selectInput;
        public delegate* unmanaged[Cdecl]<IntPtr, int> pending;
        public delegate* unmanaged[Cdecl]<IntPtr, long*, int> nextEvent;
        public delegate* unmanaged[Cdecl]<IntPtr, int, int> sync;
        public delegate* unmanaged[Cdecl]<IntPtr, int> free;
        public delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>> setErrorHandler;
    }
}
