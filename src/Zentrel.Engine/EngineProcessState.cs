using Zentrel.Engine.Assets;
using Zentrel.Engine.Interop;
using Zentrel.Engine.Ui;

namespace Zentrel.Engine;

/// <summary>
/// The engine's process-wide state, reset in one place. <see cref="Reset"/> puts every static service of the
/// engine back to its start-up value; test harnesses call it after each test and tools call it between the
/// sessions they run in one process. A new static service of the engine adds its reset to <see cref="Reset"/>;
/// a static of a generic type (one per type argument) registers its reset with <see cref="Register"/>.
/// </summary>
public static class EngineProcessState
{
    private static readonly object Gate = new();
    private static Action[] registered = Array.Empty<Action>();

    /// <summary>Back to a fresh process: no current world, default screen, folders, file system and hooks, no sinks.</summary>
    public static void Reset()
    {
        World.ForgetCurrent();
        Screen.Reset();
        Resources.ResetForTests();
        Storage.ResetForTests();
        Audio.Audio.Reset();
        JavaRegistry.ResetForTests();
        TextMeasurer.Reset();
        AssetsFolder.ResetForTests();
        LogSinks.Uninstall();
        Log.ResetForTests();
        Time.FallbackClock = new SystemClockSource();
        RectTransform.RootRectProvider = null;
        foreach (var reset in Volatile.Read(ref registered))
        {
            reset();
        }
    }

    /// <summary>
    /// Adds a reset run by every later <see cref="Reset"/>; for statics that exist once per type argument of a
    /// generic type, which no list written by hand can name.
    /// </summary>
    internal static void Register(Action reset)
    {
        lock (Gate)
        {
            var next = new Action[registered.Length + 1];
            registered.CopyTo(next, 0);
            next[^1] = reset;
            Volatile.Write(ref registered, next);
        }
    }
}
