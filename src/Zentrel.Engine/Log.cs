namespace Zentrel.Engine;

/// <summary>
/// The one logger. Lines go to every registered sink (console, the log file, test captures).
/// Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] sinks = Array.Empty<ILogSink>();

    /// <summary>Lowest level that is written; lower lines are dropped before any sink sees them.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Writes an informational line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line of the given level.</summary>
    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        var entry = new LogEntry(level, message);
        // Copy-on-write array: writers never hold the lock while a sink runs.
        var current = Volatile.Read(ref sinks);
        foreach (var sink in current)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception)
            {
                // A failing sink (disk full, closed console) must never take the caller down.
            }
        }
    }

    /// <summary>Adds a sink.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            var next = new ILogSink[sinks.Length + 1];
            sinks.CopyTo(next, 0);
            next[^1] = sink;
            Volatile.Write(ref sinks, next);
        }
    }

    /// <summary>No sinks and the default level (a fresh process state).</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            Volatile.Write(ref sinks, Array.Empty<ILogSink>());
        }
        MinimumLevel = LogLevel.Info;
    }

    /// <summary>Removes a sink; unknown sinks are ignored.</summary>
    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            int i = Array.IndexOf(sinks, sink);
            if (i < 0)
            {
                return;
            }
            var next = new ILogSink[sinks.Length - 1];
            Array.Copy(sinks, 0, next, 0, i);
            Array.Copy(sinks, i + 1, next, i, sinks.Length - i - 1);
            Volatile.Write(ref sinks, next);
        }
    }

    /// <summary>Starts capturing lines; dispose the capture to stop.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture();
        AddSink(capture);
        return capture;
    }
}
