/*
 * Checks what reaches a console or file sink when code logs through the static Log class. Each
 * test installs a sink through LogSinks, writes through Log, then reads back the writer, the files
 * or a capture. The installed sink is shared static state, so Dispose removes it after each test.
 */
namespace Zentrel.Engine.Tests;

public sealed class LogSinkTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose()
    {
        // The sink goes first, since an open log file could keep the temp folder from being
        // deleted.
        LogSinks.Uninstall();
        temp.Dispose();
    }

    [Theory]
    [InlineData(LogLevel.Info, "INFO [Save] ok")]
    [InlineData(LogLevel.Warning, "WARN [Save] ok")]
    [InlineData(LogLevel.Error, "ERROR [Save] ok")]
    public void Console_lines_carry_the_level_prefix(LogLevel level, string expected)
    {
        var writer = new StringWriter();
        LogSinks.InstallConsole(new ConsoleLogSink(writer));
        Log.Write(level, "[Save] ok");
        Assert.Equal(expected + Environment.NewLine, writer.ToString());
    }

    [Fact]
    public void Installing_again_replaces_the_previous_sink()
    {
        var first = new StringWriter();
        var second = new StringWriter();
        LogSinks.InstallConsole(new ConsoleLogSink(first));
        LogSinks.InstallConsole(new ConsoleLogSink(second));
        Log.Info("x");
        Assert.Equal("", first.ToString());
        Assert.Contains("INFO x", second.ToString());
    }

    [Fact]
    public void File_sink_writes_every_line_from_many_threads_and_keeps_the_previous_session()
    {
        Storage.DataDirectorySetting = temp.Path;
        File.WriteAllText(temp.File("zentrel.log"), "old session\n");
        var sink = LogSinks.InstallFile();
        Assert.True(sink.IsOpen);

        // Eight loops of 200 lines make the 1600 expected below: a lost line changes the count,
        // and two interleaved lines break the pattern.
        Parallel.For(0, 8, t =>
        {
            for (int i = 0; i < 200; i++)
            {
                Log.Info($"[T{t}] line {i}");
            }
        });
        // Uninstalled before reading, so the file is no longer in use by the sink.
        LogSinks.Uninstall();

        var lines = File.ReadAllLines(temp.File("zentrel.log"));
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} INFO \[T\d\] line \d+$", l));
        Assert.Equal("old session\n", File.ReadAllText(temp.File("zentrel.log.1")));
    }

    [Fact]
    public void File_sink_in_a_folder_that_cannot_be_made_goes_quiet_with_a_warning()
    {
        File.WriteAllText(temp.File("not-a-folder"), "");
        // Capture starts before the install because the warning is logged during it. A plain file
        // stands where the parent folder should be, so no folder can be made beneath it.
        using var log = Log.Capture();

        var sink = LogSinks.InstallFile(temp.File("not-a-folder/logs"));
        Log.Error("still fine");

        Assert.False(sink.IsOpen);
        Assert.True(log.Contains("[Log] log file unavailable", LogLevel.Warning));
        Assert.True(log.Contains("still fine", LogLevel.Error));
    }
}
