/*
 * Checks how AccountSaves.Claim hands the device's save record to an account. The main file holds
 * the record of the current owner, and the records of other accounts lie in files of their own at
 * AccountSaves.PathFor. A test puts a record in place, claims it for "ana" or "ben", and then
 * looks at both SaveManager.Data and the files. SaveManager.Load between claims reads the main
 * file again, as a new process would, so that what follows rests on the disk and not on memory.
 */
using Zentrel.Engine;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Tests.Meta;

public sealed class AccountSavesTests : IDisposable
{
    private readonly SaveSandbox box = new();

    public void Dispose() => box.Dispose();

    /// <summary>
    /// The pending purchase carries the owner's name in its id, so a purchase that ends up in
    /// another account's record can be recognised.
    /// </summary>
    private static SaveData Played(string owner, int coins, int level, params string[] keys)
    {
        var d = new SaveData { accountId = owner, coins = coins, currentLevelIndex = level, highestUnlockedLevelIndex = level };
        d.grantedTransactions.AddRange(keys);
        d.pendingPurchases.Add(new PendingPurchase { clientPurchaseId = "p-" + owner, accountId = owner, productId = "pack" });
        return d;
    }

    [Fact]
    public void A_record_without_an_owner_goes_to_the_first_account_and_an_owned_one_stays_with_it()
    {
        // The record names no accountId and is on disk before the first claim, which therefore has
        // to adopt it.
        File.WriteAllText(box.Main, "{\"version\":1,\"coins\":1234,\"currentLevelIndex\":7}");

        Assert.True(AccountSaves.Claim("ana", out bool switched));
        // Taking over a record without an owner is not a switch: the coins and level stay, and
        // only the owner is filled in and saved.
        Assert.False(switched);
        Assert.Equal(("ana", 1234, 7), (SaveManager.Data.accountId, SaveManager.Data.coins, SaveManager.Data.currentLevelIndex));
        Assert.Contains("\"accountId\":\"ana\"", File.ReadAllText(box.Main));

        SaveManager.Load();
        Assert.True(AccountSaves.Claim("ana", out switched));
        Assert.False(switched);
        Assert.Equal(1234, SaveManager.Data.coins);
        // The current owner's record lives in the main file, so no file of her own is made.
        Assert.False(File.Exists(AccountSaves.PathFor("ana")));
    }

    [Fact]
    public void Another_account_gets_its_own_record_and_switching_back_brings_the_first_one_back_whole()
    {
        SaveManager.ReplaceAll(Played("ana", 950, 4, "tx-ana"), "test", write: true);

        Assert.True(AccountSaves.Claim("ben", out bool switched));
        Assert.True(switched);
        var ben = SaveManager.Data;
        // The new account begins with the starting 300 coins at level 0.
        Assert.Equal(("ben", 300, 0), (ben.accountId, ben.coins, ben.currentLevelIndex));
        Assert.Empty(ben.grantedTransactions);
        Assert.Empty(ben.pendingPurchases);
        // On disk too: the next process starts as ben, with nothing of ana's in the main file.
        Assert.DoesNotContain("ana", File.ReadAllText(box.Main));

        ben.coins = 420;
        ben.grantedTransactions.Add("tx-ben");
        SaveManager.Save("purchase");

        // Reads ben's record back from disk, so the next claim has to put aside what was really
        // saved.
        SaveManager.Load();
        Assert.True(AccountSaves.Claim("ana", out switched));
        Assert.True(switched);
        var ana = SaveManager.Data;
        Assert.Equal(("ana", 950, 4), (ana.accountId, ana.coins, ana.currentLevelIndex));
        Assert.Equal(new[] { "tx-ana" }, ana.grantedTransactions);
        Assert.Equal(new[] { "p-ana" }, ana.pendingPurchases.Select(p => p.clientPurchaseId));

        // The way back is checked too: ben's 420 coins were kept when ana returned.
        Assert.True(AccountSaves.Claim("ben", out _));
        Assert.Equal(420, SaveManager.Data.coins);
        Assert.Equal(new[] { "tx-ben" }, SaveManager.Data.grantedTransactions);
    }

    [Fact]
    public void A_new_account_keeps_the_device_music_switch_and_nothing_else()
    {
        var ana = Played("ana", 800, 2, "k");
        ana.musicMuted = true;
        // Holes belong to the account's progress, unlike the music switch, and must not reach ben.
        ana.extraHoles.Add(new LevelHoles { levelId = "L", count = 1 });
        SaveManager.ReplaceAll(ana, "test", write: true);

        Assert.True(AccountSaves.Claim("ben", out _));

        var ben = SaveManager.Data;
        Assert.True(ben.musicMuted);
        Assert.Empty(ben.extraHoles);
        Assert.False(ben.HasProgress);
    }

    [Fact]
    public void When_the_other_record_cannot_be_kept_nothing_changes_and_the_claim_fails()
    {
        SaveManager.ReplaceAll(Played("ana", 950, 4, "tx-ana"), "test", write: true);
        string before = File.ReadAllText(box.Main);
        // A record is put aside by writing a .tmp file and moving it into place; failing that move
        // stands for a disk that cannot keep ana's record.
        Storage.FileSystem = new FailingFileSystem { FailMovesOf = AccountSaves.PathFor("ana") + ".tmp" };

        // Claiming ben without a kept copy would lose ana's progress, so the claim must leave both
        // memory and the main file as they were.
        Assert.False(AccountSaves.Claim("ben", out bool switched));

        Assert.False(switched);
        Assert.Equal(("ana", 950), (SaveManager.Data.accountId, SaveManager.Data.coins));
        Assert.Equal(before, File.ReadAllText(box.Main));
        Assert.Contains(box.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("could not be put aside", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_kept_record_is_set_aside_and_the_account_starts_fresh()
    {
        SaveManager.ReplaceAll(Played("ana", 950, 4), "test", write: true);
        string benFile = AccountSaves.PathFor("ben");
        File.WriteAllText(benFile, "{not json");

        Assert.True(AccountSaves.Claim("ben", out _));

        Assert.Equal(300, SaveManager.Data.coins);
        // The unreadable text is kept under another name, and the account's own path is free again
        // for a later record.
        Assert.Equal("{not json", File.ReadAllText(benFile + ".corrupt"));
        Assert.False(File.Exists(benFile));
    }

    [Fact]
    public void An_older_copy_of_an_account_never_replaces_its_newer_kept_record()
    {
        // ana's latest went aside; then the main file was lost and its backup, an older ana, came back.
        var latest = Played("ana", 2000, 9);
        latest.updatedAtUnixMs = 2_000;
        File.WriteAllBytes(AccountSaves.PathFor("ana"), System.Text.Encoding.UTF8.GetBytes(RecordJson(latest)));
        var old = Played("ana", 500, 1);
        old.updatedAtUnixMs = 1_000;
        // With write: false the older record is only in memory, while the newer one waits in ana's
        // own file.
        SaveManager.ReplaceAll(old, "test", write: false);

        // This claim puts ana's copy aside. Its time of 1,000 is older than the kept 2,000, so the
        // file must stay, and the next claim brings back 2000 coins and level 9.
        Assert.True(AccountSaves.Claim("ben", out _));
        Assert.True(AccountSaves.Claim("ana", out _));

        Assert.Equal((2000, 9), (SaveManager.Data.coins, SaveManager.Data.currentLevelIndex));
    }

    /// <summary>
    /// ToJson writes out only the current record, so d is swapped in for the call and the former
    /// record put back; neither swap writes to disk.
    /// </summary>
    private static string RecordJson(SaveData d)
    {
        var keep = SaveManager.Data;
        SaveManager.ReplaceAll(d, "json", write: false);
        string json = SaveManager.ToJson();
        SaveManager.ReplaceAll(keep, "json", write: false);
        return json;
    }
}
