using Zentrel.Engine;

namespace Zentrel.Game.Meta;

/// <summary>
/// Owns the one <see cref="SaveData"/> record of the process and its file, "zentrel_save.json" in the persistent
/// data folder. A save writes a temporary file, flushes it to disk and swaps it in, keeping the previous file as
/// a backup; a load falls back from the main file to the backup and then to a fresh record. Main thread only.
/// </summary>
public static class SaveManager
{
    public const string FileName = "zentrel_save.json";
    public const int MaxTransactionKeys = 500;

    private static SaveData? data;

    /// <summary>Raised with the reason after every successful <see cref="Save"/>.</summary>
    public static event Action<string>? Saved;

    /// <summary>Raised after <see cref="Load"/> and <see cref="ReplaceAll"/> exchanged the whole record.</summary>
    public static event Action? Replaced;

    /// <summary>When on, no file is read or written.</summary>
    public static bool InMemoryOnly { get; set; }

    public static string PathMain => Storage.PathOf(FileName);

    public static string PathTemp => PathMain + ".tmp";

    public static string PathBackup => PathMain + ".bak";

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
        if (!InMemoryOnly)
        {
            loaded = TryRead(PathMain) ?? TryRead(PathBackup);
        }
        loaded ??= new SaveData();
        data = loaded;
        Migrate(loaded);
        Replaced?.Invoke();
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
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("[Save] write failed: " + e.Message);
            return false;
        }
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
    public static SaveData? TryRead(string path)
    {
        string text;
        try
        {
            if (!Storage.Exists(path))
            {
                return null;
            }
            text = Storage.ReadAllText(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[Save] read failed " + path + ": " + e.Message);
            return null;
        }
        return FromJson(text);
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
        InMemoryOnly = false;
    }
}
