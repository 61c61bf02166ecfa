using System.Security.Cryptography;
using System.Text;
using Zentrel.Engine;

namespace Zentrel.Game.Meta;

/// <summary>
/// Keeps each account's record to itself on a device that several accounts sign in on. The main save file holds the
/// record of the account signed in last; when another account signs in, that record is put aside in a file of its
/// own account ("zentrel_account_&lt;hash&gt;.json") and the new account's own record comes back from its file, or a
/// fresh one starts (its cloud copy then fills it). So coins, progress, transaction keys and pending purchases never
/// pass from one account to another, and switching back finds the first account's record where it was left.
/// A record without an owner (written before records had one) goes to the first account that signs in.
/// Main thread only.
/// </summary>
public static class AccountSaves
{
    public const string FilePrefix = "zentrel_account_";

    /// <summary>Where an account's record waits while another account is signed in.</summary>
    public static string PathFor(string userId)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        // A hash: no user id can steer the path, and the file name does not show who played.
        return Storage.PathOf(FilePrefix + Convert.ToHexStringLower(hash, 0, 12) + ".json");
    }

    /// <summary>
    /// Makes the current record <paramref name="userId"/>'s: nothing when it is already, takes a record without an
    /// owner, and otherwise puts the other account's record aside and loads this account's own. False (logged, the
    /// record untouched) when the other account's record could not be put aside: then nothing may be shown to or
    /// sent for this account. <paramref name="switched"/> tells whether the whole record changed.
    /// </summary>
    public static bool Claim(string? userId, out bool switched)
    {
        switched = false;
        if (string.IsNullOrEmpty(userId))
        {
            return true;
        }
        var current = SaveManager.Data;
        string owner = current.accountId ?? "";
        if (string.Equals(owner, userId, StringComparison.Ordinal))
        {
            return true;
        }
        if (owner.Length == 0)
        {
            // After a log-out the record is a fresh one of nobody's, and the account that signed out has its own
            // record aside: an account signing in finds its own there, not the fresh one.
            var kept = SaveManager.InMemoryOnly ? null : ReadOwn(userId);
            if (kept is not null)
            {
                kept.accountId = userId;
                SaveManager.ReplaceAll(kept, "account_switch", write: true);
                switched = true;
                Log.Info("[Save] the signed-in account's own record is loaded");
                return true;
            }
            current.accountId = userId;
            SaveManager.Save("account_claim");
            Log.Info("[Save] the record is now the signed-in account's");
            return true;
        }
        try
        {
            PutAside(owner, current);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("[Save] another account's record could not be put aside, not switching: " + e.Message);
            return false;
        }
        var own = ReadOwn(userId);
        var next = own ?? new SaveData { musicMuted = current.musicMuted };
        next.accountId = userId;
        SaveManager.ReplaceAll(next, "account_switch", write: true);
        switched = true;
        Log.Info("[Save] another account signed in: its " + (own is null ? "fresh" : "own") + " record is loaded, the previous one is kept aside");
        return true;
    }

    /// <summary>
    /// Before a log-out: puts the signed-in account's record aside in its own file, where that account's next
    /// sign-in finds it. False (logged) when it could not be written: the log-out must not go on, since the reset
    /// after it would leave that record nowhere.
    /// </summary>
    public static bool KeepAsideForLogOut()
    {
        var current = SaveManager.Data;
        if (string.IsNullOrEmpty(current.accountId) || SaveManager.InMemoryOnly)
        {
            return true;
        }
        try
        {
            PutAside(current.accountId, current);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("[Save] the record could not be put aside before the log-out, staying signed in: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// After a log-out: the local record starts over. A record of an account (put aside by
    /// <see cref="KeepAsideForLogOut"/>) gives way to a fresh one of nobody's, so the next account to sign in never
    /// sets this empty record aside over the real one; the bookkeeping stays in the account's own record. A record of
    /// nobody's keeps its bookkeeping, and so does any record while no file is written (nothing was put aside).
    /// </summary>
    public static void ClearAfterLogOut(string reason)
    {
        var current = SaveManager.Data;
        if (string.IsNullOrEmpty(current.accountId) || SaveManager.InMemoryOnly)
        {
            SaveManager.ResetLocal(reason);
            return;
        }
        SaveManager.ReplaceAll(new SaveData { musicMuted = current.musicMuted }, reason, write: true);
    }

    /// <summary>The record kept aside for <paramref name="userId"/>, or null when there is none or it is unreadable (set aside, logged).</summary>
    public static SaveData? ReadOwn(string userId)
    {
        string path = PathFor(userId);
        var kind = Storage.KindOf(path);
        if (kind == FileKind.Missing)
        {
            return null;
        }
        var record = kind == FileKind.Regular ? SaveManager.TryRead(path) : null;
        if (record is null)
        {
            Log.Warning("[Save] the kept record of the signed-in account does not read; its cloud copy or a fresh record is used");
            try
            {
                KeepUnreadable(path);
            }
            catch (IOException e)
            {
                // It stays where it is; putting this account aside later refuses to write over it.
                Log.Error("[Save] " + e.Message);
            }
        }
        return record;
    }

    // Written beside itself, flushed, then swapped in, like the save. A kept copy that is newer than this record
    // (this one came from an older backup) stays: the newer one is that account's latest.
    private static void PutAside(string owner, SaveData record)
    {
        string path = PathFor(owner);
        if (Storage.KindOf(path) == FileKind.Regular)
        {
            var kept = SaveManager.TryRead(path);
            if (kept is not null && kept.updatedAtUnixMs > record.updatedAtUnixMs)
            {
                Log.Warning("[Save] the kept record of the previous account is newer than the one in use; the newer one stays");
                return;
            }
            if (kept is null)
            {
                KeepUnreadable(path);
            }
        }
        var bytes = RecordSerializer.SerializeToUtf8Bytes(record, SaveJson.Default.SaveData);
        string temp = path + ".tmp";
        Storage.WriteAllBytes(temp, bytes, flushToDisk: true);
        Storage.Rename(temp, path);
    }

    // Something that is there but is not a readable record is never written over: it moves to ".corrupt" first.
    private static void KeepUnreadable(string path)
    {
        if (Storage.KindOf(path) != FileKind.Regular)
        {
            return;
        }
        try
        {
            Storage.Rename(path, path + ".corrupt");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException("the unreadable " + path + " could not be kept as " + path + ".corrupt: " + e.Message, e);
        }
        Log.Warning("[Save] the unreadable " + path + " is kept as " + path + ".corrupt");
    }
}
