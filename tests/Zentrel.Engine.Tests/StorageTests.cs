/*
 * Runs the engine's static Storage class against real files and folders: path resolution, writing,
 * swapping, deleting and flushing. xUnit makes a new instance for each test, so every test gets
 * its own TempFolder and Dispose disposes of it afterwards. DataDirectorySetting is static and
 * outlives an instance, which is why the first test reads the default path before assigning it.
 */
namespace Zentrel.Engine.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose()
    {
        temp.Dispose();
    }

    [Fact]
    public void Data_folder_defaults_to_the_user_data_directory_and_follows_the_setting()
    {
        string userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        Assert.Equal(Path.Combine(userData, "zentrel"), Storage.PersistentDataPath);

        Storage.DataDirectorySetting = temp.Path;
        Assert.Equal(temp.File("save.json"), Storage.PathOf("save.json"));

        // An empty setting counts as no setting: the path returns to the default folder.
        Storage.DataDirectorySetting = "";
        Assert.Equal(Storage.DefaultPersistentDataPath, Storage.PersistentDataPath);
    }

    [Fact]
    public void Write_creates_the_folder_and_replace_keeps_the_old_file_as_backup()
    {
        // Neither "deeper" nor "data" is created here, so the first write has to make both levels.
        Storage.DataDirectorySetting = Path.Combine(temp.Path, "deeper", "data");
        string main = Storage.PathOf("a.json"), tmp = main + ".tmp", bak = main + ".bak";

        Storage.WriteAllText(main, "one");
        Storage.WriteAllText(tmp, "two", flushToDisk: true);
        // One call moves two files: the old main ("one") becomes the backup and the temporary file
        // ("two") becomes main, leaving no .tmp behind.
        Storage.Replace(tmp, main, bak);

        Assert.Equal("two", Storage.ReadAllText(main));
        Assert.Equal("one", Storage.ReadAllText(bak));
        Assert.False(Storage.Exists(tmp));

        Storage.WriteAllText(tmp, "three");
        // Here main already exists, so the rename must overwrite it.
        Storage.Rename(tmp, main);
        Assert.Equal("three", Storage.ReadAllText(main));

        Storage.Delete(main);
        // Deleting a file that is already gone must not throw.
        Storage.Delete(main);
        Assert.False(Storage.Exists(main));
    }

    [Fact]
    public void Text_is_written_as_utf8_without_a_byte_order_mark()
    {
        string path = temp.File("t.txt");
        Storage.WriteAllText(path, "é");
        // U+00E9 encodes to exactly these two bytes; a byte order mark would put EF BB BF in
        // front.
        Assert.Equal(new byte[] { 0xC3, 0xA9 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_pipe_in_the_place_of_a_file_being_written_is_replaced_rather_than_waited_on()
    {
        string path = temp.File("cache.json.tmp");
        HostileFiles.Pipe(path);

        // Opening the pipe to write would wait here for a reader that never comes.
        var write = new Thread(() => Storage.WriteAllText(path, "catalog", flushToDisk: true)) { IsBackground = true };
        write.Start();

        // The bounded join turns a blocked write into a failed assertion, and the background
        // thread cannot keep the test process alive.
        Assert.True(write.Join(TimeSpan.FromSeconds(10)), "the write waited on the pipe");
        Assert.Equal(FileKind.Regular, Storage.KindOf(path));
        Assert.Equal("catalog", Storage.ReadAllText(path));
    }

    [Fact]
    public void A_folder_is_flushed_to_the_disk_and_a_folder_that_is_not_there_is_an_error()
    {
        Storage.FlushFolder(temp.Path);

        var e = Assert.Throws<IOException>(() => Storage.FlushFolder(Path.Combine(temp.Path, "gone")));
        Assert.Contains("could not be opened to flush it", e.Message);
    }
}
