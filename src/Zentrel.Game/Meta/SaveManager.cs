using Zentrel.Engine;

namespace Zentrel.Game.Meta;

/// <summary>
/// Owns the one <see cref="SaveData"/> record of the process and its file, "zentrel_save.json" in the persistent
/// data folder. A save writes a temporary file, flushes it to disk and swaps it in, keeping the previous file as
/// a backup; a load falls back from the main file to the backup and then to a fresh record. A file that is there
/// but cannot be read is never overwritten: it is moved aside as "….corrupt" before anything else happens, so a
/// player's record survives whatever broke it. Only regular files of at most <see cref="MaxFileBytes"/> are read.
/// Main thread only.
/// </summary>
public static class SaveManager
{
    public const string FileName = "zentrel_save.json";
    public const int MaxTransactionKeys = 500;

    /// <summary>
    /// Largest save file read. A full record (500 transaction keys, a few pending purchases, holes for every level)
    /// is a few tens of kilobytes; anything near this size is damage, and reading it whole could take the memory.
    /// </summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    private static SaveData? data;

    // Unreadable files the load could not yet move aside; nothing is written over them until they are.
    private static readonly List<(string From, string To)> pendingAside = new();

    // Members of the loaded record that the file held but that could not be read (they have their fresh values).
    private static readonly List<string> repaired = new();

    /// <summary>Raised with the reason after every successful <see cref="Save"/>.</summary>
    public static event Action<string>? Saved;

    /// <summary>Raised after <see cref="Load"/> and <see cref="ReplaceAll"/> exchanged the whole record.</summary>
    public static event Action? Replaced;

    /// <summary>Raised with the error's message after every <see cref="Save"/> that could not write the file.</summary>
    public static event Action<string>? SaveFailed;

    /// <summary>When on, no file is read or written.</summary>
    public static bool InMemoryOnly { get; set; }

    /// <summary>
    /// True while the last save attempt failed: the record in memory holds changes the file does not. The next
    /// save that gets through clears it.
    /// </summary>
    public static bool LastSaveFailed { get; private set; }

    public static string PathMain => Storage.PathOf(FileName);

    public static string PathTemp => PathMain + ".tmp";

    public static string PathBackup => PathMain + ".bak";

    /// <summary>Where an unreadable main file is kept (the newest one).</summary>
    public static string PathCorrupt => PathMain + ".corrupt";

    /// <summary>Where an unreadable backup is kept when the main file could not be read either.</summary>
    public static string PathBackupCorrupt => PathBackup + ".corrupt";

    /// <summary>
    /// The members of the loaded record the file held but that did not read: each has the value a new record has (a
    /// number out of range is brought into it, a list keeps its entries that read). Empty after a clean load.
    /// </summary>
    public static IReadOnlyList<string> Repaired => repaired;

    /// <summary>What the last load found of the files: read cleanly, repaired, or lost (an earlier or a fresh record in their place).</summary>
    public static SaveLoadOutcome LoadOutcome { get; private set; }

    /// <summary>The record; the first read loads it.</summary>
    public static SaveData Data
    {
        get
        {
            if (data is null)
            {
                Load();
            }
            return data!;
        }
    }

    /// <summary>Whether a record has been loaded.</summary>
    internal static bool IsLoaded => data is not null;

    public static void Load()
    {
        SaveData? loaded = null;
        repaired.Clear();
        LoadOutcome = SaveLoadOutcome.Clean;
        if (!InMemoryOnly)
        {
            bool backupLost = false;
            loaded = ReadOrSetAside(PathMain, PathCorrupt, out bool mainLost) ?? ReadOrSetAside(PathBackup, PathBackupCorrupt, out backupLost);
            if (mainLost || backupLost)
            {
                LoadOutcome = loaded is null ? SaveLoadOutcome.LostAll : SaveLoadOutcome.LostLatest;
            }
            if (loaded is null && (mainLost || backupLost))
            {
                Log.Warning("[Save] no readable save: starting from a fresh record");
            }
        }
        if (repaired.Count > 0 && LoadOutcome == SaveLoadOutcome.Clean)
        {
            LoadOutcome = SaveLoadOutcome.Repaired;
        }
        loaded ??= new SaveData();
        data = loaded;
        Migrate(loaded);
        Replaced?.Invoke();
        if (repaired.Count > 0)
        {
            // The damaged file has gone aside: until this is written the older backup would be read next time.
            Save("save_repaired");
        }
    }

    /// <summary>Stamps, trims and writes the record; false (logged) when it could not be written.</summary>
    public static bool Save(string reason)
    {
        var d = data;
        if (d is null)
        {
            return false;
        }
        d.updatedAtUnixMs = Time.WallClockMs;
        var keys = d.grantedTransactions;
        if (keys is not null && keys.Count > MaxTransactionKeys)
        {
            keys.RemoveRange(0, keys.Count - MaxTransactionKeys);
        }
        if (InMemoryOnly)
        {
            Saved?.Invoke(reason);
            return true;
        }
        try
        {
            SetAsidePending();
            var bytes = RecordSerializer.SerializeToUtf8Bytes(d, SaveJson.Default.SaveData);
            // The temporary file must be on the disk before it takes the main file's place, or a power cut
            // right after the swap leaves an empty main file.
            Storage.WriteAllBytes(PathTemp, bytes, flushToDisk: true);
            if (Storage.Exists(PathMain))
            {
                Storage.Replace(PathTemp, PathMain, PathBackup);
            }
            else
            {
                Storage.Rename(PathTemp, PathMain);
            }
            // The swap is a change to the folder: until the folder is on the disk too, a power cut can bring back
            // the old file. Only then does the save count, so a grant is never later on disk than what follows it.
            Storage.FlushFolder(Path.GetDirectoryName(PathMain)!);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("[Save] write failed: " + e.Message);
            LastSaveFailed = true;
            SaveFailed?.Invoke(e.Message);
            return false;
        }
        LastSaveFailed = false;
        Saved?.Invoke(reason);
        return true;
    }

    /// <summary>Makes <paramref name="next"/> the record (migrated), saving it when <paramref name="write"/> is set.</summary>
    public static void ReplaceAll(SaveData next, string reason, bool write)
    {
        ArgumentNullException.ThrowIfNull(next);
        Migrate(next);
        data = next;
        if (write)
        {
            Save(reason);
        }
        Replaced?.Invoke();
    }

    /// <summary>A fresh record that keeps the purchase and gift-code bookkeeping and the music switch.</summary>
    public static void ResetLocal(string reason)
    {
        var current = Data;
        var fresh = new SaveData
        {
            pendingPurchases = current.pendingPurchases,
            pendingRedeems = current.pendingRedeems,
            grantedTransactions = current.grantedTransactions,
            musicMuted = current.musicMuted,
            // The bookkeeping kept is this account's, so the fresh record stays this account's too.
            accountId = current.accountId,
        };
        ReplaceAll(fresh, reason, write: true);
    }

    /// <summary>The JSON text of the record, as <see cref="Save"/> writes it.</summary>
    public static string ToJson() => RecordSerializer.Serialize(Data, SaveJson.Default.SaveData);

    /// <summary>A migrated record read from JSON, or null for missing or unreadable text (logged).</summary>
    public static SaveData? FromJson(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }
        try
        {
            var d = RecordSerializer.Deserialize(json, SaveJson.Default.SaveData);
            Migrate(d);
            return d;
        }
        catch (FormatException e)
        {
            Log.Warning("[Save] parse failed: " + e.Message);
            return null;
        }
    }

    public static bool IsTransactionGranted(string? key) =>
        !string.IsNullOrEmpty(key) && Data.grantedTransactions.Contains(key);

    /// <summary>Records the key; the caller saves it in the same write as the grant.</summary>
    public static void MarkTransactionGranted(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }
        var keys = Data.grantedTransactions;
        if (!keys.Contains(key))
        {
            keys.Add(key);
        }
    }

    /// <summary>The record in one file, or null when it is missing (silently) or unreadable (logged).</summary>
    public static SaveData? TryRead(string path) => Read(path, out var d, out _) is ReadOutcome.Read or ReadOutcome.Repaired ? d : null;

    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private enum ReadOutcome
    {
        /// <summary>No file, or an empty one: nothing is lost by writing there.</summary>
        Missing,

        /// <summary>A record came out.</summary>
        Read,

        /// <summary>A record came out of a damaged file (see <see cref="Repaired"/>): the file must be kept.</summary>
        Repaired,

        /// <summary>A regular file that holds something no record came out of: it must be kept.</summary>
        Unreadable,

        /// <summary>A folder, a pipe or a device where the file should be: left alone, never opened.</summary>
        NotAFile,
    }

    private static ReadOutcome Read(string path, out SaveData? record, out List<string>? damaged)
    {
        record = null;
        damaged = null;
        byte[] bytes;
        try
        {
            switch (Storage.KindOf(path))
            {
                case FileKind.Missing:
                    return ReadOutcome.Missing;
                case FileKind.Directory:
                    Log.Warning("[Save] read failed " + path + ": it is a folder, not a file");
                    return ReadOutcome.NotAFile;
                case FileKind.Other:
                    Log.Warning("[Save] read failed " + path + ": it is not a regular file (a pipe, a device or a socket)");
                    return ReadOutcome.NotAFile;
            }
            long length = Storage.LengthOf(path);
            if (length > MaxFileBytes)
            {
                Log.Warning("[Save] read failed " + path + ": it is " + FileProbe.Size(length) + ", more than the "
                    + FileProbe.Size(MaxFileBytes) + " a save can be");
                return ReadOutcome.Unreadable;
            }
            bytes = Storage.ReadAllBytes(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[Save] read failed " + path + ": " + e.Message);
            return ReadOutcome.Unreadable;
        }
        var utf8 = bytes.AsSpan();
        if (utf8.StartsWith(ByteOrderMark))
        {
            utf8 = utf8[ByteOrderMark.Length..];
        }
        if (utf8.IsEmpty)
        {
            return ReadOutcome.Missing;
        }
        // A name with a broken byte reads as some other name and its value would be dropped without a word.
        string? fault = System.Text.Unicode.Utf8.IsValid(utf8) ? null : "the file is not valid UTF-8";
        if (fault is null)
        {
            try
            {
                record = RecordSerializer.Deserialize(utf8, SaveJson.Default.SaveData);
                Migrate(record);
                return ReadOutcome.Read;
            }
            catch (FormatException e)
            {
                fault = e.Message;
            }
        }
        Log.Warning("[Save] parse failed: " + fault);
        damaged = new List<string>();
        record = RecordSalvage.Read(utf8, SaveJson.Default.SaveData, damaged);
        if (record is null)
        {
            return ReadOutcome.Unreadable;
        }
        if (damaged.Count == 0)
        {
            damaged.Add(RecordSalvage.UnreadableName);
        }
        Migrate(record);
        damaged = damaged.Distinct(StringComparer.Ordinal).ToList();
        Log.Warning("[Save] " + path + " is damaged: kept what reads, reset " + string.Join(", ", damaged));
        return ReadOutcome.Repaired;
    }

    /// <summary>The record in <paramref name="path"/>; a file that is there but unreadable is first moved to <paramref name="aside"/>.</summary>
    private static SaveData? ReadOrSetAside(string path, string aside, out bool unreadable)
    {
        var outcome = Read(path, out var record, out var damaged);
        unreadable = outcome == ReadOutcome.Unreadable;
        if (damaged is not null && record is not null)
        {
            repaired.AddRange(damaged);
        }
        if (unreadable || outcome == ReadOutcome.Repaired)
        {
            pendingAside.Add((path, aside));
            try
            {
                SetAsidePending();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Saves refuse to write until it has been moved (see Save).
                Log.Error("[Save] the unreadable " + path + " could not be kept as " + aside + ": " + e.Message
                    + "; nothing is saved over it until it can be");
            }
        }
        return record;
    }

    // Moves every unreadable file still waiting to its ".corrupt" place (replacing an older one there); raises
    // when one cannot be moved, so no save goes over it.
    private static void SetAsidePending()
    {
        while (pendingAside.Count > 0)
        {
            var (from, to) = pendingAside[0];
            if (Storage.KindOf(from) == FileKind.Regular)
            {
                try
                {
                    Storage.Rename(from, to);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    throw new IOException("the unreadable " + from + " could not be kept as " + to + ": " + e.Message, e);
                }
                Log.Warning("[Save] the unreadable " + from + " is kept as " + to);
            }
            pendingAside.RemoveAt(0);
        }
    }

    /// <summary>Repairs a record in place: missing lists, negative counters, the version.</summary>
    public static void Migrate(SaveData d)
    {
        ArgumentNullException.ThrowIfNull(d);
        d.grantedTransactions ??= new List<string>();
        d.pendingPurchases ??= new List<PendingPurchase>();
        d.pendingRedeems ??= new List<PendingRedeem>();
        d.slotUnlocks ??= new List<SlotUnlock>();
        d.extraHoles ??= new List<LevelHoles>();
        d.accountId ??= "";
        d.levelStars ??= new List<int>();
        for (int i = 0; i < d.levelStars.Count; i++)
        {
            d.levelStars[i] = Math.Clamp(d.levelStars[i], 0, 3);
        }
        // A damaged or hand-edited file may hold null entries; every reader of these lists expects records.
        d.grantedTransactions.RemoveAll(string.IsNullOrEmpty);
        d.pendingPurchases.RemoveAll(p => p is null);
        d.pendingRedeems.RemoveAll(p => p is null);
        d.slotUnlocks.RemoveAll(s => s is null);
        d.extraHoles.RemoveAll(h => h is null);
        foreach (var p in d.pendingPurchases)
        {
            p.rewards ??= new List<Reward>();
        }
        if (d.coins < 0)
        {
            d.coins = 0;
        }
        if (d.drills < 0)
        {
            d.drills = 0;
        }
        if (d.currentLevelIndex < 0)
        {
            d.currentLevelIndex = 0;
        }
        if (d.highestUnlockedLevelIndex < 0)
        {
            d.highestUnlockedLevelIndex = 0;
        }
        if (d.progressStep < 0)
        {
            d.progressStep = 0;
        }
        d.version = SaveData.CurrentVersion;
    }

    /// <inheritdoc cref="Migrate"/>
    public static void Normalize(SaveData d) => Migrate(d);

    /// <summary>Forgets the record, the subscribers and the switch.</summary>
    internal static void ResetForTests()
    {
        data = null;
        Saved = null;
        Replaced = null;
        SaveFailed = null;
        InMemoryOnly = false;
        LastSaveFailed = false;
        pendingAside.Clear();
        repaired.Clear();
        LoadOutcome = SaveLoadOutcome.Clean;
    }
}
