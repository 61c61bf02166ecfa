using System.Diagnostics;
using System.Globalization;
using Zentrel.Engine.Raylib;

namespace Zentrel.App.Tests;

/// <summary>
/// The inside of the resting-window test, run on the test's own X display (dotnet Zentrel.App.Tests.dll
/// --resting-window-child FOLDER under xvfb-run): starts the app on its home screen, waits for its window to hold
/// still, then spoils the picture on screen the ways a desktop does (another window over it and gone, the window
/// unmapped and mapped again) and reads the window's pixels back from the X server after each. Prints one line
/// per look, "look NAME changed=N white=N" (pixels unlike the settled picture, pixels of the cover's white), then
/// everything the app printed.
/// </summary>
internal static unsafe class RestingWindowChild
{
    public const string Switch = "--resting-window-child";

    public static int Run(string folder)
    {
        Directory.CreateDirectory(folder);
        string script = Path.Combine(folder, "rest.txt");
        File.WriteAllText(script, "until not exists [BootOverlay] 30\nuntil state=Home 30\nwait 12\nquit\n");
        if (!Xlib.Load())
        {
            Console.Out.WriteLine("no Xlib");
            return 3;
        }
        var display = Xlib.OpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            Console.Out.WriteLine("no display");
            return 3;
        }
        var psi = new ProcessStartInfo("dotnet", [AppProcess.AppPath, "--script", script, "--data-dir", Path.Combine(folder, "data")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        using var app = Process.Start(psi)!;
        var stdout = app.StandardOutput.ReadToEndAsync();
        var stderr = app.StandardError.ReadToEndAsync();
        try
        {
            ulong root = Xlib.DefaultRootWindow(display);
            ulong pidAtom = 0, window = 0;
            var deadline = Stopwatch.StartNew();
            while (window == 0 && deadline.Elapsed.TotalSeconds < 30 && !app.HasExited)
            {
                Thread.Sleep(100);
                pidAtom = pidAtom != 0 ? pidAtom : Xlib.InternAtom(display, "_NET_WM_PID", true);
                window = pidAtom == 0 ? 0 : ExposureWatch.Find(display, root, pidAtom, (ulong)app.Id, 0);
            }
            if (window == 0)
            {
                Console.Out.WriteLine("the app's window was not found");
                return 4;
            }
            var translate = (delegate* unmanaged[Cdecl]<IntPtr, ulong, ulong, int, int, int*, int*, ulong*, int>)Xlib.Export("XTranslateCoordinates");
            int wx, wy;
            ulong child;
            translate(display, window, root, 0, 0, &wx, &wy, &child);
            int x = wx, y = wy;
            Size(display, window, out int w, out int h);
            // What the screen shows where the window is, as the server has it.
            uint[] Look() => Grab(display, root, x, y, w, h);

            // Settled: the same picture three looks running, half a second apart (the boot cover and the menu's entrance are over).
            uint[] settled = Look();
            int same = 0;
            while (same < 3 && deadline.Elapsed.TotalSeconds < 40)
            {
                Thread.Sleep(500);
                var next = Look();
                same = Changed(settled, next) == 0 ? same + 1 : 0;
                settled = next;
            }
            Report("settled", settled, settled);

            var create = (delegate* unmanaged[Cdecl]<IntPtr, ulong, int, int, uint, uint, uint, ulong, ulong, ulong>)Xlib.Export("XCreateSimpleWindow");
            var mapRaised = (delegate* unmanaged[Cdecl]<IntPtr, ulong, int>)Xlib.Export("XMapRaised");
            var destroy = (delegate* unmanaged[Cdecl]<IntPtr, ulong, int>)Xlib.Export("XDestroyWindow");
            var unmap = (delegate* unmanaged[Cdecl]<IntPtr, ulong, int>)Xlib.Export("XUnmapWindow");
            var map = (delegate* unmanaged[Cdecl]<IntPtr, ulong, int>)Xlib.Export("XMapWindow");
            ulong cover = create(display, root, x, y, (uint)w, (uint)h, 0, 0, 0xFFFFFF);
            mapRaised(display, cover);
            Xlib.Sync(display, false);
            Thread.Sleep(500);
            Report("covered", settled, Look());
            destroy(display, cover);
            Xlib.Sync(display, false);
            Thread.Sleep(600);
            Report("uncovered", settled, Look());

            unmap(display, window);
            Xlib.Sync(display, false);
            Thread.Sleep(300);
            map(display, window);
            Xlib.Sync(display, false);
            Thread.Sleep(600);
            Report("remapped", settled, Look());
        }
        finally
        {
            Xlib.CloseDisplay(display);
            if (!app.WaitForExit(60_000))
            {
                app.Kill(entireProcessTree: true);
            }
            app.WaitForExit();
            Console.Out.WriteLine($"app exit {app.ExitCode}");
            Console.Out.Write(stdout.GetAwaiter().GetResult());
            Console.Out.Write(stderr.GetAwaiter().GetResult());
        }
        return 0;
    }

    private static void Report(string name, uint[] settled, uint[] now)
    {
        int white = 0;
        foreach (uint p in now)
        {
            white += (p & 0xFFFFFF) == 0xFFFFFF ? 1 : 0;
        }
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"look {name} changed={Changed(settled, now)} white={white} of={now.Length}"));
    }

    /// <summary>Pixels that differ by more than a rounding step in any channel.</summary>
    private static int Changed(uint[] a, uint[] b)
    {
        if (a.Length != b.Length)
        {
            return Math.Max(a.Length, b.Length);
        }
        int n = 0;
        for (int i = 0; i < a.Length; i++)
        {
            uint p = a[i], q = b[i];
            int d = Math.Max(Math.Abs((int)(p & 0xFF) - (int)(q & 0xFF)),
                Math.Max(Math.Abs((int)((p >> 8) & 0xFF) - (int)((q >> 8) & 0xFF)), Math.Abs((int)((p >> 16) & 0xFF) - (int)((q >> 16) & 0xFF))));
            n += d > 2 ? 1 : 0;
        }
        return n;
    }

    private static void Size(IntPtr display, ulong window, out int width, out int height)
    {
        var attrs = stackalloc byte[256];
        var getAttributes = (delegate* unmanaged[Cdecl]<IntPtr, ulong, byte*, int>)Xlib.Export("XGetWindowAttributes");
        getAttributes(display, window, attrs);
        // XWindowAttributes begins with x, y, width, height.
        width = ((int*)attrs)[2];
        height = ((int*)attrs)[3];
    }

    /// <summary>Pixels of a rectangle of a window (0xRRGGBB) as the server has them, read through XGetImage.</summary>
    private static uint[] Grab(IntPtr display, ulong window, int x, int y, int width, int height)
    {
        var getImage = (delegate* unmanaged[Cdecl]<IntPtr, ulong, int, int, uint, uint, ulong, int, IntPtr>)Xlib.Export("XGetImage");
        var getPixel = (delegate* unmanaged[Cdecl]<IntPtr, int, int, ulong>)Xlib.Export("XGetPixel");
        var destroyImage = (delegate* unmanaged[Cdecl]<IntPtr, int>)Xlib.Export("XDestroyImage");
        const int ZPixmap = 2;
        var image = getImage(display, window, x, y, (uint)width, (uint)height, ulong.MaxValue, ZPixmap);
        var pixels = new uint[width * height];
        if (image == IntPtr.Zero)
        {
            return pixels;
        }
        for (int j = 0; j < height; j++)
        {
            for (int i = 0; i < width; i++)
            {
                pixels[j * width + i] = (uint)getPixel(image, i, j);
            }
        }
        destroyImage(image);
        return pixels;
    }
}
