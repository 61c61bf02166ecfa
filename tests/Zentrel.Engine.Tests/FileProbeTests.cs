/*
 * Checks that FileProbe tells kinds of path apart and reads only regular files within a size
 * limit, giving a reason when it refuses. The theory makes one kind of path per row in a temporary
 * folder, then compares kind, reason and text. The paths under /dev and /proc tie these tests to a
 * Linux system.
 */
namespace Zentrel.Engine.Tests;

public sealed class FileProbeTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string, FileKind, string> Paths => new()
    {
        // what is made at the path, its kind, why reading it is refused ("" when it is read)
        { "file", FileKind.Regular, "" },
        { "missing", FileKind.Missing, "it does not exist (or is a link to nothing)" },
        { "dangling link", FileKind.Missing, "it does not exist (or is a link to nothing)" },
        { "folder", FileKind.Directory, "it is a folder, not a file" },
        { "pipe", FileKind.Other, "it is not a regular file (a pipe, a device or a socket)" },
        { "/dev/null", FileKind.Other, "it is not a regular file (a pipe, a device or a socket)" },
        { "huge", FileKind.Regular, "it is 1.2 GB, more than the 8 MB allowed" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Only_regular_files_of_a_sane_size_are_opened(string made, FileKind kind, string why)
    {
        // A row with an absolute path uses what the system already has there; the others become
        // names in the temporary folder.
        string path = made.StartsWith('/') ? made : folder.File(made.Replace(' ', '_'));
        // The missing file and /dev/null have no case, since nothing is to be made for them.
        switch (made)
        {
            // The file starts with a byte order mark, which the text read back must not contain.
            case "file": File.WriteAllText(path, "\uFEFF{\"a\":1}"); break;
            case "dangling link": File.CreateSymbolicLink(path, folder.File("gone")); break;
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe": HostileFiles.Pipe(path); break;
            // This is 1.2 * 1024^3 bytes rounded up, which the reason shows as 1.2 GB.
            case "huge": HostileFiles.Sparse(path, 1_288_490_189); break;
        }

        Assert.Equal(kind, FileProbe.KindOf(path));
        // A pipe opened for reading would hang this call; a huge file read whole would take the memory.
        bool read = FileProbe.TryReadText(path, 8 * 1024 * 1024, out string text, out string reason);

        Assert.Equal(why, reason);
        // An empty reason goes with a successful read, and a refusal leaves the text empty rather
        // than null.
        Assert.Equal(why.Length == 0, read);
        Assert.Equal(why.Length == 0 ? "{\"a\":1}" : "", text);
    }

    [Fact]
    public void Files_that_report_no_size_are_read_whole_and_a_file_past_the_limit_is_refused()
    {
        // Files under /proc report a length of 0 though they have content, so the reader can't
        // rely on the reported size.
        Assert.True(FileProbe.TryReadText("/proc/self/status", 1 << 20, out string status, out _));
        Assert.Contains("Name:", status);

        File.WriteAllText(folder.File("big"), new string('x', 5000));
        Assert.Equal(5000, FileProbe.LengthOf(folder.File("big")));
        // The limit is one byte below the file's size, the closest case that must be refused.
        Assert.False(FileProbe.TryReadText(folder.File("big"), 4999, out _, out string why));
        Assert.Equal("it is 5000 bytes, more than the 4999 bytes allowed", why);
    }
}
