namespace Zentrel.Engine;

/// <summary>Writes log lines to a text writer (standard error by default) with a level prefix.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter writer;
    private readonly object gate = new();

    /// <summary>A sink on the given writer.</summary>
    public ConsoleLogSink(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        this.writer = writer;
    }

    /// <summary>A sink on standard error.</summary>
    public static ConsoleLogSink StandardError() => new(Console.Error);

    /// <summary>A sink on standard output.</summary>
    public static ConsoleLogSink StandardOutput() => new(Console.Out);

    /// <summary>The prefix a line of this level starts with ("INFO ", "WARN ", "ERROR ").</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN ",
        LogLevel.Error => "ERROR ",
        _ => "INFO ",
    };

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        string line = Prefix(entry.Level) + entry.Message;
        try
        {
            lock (gate)
            {
                writer.WriteLine(line);
                writer.Flush();
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed or broken console must not take the caller down.
        }
    }
}
