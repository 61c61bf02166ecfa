namespace Zentrel.Engine;

/// <summary>Collects every log line written while it is open; tests read <see cref="Entries"/>.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> entries = new();
    private readonly object gate = new();

    internal LogCapture()
    {
    }

    /// <summary>A copy of the lines captured so far, in order.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>True when a captured line of the given level contains the text.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var e in entries)
            {
                if ((level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Number of captured lines of the given level containing the text.</summary>
    public int Count(string text, LogLevel? level = null)
    {
        int n = 0;
        lock (gate)
        {
            foreach (var e in entries)
            {
                if ((level is null || e.Level == level) && e.Message.Contains(text, StringComparison.Ordinal))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            entries.Add(entry);
        }
    }

    /// <summary>Stops capturing.</summary>
    public void Dispose() => Log.RemoveSink(this);
}
