using System.Runtime.InteropServices;
using System.Text;

namespace Zentrel.Engine.Raylib;

/// <summary>The few Xlib calls the window uses beside the window library, bound at run time so nothing needs X elsewhere.</summary>
internal static unsafe class Xlib
{
    private static IntPtr lib;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr> openDisplay;
    private static delegate* unmanaged[Cdecl]<IntPtr, int> closeDisplay;
    private static delegate* unmanaged[Cdecl]<IntPtr, ulong> defaultRootWindow;
    private static delegate* unmanaged[Cdecl]<IntPtr, byte*, int, ulong> internAtom;
    private static delegate* unmanaged[Cdecl]<IntPtr, ulong, ulong, long, long, int, ulong, ulong*, int*, ulong*, ulong*, IntPtr*, int> getWindowProperty;
    private static delegate* unmanaged[Cdecl]<IntPtr, ulong, ulong*, ulong*, IntPtr*, uint*, int> queryTree;
    private static delegate* unmanaged[Cdecl]<IntPtr, ulong, long, int> selectInput;
    private static delegate* unmanaged[Cdecl]<IntPtr, int> pending;
    private static delegate* unmanaged[Cdecl]<IntPtr, long*, int> nextEvent;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int> sync;
    private static delegate* unmanaged[Cdecl]<IntPtr, int> free;
    private static delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>> setErrorHandler;

    /// <summary>Binds the calls; false where there is no Xlib.</summary>
    public static bool Load()
    {
        if (lib != IntPtr.Zero)
        {
            return true;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var h))
        {
            return false;
        }
        try
        {
            openDisplay = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr>)NativeLibrary.GetExport(h, "XOpenDisplay");
            closeDisplay = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(h, "XCloseDisplay");
            defaultRootWindow = (delegate* unmanaged[Cdecl]<IntPtr, ulong>)NativeLibrary.GetExport(h, "XDefaultRootWindow");
            internAtom = (delegate* unmanaged[Cdecl]<IntPtr, byte*, int, ulong>)NativeLibrary.GetExport(h, "XInternAtom");
            getWindowProperty = (delegate* unmanaged[Cdecl]<IntPtr, ulong, ulong, long, long, int, ulong, ulong*, int*, ulong*, ulong*, IntPtr*, int>)NativeLibrary.GetExport(h, "XGetWindowProperty");
            queryTree = (delegate* unmanaged[Cdecl]<IntPtr, ulong, ulong*, ulong*, IntPtr*, uint*, int>)NativeLibrary.GetExport(h, "XQueryTree");
            selectInput = (delegate* unmanaged[Cdecl]<IntPtr, ulong, long, int>)NativeLibrary.GetExport(h, "XSelectInput");
            pending = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(h, "XPending");
            nextEvent = (delegate* unmanaged[Cdecl]<IntPtr, long*, int>)NativeLibrary.GetExport(h, "XNextEvent");
            sync = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)NativeLibrary.GetExport(h, "XSync");
            free = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(h, "XFree");
            setErrorHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>>)NativeLibrary.GetExport(h, "XSetErrorHandler");
        }
        catch (EntryPointNotFoundException)
        {
            NativeLibrary.Free(h);
            return false;
        }
        lib = h;
        return true;
    }

    /// <summary>Another call of the library by name (Load first).</summary>
    public static IntPtr Export(string name) => NativeLibrary.GetExport(lib, name);

    public static IntPtr OpenDisplay(IntPtr name) => openDisplay(name);

    public static void CloseDisplay(IntPtr d) => closeDisplay(d);

    public static ulong DefaultRootWindow(IntPtr d) => defaultRootWindow(d);

    public static ulong InternAtom(IntPtr d, string name, bool onlyIfExists)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return internAtom(d, p, onlyIfExists ? 1 : 0);
        }
    }

    public static int GetWindowProperty(IntPtr d, ulong w, ulong property, long offset, long length, bool delete, ulong reqType,
        out ulong actualType, out int format, out ulong items, out ulong bytesAfter, out IntPtr data)
    {
        ulong t, n, after;
        int f;
        IntPtr p;
        int status = getWindowProperty(d, w, property, offset, length, delete ? 1 : 0, reqType, &t, &f, &n, &after, &p);
        actualType = t;
        format = f;
        items = n;
        bytesAfter = after;
        data = p;
        return status;
    }

    public static int QueryTree(IntPtr d, ulong w, out ulong root, out ulong parent, out IntPtr children, out uint count)
    {
        ulong r, pa;
        IntPtr c;
        uint n;
        int status = queryTree(d, w, &r, &pa, &c, &n);
        root = r;
        parent = pa;
        children = c;
        count = n;
        return status;
    }

    public static void SelectInput(IntPtr d, ulong w, long mask) => selectInput(d, w, mask);

    public static int Pending(IntPtr d) => pending(d);

    public static void NextEvent(IntPtr d, long* e) => nextEvent(d, e);

    public static void Sync(IntPtr d, bool discard) => sync(d, discard ? 1 : 0);

    public static void Free(IntPtr p) => free(p);

    public static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> SetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler) => setErrorHandler(handler);
}
