namespace Zentrel.Engine;

/// <summary>A destination for log lines. Sinks are called from any thread and must be thread-safe.</summary>
public interface ILogSink
{
    /// <summary>Writes one line.</summary>
    void Write(in LogEntry entry);
}
