namespace Zentrel.Engine;

/// <summary>
/// Installs the standard log destinations: the console and the log file. Installing one again replaces the
/// previous sink of that kind, so the app may call these at start-up and after the data folder changes.
/// </summary>
public static class LogSinks
{
    private static readonly object Gate = new();
    private static ConsoleLogSink? console;
    private static FileLogSink? file;

    /// <summary>The installed console sink, or null.</summary>
    public static ConsoleLogSink? Console => console;

    /// <summary>The installed file sink, or null.</summary>
    public static FileLogSink? File => file;

    /// <summary>Writes log lines to standard error, or to standard output when <paramref name="standardOutput"/> is set.</summary>
    public static ConsoleLogSink InstallConsole(bool standardOutput = false) =>
        InstallConsole(standardOutput ? ConsoleLogSink.StandardOutput() : ConsoleLogSink.StandardError());

    /// <summary>Installs the given console sink in place of the current one.</summary>
    public static ConsoleLogSink InstallConsole(ConsoleLogSink sink)
    {
        lock (Gate)
        {
            if (console is not null)
            {
                Log.RemoveSink(console);
            }
            console = sink;
            Log.AddSink(sink);
        }
        return sink;
    }

    /// <summary>
    /// Writes log lines to "zentrel.log" in <paramref name="folder"/> (the persistent data folder by default).
    /// When the file cannot be opened a warning goes to the other sinks and the returned sink stays quiet.
    /// </summary>
    public static FileLogSink InstallFile(string? folder = null)
    {
        var sink = new FileLogSink(folder);
        lock (Gate)
        {
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
            }
            file = sink;
            Log.AddSink(sink);
        }
        if (!sink.IsOpen)
        {
            Log.Warning("[Log] log file unavailable: " + sink.FilePath + ": " + sink.OpenError);
        }
        return sink;
    }

    /// <summary>Removes the installed sinks and closes the log file.</summary>
    public static void Uninstall()
    {
        lock (Gate)
        {
            if (console is not null)
            {
                Log.RemoveSink(console);
                console = null;
            }
            if (file is not null)
            {
                Log.RemoveSink(file);
                file.Dispose();
                file = null;
            }
        }
    }
}
