/*
 * Exercises the static SaveManager against real files in a private temporary folder and checks
 * what it loads, writes, logs and announces. A typical test puts text into the main file, its .bak
 * or its .tmp, reads SaveManager.Data, changes the record and calls Save, then looks at the files,
 * the captured log and the event recorders below. The first read of Data does the loading, so
 * files, a replaced Storage.FileSystem and InMemoryOnly have to be set up before it. Expected coin
 * amounts usually tell which source was loaded.
 */
using Zentrel.Engine;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Tests.Meta;

public sealed class SaveManagerTests : IDisposable
{
    /// <summary>
    /// A field initialiser runs before the constructor body, so the data folder already points at
    /// the sandbox when the events are hooked up and before any test can trigger a load.
    /// </summary>
    private readonly SaveSandbox box = new();
    /// <summary>
    /// The reasons passed to successful saves, in order. A failed save must leave no entry here.
    /// </summary>
    private readonly List<string> saved = new();
    /// <summary>
    /// Counts how often the whole record was swapped. The first load counts as one, so tests that
    /// check a later swap set this back to 0 after loading.
    /// </summary>
    private int replaced;

    public SaveManagerTests()
    {
        SaveManager.Saved += saved.Add;
        SaveManager.Replaced += () => replaced++;
    }

    public void Dispose() => box.Dispose();

    /// <summary>
    /// Good and Other differ in coins, and both differ from the 300 of a fresh record. A loaded
    /// balance of 111, 222 or 300 therefore names its source: main file, backup or neither.
    /// </summary>
    private const string Good = "{\"version\":1,\"coins\":111,\"drills\":2}";
    private const string Other = "{\"version\":1,\"coins\":222}";

    /// <summary>
    /// Loading must not create files by itself: the main file appears only with the first Save.
    /// That save finds no earlier main file, so there is nothing to turn into a backup, and the
    /// temporary file is gone once it has been moved into place.
    /// </summary>
    [Fact]
    public void A_first_start_gives_a_fresh_record_and_writes_nothing_until_the_first_save()
    {
        var d = SaveManager.Data;

        Assert.Equal((300, 1, 1, 0, 0), (d.coins, d.drills, d.version, d.currentLevelIndex, d.progressStep));
        Assert.Empty(d.slotUnlocks);
        Assert.Empty(d.extraHoles);
        Assert.Empty(d.grantedTransactions);
        Assert.Empty(d.pendingPurchases);
        Assert.Empty(d.pendingRedeems);
        Assert.False(d.HasProgress);
        Assert.Equal(1, replaced);
        Assert.Empty(box.Log.Entries);
        Assert.False(File.Exists(box.Main));

        Assert.True(SaveManager.Save("level_progress"));
        Assert.True(File.Exists(box.Main));
        Assert.False(File.Exists(box.Backup));
        Assert.False(File.Exists(box.Temp));
        Assert.Equal(new[] { "level_progress" }, saved);
    }

    /// <summary>
    /// Pins the exact text of the file, so renaming, reordering or adding a key in the record
    /// breaks this test. A renamed key would also lose its value in saves that players already
    /// have.
    /// </summary>
    [Fact]
    public void The_file_holds_every_key_compactly_in_record_order()
    {
        // A fixed wall clock makes updatedAtUnixMs predictable; without it the text comparison
        // could not be exact.
        using var host = new HeadlessHost(wallClockMs: 1_700_000_000_123);
        var d = SaveManager.Data;
        d.slotUnlocks.Add(new SlotUnlock { slotIndex = 3, startStep = -999999, untilStep = -999999 });
        d.extraHoles.Add(new LevelHoles { levelId = "L1", count = 2 });
        d.musicMuted = true;
        d.grantedTransactions.Add("tx-1");
        d.pendingPurchases.Add(new PendingPurchase
        {
            clientPurchaseId = "0123456789abcdef0123456789abcdef",
            accountId = "acc",
            productId = "coins_s",
            rewards = { new Reward(1, 500), new Reward(100, 2) },
            createdAtUnixMs = 5,
        });
        d.pendingRedeems.Add(new PendingRedeem { transactionKey = "k", accountId = "acc", rewardJson = "{\"coins\":5}", createdAtUnixMs = 6 });

        Assert.True(SaveManager.Save("purchase"));

        // The last two keys, accountId and levelStars, are not set above and show that defaults
        // are written too. rewardJson is JSON held inside a string, hence its doubly escaped
        // quotes.
        const string expected =
            "{\"version\":1,\"updatedAtUnixMs\":1700000000123,\"coins\":300,\"drills\":1,\"currentLevelIndex\":0," +
            "\"highestUnlockedLevelIndex\":0,\"progressStep\":0," +
            "\"slotUnlocks\":[{\"slotIndex\":3,\"startStep\":-999999,\"untilStep\":-999999}]," +
            "\"extraHoles\":[{\"levelId\":\"L1\",\"count\":2}],\"musicMuted\":true,\"grantedTransactions\":[\"tx-1\"]," +
            "\"pendingPurchases\":[{\"clientPurchaseId\":\"0123456789abcdef0123456789abcdef\",\"accountId\":\"acc\"," +
            "\"productId\":\"coins_s\",\"rewards\":[{\"itemId\":1,\"amount\":500},{\"itemId\":100,\"amount\":2}],\"createdAtUnixMs\":5}]," +
            "\"pendingRedeems\":[{\"transactionKey\":\"k\",\"accountId\":\"acc\",\"rewardJson\":\"{\\\"coins\\\":5}\",\"createdAtUnixMs\":6}],\"accountId\":\"\",\"levelStars\":[]}";
        Assert.Equal(expected, File.ReadAllText(box.Main));
        Assert.Equal(expected, SaveManager.ToJson());
        Assert.IsType<Dictionary<string, object?>>(MiniJson.Parse(expected));

        // An explicit Load drops the record in memory and reads the file again. NotSame proves
        // that the equal text afterwards comes from a new object built from disk and not from the
        // old one.
        SaveManager.Load();
        var back = SaveManager.Data;
        Assert.NotSame(d, back);
        Assert.Equal(expected, SaveManager.ToJson());
        Assert.Equal(new Reward(100, 2), back.pendingPurchases[0].rewards[1]);
    }

    /// <summary>
    /// A null text means that the file is not created. An empty main file falls back silently,
    /// while text that is not a JSON object is logged. In the row with Good and a garbage backup no
    /// warning is expected, because a readable main file leaves the backup unread.
    /// </summary>
    public static TheoryData<string?, string?, int, string?> Fallbacks => new()
    {
        // main, backup, coins loaded, warning
        { null, null, 300, null },
        { Good, Other, 111, null },
        { "", Other, 222, null },
        { "{\"coins\":", Other, 222, "[Save] parse failed: " },
        { "[1,2]", Other, 222, "[Save] parse failed: " },
        { "null", Other, 222, "[Save] parse failed: " },
        { "{\"coins\":\"many\"}", Other, 222, "[Save] parse failed: " },
        { "\0\0\0\0", Other, 222, "[Save] parse failed: " },
        { "{\"coins\":", "garbage", 300, "[Save] parse failed: " },
        { null, Other, 222, null },
        { Good, "garbage", 111, null },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void Load_falls_back_from_the_main_file_to_the_backup_to_a_fresh_record(string? main, string? backup, int coins, string? warning)
    {
        if (main is not null)
        {
            File.WriteAllText(box.Main, main);
        }
        if (backup is not null)
        {
            File.WriteAllText(box.Backup, backup);
        }
        // A leftover temporary file with its own balance: 999 is expected in no row, so loading it
        // would fail each of them.
        File.WriteAllText(box.Temp, "{\"coins\":999}");

        Assert.Equal(coins, SaveManager.Data.coins);

        // Without an expected warning the log must be completely empty, which also catches
        // messages of other levels.
        if (warning is null)
        {
            Assert.Empty(box.Log.Entries);
        }
        else
        {
            Assert.True(box.Log.Contains(warning, LogLevel.Warning));
        }
    }

    // A full record with 777 coins at level 4, whose fields the cases damage.
    private const string Full777 =
        "{\"version\":1,\"updatedAtUnixMs\":5,\"coins\":777,\"drills\":2,\"currentLevelIndex\":4,\"highestUnlockedLevelIndex\":4," +
        "\"progressStep\":4,\"slotUnlocks\":[],\"extraHoles\":[],\"musicMuted\":false,\"grantedTransactions\":[\"tx-1\"]," +
        "\"pendingPurchases\":[],\"pendingRedeems\":[]}";

    /// <summary>
    /// In the rows that expect 777 or 0 the main file is still used, with only the bad value
    /// dropped or adjusted: 777.5 becomes 777, and -1e10, which does not fit an int, ends at 0 and
    /// not at the fresh 300. The "four" row has a backup with 111 coins, yet 777 is expected, so
    /// one bad field does not send the load to the backup. Only the text that breaks off the JSON
    /// itself does.
    /// </summary>
    public static TheoryData<string, string?, int, string> UnreadableFiles => new()
    {
        // main file text, backup text, coins loaded, the warning; one bad field costs only that field
        { Full777.Replace("\"coins\":777", "\"coins\":-1e10"), null, 0, "Path: $.coins" },
        { Full777.Replace("\"coins\":777", "\"coins\":777.5"), null, 777, "Path: $.coins" },
        { Full777.Replace("\"progressStep\":4", "\"progressStep\":\"four\""), Good, 777, "Path: $.progressStep" },
        { Full777.Replace("\"tx-1\"", "\"\\ud800\""), null, 777, "[Save] parse failed: " },
        { "{broken", Good, 111, "[Save] parse failed: " },
    };

    /// <summary>
    /// Even a file that could be repaired is kept, since the repair loses what the damaged field
    /// said.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_file_that_does_not_read_as_written_is_kept_as_corrupt_and_never_saved_over(string main, string? backup, int coins, string warning)
    {
        File.WriteAllText(box.Main, main);
        if (backup is not null)
        {
            File.WriteAllText(box.Backup, backup);
        }

        // This read loads the record and moves the damaged file to .corrupt, which is why the log
        // can be checked before any save.
        Assert.Equal(coins, SaveManager.Data.coins);

        Assert.True(box.Log.Contains(warning, LogLevel.Warning));
        Assert.True(box.Log.Contains($"[Save] the unreadable {box.Main} is kept as {box.Main}.corrupt", LogLevel.Warning));
        Assert.False(box.Log.Contains("[Save] no readable save: starting from a fresh record", LogLevel.Warning));
        // Each save turns the previous main file into the backup. Starting from 777 the saves
        // write 787, 797 and 807, so the main file ends at 807 (+30) and the backup at 797 (+20).
        // Several saves also show that the rotation never reaches the .corrupt file.
        for (int i = 0; i < 3; i++)
        {
            SaveManager.Data.coins += 10;
            Assert.True(SaveManager.Save("coins"));
        }
        Assert.Equal(main, File.ReadAllText(box.Main + ".corrupt"));
        Assert.Equal(coins + 30, SaveManager.TryRead(box.Main)!.coins);
        Assert.Equal(coins + 20, SaveManager.TryRead(box.Backup)!.coins);
    }

    /// <summary>
    /// Main file and backup each get their own .corrupt file, so losing both still leaves both
    /// texts to look at. Only the latest damage is kept: "older damage" is overwritten.
    /// </summary>
    [Fact]
    public void With_both_files_unreadable_each_is_kept_and_a_newer_corrupt_file_replaces_an_older_one()
    {
        File.WriteAllText(box.Main + ".corrupt", "older damage");
        File.WriteAllText(box.Main, "{\"coins\":");
        File.WriteAllText(box.Backup, "[]");

        Assert.Equal(300, SaveManager.Data.coins);
        Assert.True(SaveManager.Save("coins"));
        // The second save is needed for a backup to exist. Both old files were moved aside, so the
        // first save only creates the main file, and the second turns that one into the backup.
        Assert.True(SaveManager.Save("coins"));

        Assert.Equal("{\"coins\":", File.ReadAllText(box.Main + ".corrupt"));
        Assert.Equal("[]", File.ReadAllText(box.Backup + ".corrupt"));
        Assert.Equal(300, SaveManager.TryRead(box.Backup)!.coins);
    }

    /// <summary>
    /// The size is checked before the content, so a damaged giant file cannot fill the memory at
    /// start.
    /// </summary>
    [Fact]
    public void A_huge_main_file_is_refused_by_its_size_without_being_read_and_the_backup_is_read()
    {
        // This is 1.2 times 1024 cubed, rounded up to a whole byte, which the message below shows
        // as 1.2 GB.
        HostileFiles.Sparse(box.Main, 1_288_490_189);
        File.WriteAllText(box.Backup, Other);
        var files = new FailingFileSystem();
        // Has to be in place before Data is read, as the load is what the recorded reads are
        // about.
        Storage.FileSystem = files;

        Assert.Equal(222, SaveManager.Data.coins);

        // Only the backup appears among the reads, so the main file was turned down without
        // opening it. It is still moved aside at full length, as the next checks show.
        Assert.Equal([box.Backup], files.Reads);
        Assert.True(box.Log.Contains($"[Save] read failed {box.Main}: it is 1.2 GB, more than the 8 MB a save can be", LogLevel.Warning));
        Assert.Equal(1_288_490_189, new FileInfo(box.Main + ".corrupt").Length);
        Assert.False(File.Exists(box.Main));
    }

    /// <summary>
    /// Both kinds occupy the path of the main file without being a file that can be read. The load
    /// has to find this out before opening, then go on to the backup as if the main file were
    /// damaged.
    /// </summary>
    [Theory]
    [InlineData("pipe", "it is not a regular file (a pipe, a device or a socket)")]
    [InlineData("folder", "it is a folder, not a file")]
    public void A_main_file_that_is_not_a_regular_file_is_never_opened_and_the_backup_is_read(string kind, string why)
    {
        if (kind == "pipe")
        {
            HostileFiles.Pipe(box.Main);
        }
        else
        {
            Directory.CreateDirectory(box.Main);
        }
        File.WriteAllText(box.Backup, Other);

        // Opening the pipe for reading would wait here for a writer that never comes.
        Assert.Equal(222, SaveManager.Data.coins);

        Assert.True(box.Log.Contains($"[Save] read failed {box.Main}: {why}", LogLevel.Warning));
        // Here no .corrupt file is made, unlike for a regular file that is damaged or too large.
        Assert.False(File.Exists(box.Main + ".corrupt"));
    }

    /// <summary>
    /// While the damaged file still sits at the main path, a save would destroy the only copy of
    /// it. Save therefore returns false and leaves the file alone, and the changed balance waits in
    /// memory.
    /// </summary>
    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_aside_is_not_saved_over_until_it_is()
    {
        File.WriteAllText(box.Main, "{broken");
        var files = new FailingFileSystem { FailMovesOf = box.Main };
        Storage.FileSystem = files;

        Assert.Equal(300, SaveManager.Data.coins);
        Assert.True(box.Log.Contains($"[Save] the unreadable {box.Main} could not be kept as {box.Main}.corrupt", LogLevel.Error));
        SaveManager.Data.coins = 5;

        Assert.False(SaveManager.Save("coins"));
        Assert.True(SaveManager.LastSaveFailed);
        Assert.Equal("{broken", File.ReadAllText(box.Main));

        // The next Save first tries the move again and then writes, so no reload is needed and the
        // 5 coins set earlier reach the disk.
        files.FailMovesOf = null;
        Assert.True(SaveManager.Save("coins"));
        Assert.False(SaveManager.LastSaveFailed);
        Assert.Equal("{broken", File.ReadAllText(box.Main + ".corrupt"));
        Assert.Equal(5, SaveManager.TryRead(box.Main)!.coins);
    }

    /// <summary>
    /// Repaired means that the main file was used with a field adjusted (12.5 coins load as 12),
    /// LostLatest that the backup stood in for it, and LostAll that neither could be read and a
    /// fresh record was made. A broken backup behind a good main file counts as Clean and gives the
    /// player no notice.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\":12.5,\"drills\":3}", Other, SaveLoadOutcome.Repaired, 12, SaveRepairNotice.TextRepaired)]
    [InlineData("{broken", Other, SaveLoadOutcome.LostLatest, 222, SaveRepairNotice.TextLostLatest)]
    [InlineData("{broken", "[]", SaveLoadOutcome.LostAll, 300, SaveRepairNotice.TextLostAll)]
    [InlineData(Good, "{broken", SaveLoadOutcome.Clean, 111, null)]
    public void The_load_tells_what_became_of_a_damaged_save(string main, string backup, SaveLoadOutcome outcome, int coins, string? notice)
    {
        File.WriteAllText(box.Main, main);
        File.WriteAllText(box.Backup, backup);

        Assert.Equal(coins, SaveManager.Data.coins);

        Assert.Equal(outcome, SaveManager.LoadOutcome);
        Assert.Equal(notice, SaveRepairNotice.Text);
        // Only a repair names fields. When a whole file is lost the list stays empty, as it does
        // for a clean load.
        Assert.Equal(outcome == SaveLoadOutcome.Repaired ? ["coins"] : [], SaveManager.Repaired);
        Assert.Equal(outcome != SaveLoadOutcome.Clean, File.Exists(box.Main + ".corrupt"));
    }

    /// <summary>
    /// Pins the order of the disk steps: write and flush the temporary file, swap it in, then flush
    /// the folder. Swapping before the data is flushed could leave a main file without its content
    /// after a power cut.
    /// </summary>
    [Fact]
    public void A_save_counts_only_once_its_folder_is_on_the_disk_after_the_swap()
    {
        var files = new FailingFileSystem();
        Storage.FileSystem = files;
        SaveManager.Data.coins = 7;

        // The first save has no main file to replace and so uses a plain move; the second uses a
        // replace, which also makes the backup.
        Assert.True(SaveManager.Save("first"));
        Assert.True(SaveManager.Save("second"));
        Assert.Equal(
            new[]
            {
                "write zentrel_save.json.tmp flushed", "move zentrel_save.json.tmp zentrel_save.json", "flush folder",
                "write zentrel_save.json.tmp flushed", "replace zentrel_save.json.tmp zentrel_save.json", "flush folder",
            },
            files.Changes);

        // Until the folder is flushed the swap may not survive a power cut: the save has not happened yet.
        files.FailFolderFlushes = true;
        Assert.False(SaveManager.Save("third"));
        Assert.True(SaveManager.LastSaveFailed);
        // Saved is raised only after the folder flush, so "third" is missing although its swap had
        // already been done.
        Assert.Equal(new[] { "first", "second" }, saved);
    }

    /// <summary>
    /// A read error is treated like damage: it is logged with the message of the exception and the
    /// load goes on to the backup, whose 222 coins show up although the main file holds valid text.
    /// </summary>
    [Fact]
    public void An_unreadable_main_file_is_logged_and_the_backup_is_read()
    {
        File.WriteAllText(box.Main, Good);
        File.WriteAllText(box.Backup, Other);
        Storage.FileSystem = new FailingFileSystem { FailReadsOf = box.Main };

        Assert.Equal(222, SaveManager.Data.coins);
        Assert.True(box.Log.Contains("[Save] read failed " + box.Main + ": disk on fire", LogLevel.Warning));
    }

    /// <summary>
    /// Migration makes any parsed record usable without null checks: missing or null lists become
    /// empty, null entries are removed, negative counters rise to 0 and version 7 is set to 1.
    /// Unknown keys such as futureField do not stop the load.
    /// </summary>
    [Fact]
    public void Migration_repairs_missing_lists_negative_counters_and_the_version()
    {
        File.WriteAllText(box.Main,
            "{\"version\":7,\"coins\":-5,\"drills\":-1,\"currentLevelIndex\":-2,\"highestUnlockedLevelIndex\":-3,\"progressStep\":-4," +
            "\"slotUnlocks\":null,\"extraHoles\":[null,{\"levelId\":\"L\",\"count\":1}],\"pendingPurchases\":[null,{\"productId\":\"p\",\"rewards\":null}]," +
            "\"futureField\":{\"x\":[1,2]}}");

        var d = SaveManager.Data;

        Assert.Equal((1, 0, 0, 0, 0, 0), (d.version, d.coins, d.drills, d.currentLevelIndex, d.highestUnlockedLevelIndex, d.progressStep));
        Assert.Empty(d.slotUnlocks);
        Assert.Empty(d.grantedTransactions);
        Assert.Empty(d.pendingRedeems);
        Assert.Equal("L", Assert.Single(d.extraHoles).levelId);
        Assert.Empty(Assert.Single(d.pendingPurchases).rewards);
    }

    /// <summary>
    /// Keys that are absent keep the starting values of a new record (300 coins, 1 drill) and do
    /// not become 0.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":0}")]
    [InlineData("{}")]
    public void An_older_record_with_missing_keys_loads_with_defaults_and_version_1(string json)
    {
        var d = SaveManager.FromJson(json)!;
        Assert.Equal((1, 300, 1), (d.version, d.coins, d.drills));
        Assert.Empty(d.pendingPurchases);
    }

    [Fact]
    public void From_json_gives_none_for_empty_text_silently_and_for_garbage_with_a_warning()
    {
        Assert.Null(SaveManager.FromJson(null));
        Assert.Null(SaveManager.FromJson(""));
        // Checked before the garbage text is parsed, because that call adds the warning expected
        // below.
        Assert.Empty(box.Log.Entries);
        Assert.Null(SaveManager.FromJson("{\"coins\":1"));
        Assert.True(box.Log.Contains("[Save] parse failed: ", LogLevel.Warning));
    }

    /// <summary>
    /// Loading keeps all 501 keys, and the limit is applied by Save, to the record in memory as
    /// well as to the file. The oldest key, tx-0, is dropped, leaving tx-1 to tx-500. The newest
    /// must survive, as they guard against granting a recent purchase twice.
    /// </summary>
    [Fact]
    public void With_501_granted_keys_the_next_save_keeps_the_newest_500_in_order()
    {
        var keys = Enumerable.Range(0, 501).Select(k => "tx-" + k).ToList();
        File.WriteAllText(box.Main, "{\"grantedTransactions\":[" + string.Join(",", keys.Select(k => "\"" + k + "\"")) + "]}");

        Assert.Equal(501, SaveManager.Data.grantedTransactions.Count);
        Assert.True(SaveManager.Save("purchase"));

        Assert.Equal(keys.Skip(1), SaveManager.Data.grantedTransactions);
        Assert.Equal(keys.Skip(1), SaveManager.TryRead(box.Main)!.grantedTransactions);
    }

    /// <summary>
    /// Keys are compared with case, a repeated key is stored once, and null or empty keys are
    /// ignored and never count as granted.
    /// </summary>
    [Fact]
    public void Transaction_keys_are_exact_and_marked_once()
    {
        SaveManager.MarkTransactionGranted("abc");
        SaveManager.MarkTransactionGranted("abc");
        SaveManager.MarkTransactionGranted("");
        SaveManager.MarkTransactionGranted(null);

        Assert.Equal(new[] { "abc" }, SaveManager.Data.grantedTransactions);
        Assert.True(SaveManager.IsTransactionGranted("abc"));
        Assert.False(SaveManager.IsTransactionGranted("ABC"));
        Assert.False(SaveManager.IsTransactionGranted(""));
        Assert.False(SaveManager.IsTransactionGranted(null));
        // Marking changes only the record in memory. The caller has to save afterwards, or the
        // mark is lost with the process.
        Assert.False(File.Exists(box.Main));
    }

    [Theory]
    [InlineData("folder")]   // the data folder cannot hold files
    [InlineData("main")]     // the save file, its temporary file or its backup is a folder
    [InlineData("tmp")]
    [InlineData("bak")]
    public void A_failed_write_is_told_keeps_the_change_in_memory_and_a_later_save_writes_it(string blocked)
    {
        File.WriteAllText(box.Main, Good);
        // Loads the record while the files are still intact; the path is blocked only afterwards,
        // so the failures below come from writing alone.
        SaveManager.Data.coins = 77;
        var failures = new List<string>();
        SaveManager.SaveFailed += failures.Add;
        // Null stands for blocking the whole data folder; otherwise only this one path is blocked.
        string? folder = blocked switch { "main" => box.Main, "tmp" => box.Temp, "bak" => box.Backup, _ => null };
        if (folder is null)
        {
            box.Block();
        }
        else
        {
            // File.Delete does nothing if the file does not exist, as with the temporary file and
            // the backup here. The folder then put at that path cannot be written or replaced as a
            // file.
            File.Delete(folder);
            Directory.CreateDirectory(folder);
        }

        // Saving twice shows that SaveFailed is raised for each failed attempt and not just for
        // the first.
        Assert.False(SaveManager.Save("coins"));
        Assert.False(SaveManager.Save("coins"));

        Assert.True(box.Log.Contains("[Save] write failed: ", LogLevel.Error));
        Assert.Equal(2, failures.Count);
        Assert.True(SaveManager.LastSaveFailed);
        Assert.Empty(saved);
        Assert.Equal(77, SaveManager.Data.coins);

        if (folder is null)
        {
            box.Unblock();
        }
        else
        {
            Directory.Delete(folder);
        }
        Assert.True(SaveManager.Save("coins"));
        Assert.False(SaveManager.LastSaveFailed);
        Assert.Equal(77, SaveManager.TryRead(box.Main)!.coins);
    }

    /// <summary>
    /// Save does not load by itself: without a record it returns false, so an early call cannot
    /// write an empty record over a good file.
    /// </summary>
    [Fact]
    public void Save_stamps_the_wall_time_and_needs_a_loaded_record()
    {
        Assert.False(SaveManager.Save("x"));
        Assert.False(SaveManager.IsLoaded);

        using var host = new HeadlessHost(wallClockMs: 42_000);
        _ = SaveManager.Data;
        // The clock moves between load and save, so 43,000 shows that the stamp is taken when
        // saving.
        host.Clock.UtcNowMs = 43_000;
        Assert.True(SaveManager.Save("x"));
        Assert.Equal(43_000, SaveManager.Data.updatedAtUnixMs);
    }

    /// <summary>
    /// A reset clears the game progress but must not forget purchases: losing the granted keys
    /// could grant one again, and losing the pending entries could leave a paid one undelivered.
    /// </summary>
    [Fact]
    public void Reset_local_keeps_purchase_bookkeeping_and_the_music_switch()
    {
        var d = SaveManager.Data;
        d.coins = 5;
        d.drills = 9;
        d.currentLevelIndex = 4;
        d.highestUnlockedLevelIndex = 6;
        d.progressStep = 12;
        d.slotUnlocks.Add(new SlotUnlock { slotIndex = 1 });
        d.extraHoles.Add(new LevelHoles { levelId = "L", count = 1 });
        d.musicMuted = true;
        d.grantedTransactions.Add("tx");
        d.pendingPurchases.Add(new PendingPurchase { productId = "p" });
        d.pendingRedeems.Add(new PendingRedeem { transactionKey = "r" });
        // Keeps the list objects themselves, so the Same checks below can tell a list handed over
        // from a copy with equal content.
        var (granted, purchases, redeems) = (d.grantedTransactions, d.pendingPurchases, d.pendingRedeems);
        replaced = 0;

        SaveManager.ResetLocal("logout_reset");

        var n = SaveManager.Data;
        Assert.NotSame(d, n);
        Assert.Equal((300, 1, 0, 0, 0), (n.coins, n.drills, n.currentLevelIndex, n.highestUnlockedLevelIndex, n.progressStep));
        Assert.Empty(n.slotUnlocks);
        Assert.Empty(n.extraHoles);
        Assert.True(n.musicMuted);
        Assert.Same(granted, n.grantedTransactions);
        Assert.Same(purchases, n.pendingPurchases);
        Assert.Same(redeems, n.pendingRedeems);
        Assert.Equal(new[] { "logout_reset" }, saved);
        Assert.Equal(1, replaced);
        // Reads the file back, since the reset has to save at once and not wait for the next Save.
        var onDisk = SaveManager.TryRead(box.Main)!;
        Assert.Equal(("tx", "p", "r", 300), (onDisk.grantedTransactions[0], onDisk.pendingPurchases[0].productId, onDisk.pendingRedeems[0].transactionKey, onDisk.coins));
    }

    [Fact]
    public void Replace_all_without_write_announces_but_touches_no_file()
    {
        _ = SaveManager.Data;
        replaced = 0;
        // Deliberately invalid values: ReplaceAll repairs the record it is given in place, to 0
        // coins and an empty list. That same object becomes the live record, so later changes by
        // the caller would change the save.
        var next = new SaveData { coins = -1, grantedTransactions = null! };

        SaveManager.ReplaceAll(next, "cloud_apply", write: false);

        Assert.Same(next, SaveManager.Data);
        Assert.Equal(0, next.coins);
        Assert.NotNull(next.grantedTransactions);
        Assert.Equal(1, replaced);
        Assert.Empty(saved);
        Assert.False(File.Exists(box.Main));

        SaveManager.ReplaceAll(new SaveData { coins = 10 }, "cloud_apply", write: true);
        Assert.Equal(new[] { "cloud_apply" }, saved);
        Assert.Equal(10, SaveManager.TryRead(box.Main)!.coins);
    }

    /// <summary>
    /// Save still returns true and raises Saved in this mode, so code waiting for a save behaves as
    /// usual. The fresh 300 coins instead of 111 show that the existing file is not even read.
    /// </summary>
    [Fact]
    public void In_memory_only_reads_and_writes_no_file()
    {
        File.WriteAllText(box.Main, Good);
        SaveManager.InMemoryOnly = true;

        Assert.Equal(300, SaveManager.Data.coins);
        SaveManager.Data.coins = 1;
        Assert.True(SaveManager.Save("coins"));

        Assert.Equal(new[] { "coins" }, saved);
        Assert.Equal(Good, File.ReadAllText(box.Main));
        Assert.False(File.Exists(box.Temp));
    }

    /// <summary>
    /// Progress is any difference from a fresh record in step, level, coins or drills, in either
    /// direction: 299 coins count as much as 301 would.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 300, 1, false)]
    [InlineData(1, 0, 300, 1, true)]
    [InlineData(0, 1, 300, 1, true)]
    [InlineData(0, 0, 299, 1, true)]
    [InlineData(0, 0, 300, 0, true)]
    public void Has_progress_counts_steps_levels_and_balances(int step, int level, int coins, int drills, bool expected)
    {
        // The highest unlocked level, the music switch and the extra holes are set in every row,
        // and the first row still expects false, so none of them counts as progress.
        var d = new SaveData { progressStep = step, currentLevelIndex = level, coins = coins, drills = drills, highestUnlockedLevelIndex = 9, musicMuted = true };
        d.extraHoles.Add(new LevelHoles());
        Assert.Equal(expected, d.HasProgress);
        // A single pending redeem is enough, even in the first row where everything else is as at
        // the start.
        d.pendingRedeems.Add(new PendingRedeem());
        Assert.True(d.HasProgress);
    }
}
