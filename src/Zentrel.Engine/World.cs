using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Engine;

/// <summary>
/// One running game: the scene, its objects and components, the clocks, the routines, input, physics and
/// the frame loop. The frame order is written down once, in <see cref="Step"/>.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic]
    private static World? threadCurrent;
    private static World? globalCurrent;

    // Shared by the partial files; each of them declares the fields only it uses.
    private readonly List<SceneObject> roots = new(64);
    private readonly Dictionary<Type, List<Component>> byType = new();
    private int registeredTypeVersion;
    private readonly List<Behaviour> updateList = new(1024);
    private readonly List<Behaviour> lateList = new(256);
    private readonly List<Behaviour> fixedList = new(128);
    private readonly List<Behaviour> startQueue = new(256);
    private int hierarchyVersion = 1;
    private int orderVersion;
    private bool disposed;

    /// <summary>Creates a world and makes it current.</summary>
    public World(IClockSource? clock = null, IInputSource? input = null)
    {
        Time = new GameTime(clock ?? new ManualClockSource());
        Input = new InputState();
        InputSource = input;
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        MakeCurrent();
    }

    /// <summary>The world game code talks to (set on creation; tests may switch).</summary>
    public static World? Current => threadCurrent ?? globalCurrent;

    /// <summary>Makes this world the current one for every thread.</summary>
    public void MakeCurrent()
    {
        globalCurrent = this;
        threadCurrent = null;
    }

    /// <summary>No world is current any more (a fresh process state); the worlds themselves are left alone.</summary>
    internal static void ForgetCurrent()
    {
        globalCurrent = null;
        threadCurrent = null;
    }

    /// <summary>Clocks of this world.</summary>
    public GameTime Time { get; }

    /// <summary>Input state of the current frame.</summary>
    public InputState Input { get; }

    /// <summary>Where input comes from each frame (a window backend or a scripted source).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Draws the frame (null headless).</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Colliders, ray casts and rigid bodies.</summary>
    public PhysicsWorld Physics { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Build index of the scene loaded last (-1 before the first load).</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Name of the scene loaded last.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene load finished, with the build index.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Raised at the start of a scene load, before objects are destroyed.</summary>
    public event Action<int>? SceneUnloading;

    /// <summary>Root objects of the scene in order (survivors included).</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Number of running timed routines.</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>True once the world has been disposed.</summary>
    public bool IsDisposed => disposed;

    /// <summary>Why the first scene build that failed did so, or null while every scene has built.</summary>
    public string? SceneBuildFailure { get; private set; }

    /// <summary>Set when the app has been asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the app to quit after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    // ---------------------------------------------------------------- app events

    /// <summary>Tells every active behaviour the app paused or resumed.</summary>
    public void SendApplicationPause(bool paused)
    {
        foreach (var b in FindAll<Behaviour>())
        {
            if (b.IsActiveAndEnabled)
            {
                try
                {
                    b.OnApplicationPause(paused);
                }
                catch (Exception ex)
                {
                    Log.Error($"OnApplicationPause of {b} failed: {ex}");
                }
            }
        }
    }

    /// <summary>Tells every active behaviour the app is quitting.</summary>
    public void SendApplicationQuit()
    {
        foreach (var b in FindAll<Behaviour>())
        {
            if (b.IsActiveAndEnabled)
            {
                try
                {
                    b.OnApplicationQuit();
                }
                catch (Exception ex)
                {
                    Log.Error($"OnApplicationQuit of {b} failed: {ex}");
                }
            }
        }
    }

    /// <summary>Destroys everything and stops being current.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var r in roots.ToArray())
        {
            DestroyNow(r);
        }
        Routines.Clear();
        if (globalCurrent == this)
        {
            globalCurrent = null;
        }
        if (threadCurrent == this)
        {
            threadCurrent = null;
        }
    }
}
