using System.Globalization;
using System.Text;

namespace Zentrel.Engine;

/// <summary>
/// Writes log lines to "zentrel.log" in a folder (the persistent data folder by default), each with its UTC
/// time and level. The previous session's file is kept as "zentrel.log.1". Thread-safe; it never throws into
/// the caller: when the file cannot be opened or written, the sink goes quiet and <see cref="IsOpen"/> is false.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Name of the log file.</summary>
    public const string FileName = "zentrel.log";

    private readonly object gate = new();
    private StreamWriter? writer;

    /// <summary>Opens (creates) the log file in <paramref name="folder"/>, or in the persistent data folder.</summary>
    public FileLogSink(string? folder = null)
    {
        folder ??= Storage.PersistentDataPath;
        FilePath = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(FilePath))
            {
                File.Move(FilePath, FilePath + ".1", overwrite: true);
            }
            var stream = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read);
            writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            OpenError = e.Message;
        }
    }

    /// <summary>Full path of the log file.</summary>
    public string FilePath { get; }

    /// <summary>Whether lines are being written.</summary>
    public bool IsOpen
    {
        get
        {
            lock (gate)
            {
                return writer is not null;
            }
        }
    }

    /// <summary>Why the file could not be opened, or null.</summary>
    public string? OpenError { get; }

    /// <inheritdoc />
    public void Write(in LogEntry entry)
    {
        string stamp = DateTimeOffset.FromUnixTimeMilliseconds(Time.FallbackClock.UtcNowMs)
            .ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture);
        string line = stamp + ConsoleLogSink.Prefix(entry.Level) + entry.Message;
        lock (gate)
        {
            if (writer is null)
            {
                return;
            }
            try
            {
                writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // Disk full or file gone: stop writing instead of failing every caller from now on.
                CloseWriter();
            }
        }
    }

    /// <summary>Closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            CloseWriter();
        }
    }

    private void CloseWriter()
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Closing a broken file has nothing left to lose.
        }
        writer = null;
    }
}
