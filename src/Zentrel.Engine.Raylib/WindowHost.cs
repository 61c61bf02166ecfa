using Raylib_cs;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// The desktop window: opens it, keeps <see cref="Screen"/> in step with its size, and runs a world's frame
/// loop on the real clock, paced to the target frame rate.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly SystemClockSource clock;
    private CursorShape shownCursor;
    private RaylibAudio? audio;
    private Task<RaylibAudio?>? audioOpening;
    private double lastFrame;
    private double lastPresent;
    private int targetFps;
    private ExposureWatch? exposure;
    private bool repaintBlind;
    private bool wasFocused, wasMinimized, wasHidden;
    private bool disposed;

    /// <summary>
    /// Opens the window. Throws <see cref="InvalidOperationException"/> when no window can be opened (no display).
    /// </summary>
    public WindowHost(WindowOptions? options = null)
    {
        Options = options ?? new WindowOptions();
        if (Options.Width <= 0 || Options.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), $"Window size {Options.Width}x{Options.Height} is not positive.");
        }
        // Without a display the native window library fails deep inside and takes the process down: refuse first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new InvalidOperationException("The window could not be opened: no display (DISPLAY is not set). On a machine without one, run under  xvfb-run -a");
        }
        // Opening the window takes a while; the font is found and read meanwhile.
        FontLibrary.FindDefaultAhead();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (Options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (Options.HighDpi)
        {
            flags |= ConfigFlags.HighDpiWindow;
        }
        if (Options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        if (Options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened: no display? On a machine without one, run under  xvfb-run -a");
        }
        if (Options.Audio)
        {
            // The sound system can take a while to answer; the device opens meanwhile and is ready by the first frame.
            audioOpening = RaylibAudio.BeginOpen();
        }
        if (Options.Resizable)
        {
            // Below this the menus' text and the board's pins get too small to use.
            Raylib_cs.Raylib.SetWindowMinSize(Math.Min(Options.MinWidth, Options.Width), Math.Min(Options.MinHeight, Options.Height));
        }
        // Escape is the game's back key, not a way out of the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        targetFps = Math.Max(0, Options.TargetFps);
        Raylib_cs.Raylib.SetTargetFPS(targetFps);
        wasFocused = Raylib_cs.Raylib.IsWindowFocused();
        clock = new SystemClockSource();
        Renderer = new RaylibRenderer();
        Input = new RaylibInput { UsesWindowEvents = WindowEvents.Install() };
        if (!Input.UsesWindowEvents)
        {
            Log.Warning("[Window] Mouse events are read once a frame here: a click shorter than a frame may be missed.");
        }
        Zentrel.Engine.Ui.TextMeasurer.Current = new RaylibTextMeasurer(Renderer.Fonts);
        SyncScreen();
        lastFrame = clock.MonotonicSeconds;
    }

    /// <summary>How the window was opened.</summary>
    public WindowOptions Options { get; }

    /// <summary>The window's renderer (draws the frame in the world's draw slot).</summary>
    public RaylibRenderer Renderer { get; }

    /// <summary>The window's input source.</summary>
    public RaylibInput Input { get; }

    /// <summary>The clock a world run by this window should use.</summary>
    public IClockSource Clock => clock;

    /// <summary>True once the player closed the window.</summary>
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>Makes the world draw into this window and read its input.</summary>
    public void Attach(World world)
    {
        world.Renderer = Renderer;
        world.InputSource = Input;
    }

    /// <summary>Frames per second the loop is paced to (0: as fast as it goes).</summary>
    public int TargetFps
    {
        get => targetFps;
        set
        {
            targetFps = Math.Max(0, value);
            Raylib_cs.Raylib.SetTargetFPS(targetFps);
        }
    }

    /// <summary>Frames presented since the window opened (a frame at rest presents nothing).</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Frames run since the window opened.</summary>
    public long FramesRun { get; private set; }

    /// <summary>
    /// Runs one frame of the world: the real time since the last frame, drawn and presented. A frame exactly like
    /// the one the window shows presents nothing; input is still read and the pace kept, and a window event that
    /// may have spoilt the picture (exposed, resized, restored) has it presented again.
    /// </summary>
    public void Frame(World world)
    {
        if (audioOpening is not null)
        {
            TakeAudio();
        }
        SyncScreen();
        double now = clock.MonotonicSeconds;
        WatchWindow(now);
        float dt = (float)(now - lastFrame);
        lastFrame = now;
        int presents = Renderer.Presents;
        world.Step(dt);
        audio?.Update();
        ApplyCursor();
        FramesRun++;
        if (Renderer.Presents != presents)
        {
            PresentedFrames++;
            lastPresent = now;
            if (PresentedFrames == 1)
            {
                Log.Info("[Window] First frame presented");
            }
        }
        else
        {
            Rest(now);
        }
    }

    private void WatchWindow(double now)
    {
        if (FramesRun == 1)
        {
            // Once the first picture is up, which it need not wait for.
            exposure = ExposureWatch.TryStart();
            // An X server may drop a covered window's picture without our hearing of it: repaint now and then at rest.
            repaintBlind = exposure is null && OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        }
        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        bool minimized = Raylib_cs.Raylib.IsWindowMinimized();
        bool hidden = Raylib_cs.Raylib.IsWindowHidden();
        bool changed = focused != wasFocused || minimized != wasMinimized || hidden != wasHidden;
        wasFocused = focused;
        wasMinimized = minimized;
        wasHidden = hidden;
        bool exposed = exposure?.Exposed() ?? false;
        if (changed || exposed || Raylib_cs.Raylib.IsWindowResized() || (repaintBlind && now - lastPresent > BlindRepaintSeconds))
        {
            Renderer.RequestRedraw();
        }
    }

    private const double BlindRepaintSeconds = 0.5;

    /// <summary>A frame that presented nothing: the input a present would have read, and the rest of the frame's time.</summary>
    private void Rest(double frameStart)
    {
        if (targetFps > 0)
        {
            double left = frameStart + 1.0 / targetFps - clock.MonotonicSeconds;
            if (left > 0.0005)
            {
                Thread.Sleep(TimeSpan.FromSeconds(left));
            }
        }
        Raylib_cs.Raylib.PollInputEvents();
    }

    /// <summary>The audio device once it is open; the world's sounds play on it from this frame on.</summary>
    private void TakeAudio()
    {
        var opening = audioOpening!;
        // Taken once even when the open failed in a way that throws, so the next frame and the close do not rethrow.
        audioOpening = null;
        audio = RaylibAudio.EndOpen(opening);
        Zentrel.Engine.Audio.Audio.Backend = audio;
    }

    private void ApplyCursor()
    {
        var wanted = Screen.Cursor;
        if (wanted == shownCursor)
        {
            return;
        }
        shownCursor = wanted;
        Raylib_cs.Raylib.SetMouseCursor(wanted == CursorShape.Hand ? MouseCursor.PointingHand : MouseCursor.Default);
    }

    /// <summary>
    /// Runs frames until the window closes, the world asks to quit, <paramref name="maxFrames"/> frames ran, or
    /// <paramref name="stop"/> says so. Returns the number of frames run.
    /// </summary>
    public long Run(World world, long? maxFrames = null, Func<bool>? stop = null)
    {
        long frames = 0;
        while (!CloseRequested && !world.QuitRequested && (maxFrames is not long max || frames < max) && !(stop?.Invoke() ?? false))
        {
            Frame(world);
            frames++;
        }
        return frames;
    }

    private static void SyncScreen()
    {
        int w = Raylib_cs.Raylib.GetScreenWidth();
        int h = Raylib_cs.Raylib.GetScreenHeight();
        if (w > 0 && h > 0)
        {
            Screen.Width = w;
            Screen.Height = h;
        }
    }

    /// <summary>Closes audio and the window.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (audioOpening is { } opening)
        {
            // Closed before any frame ran: the device is still closed properly once it has opened.
            audioOpening = null;
            audio = RaylibAudio.EndOpen(opening);
        }
        if (audio is not null)
        {
            if (Zentrel.Engine.Audio.Audio.Backend == audio)
            {
                Zentrel.Engine.Audio.Audio.Backend = null;
            }
            audio.Dispose();
        }
        if (Zentrel.Engine.Ui.TextMeasurer.Current is RaylibTextMeasurer)
        {
            Zentrel.Engine.Ui.TextMeasurer.Current = Zentrel.Engine.Ui.ApproximateTextMeasurer.Instance;
        }
        exposure?.Dispose();
        exposure = null;
        Log.Info($"[Window] {PresentedFrames} of {FramesRun} frames presented");
        Renderer.Dispose();
        WindowEvents.Uninstall();
        Raylib_cs.Raylib.CloseWindow();
    }
}
