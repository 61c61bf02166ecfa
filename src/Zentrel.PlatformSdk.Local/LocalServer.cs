using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Zentrel.Engine;

namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// The local stand-in for the SDK's servers: order books, cloud copies, redemptions and code usage, kept as JSON
/// files in one folder. One instance per folder serves every SDK object of the process; callers hold
/// <see cref="Lock"/> around each read-modify-write, which keeps out this process's other threads and every other
/// process on the same folder. A file that cannot be read is set aside (".corrupt"), never overwritten in place.
/// </summary>
internal sealed class LocalServer
{
    private static readonly Dictionary<string, LocalServer> Servers = new(StringComparer.Ordinal);
    private static readonly JsonSerializerOptions FileOptions = new() { WriteIndented = true };

    private LocalServer(string folder)
    {
        Folder = folder;
    }

    /// <summary>The file in the server's folder whose lock keeps other processes out of the books.</summary>
    public const string LockFileName = "books.lock";

    /// <summary>How long a read-modify-write waits for another process to let go of the books.</summary>
    public const int LockWaitMs = 10_000;

    private readonly object gate = new();
    private int depth;
    private FolderLock? held;

    public string Folder { get; }

    /// <summary>
    /// Holds the books for one read-modify-write (dispose to let go; a holder may take it again inside). Raises
    /// <see cref="IOException"/> when another process keeps them past <see cref="LockWaitMs"/> or the folder cannot
    /// be locked, as any storage fault of the server.
    /// </summary>
    public Held Lock()
    {
        Monitor.Enter(gate);
        try
        {
            if (depth == 0)
            {
                held = TakeFileLock();
            }
            depth++;
            return new Held(this);
        }
        catch
        {
            Monitor.Exit(gate);
            throw;
        }
    }

    private FolderLock TakeFileLock()
    {
        long waited = 0;
        while (true)
        {
            var taken = FolderLock.TryTake(Folder, LockFileName, out bool inUse, out string why);
            if (taken is not null)
            {
                return taken;
            }
            if (!inUse)
            {
                throw new IOException("the server's books cannot be locked: " + why);
            }
            if (waited >= LockWaitMs)
            {
                throw new IOException("the server's books are held by another process");
            }
            Thread.Sleep(5);
            waited += 5;
        }
    }

    private void Release()
    {
        if (--depth == 0)
        {
            held?.Dispose();
            held = null;
        }
        Monitor.Exit(gate);
    }

    /// <summary>The books held by <see cref="Lock"/>; disposing lets go once.</summary>
    public struct Held : IDisposable
    {
        private LocalServer? server;

        internal Held(LocalServer server)
        {
            this.server = server;
        }

        public void Dispose()
        {
            var s = server;
            server = null;
            s?.Release();
        }
    }

    public static LocalServer For(string folder)
    {
        string full = Path.GetFullPath(folder);
        lock (Servers)
        {
            if (!Servers.TryGetValue(full, out var server))
            {
                server = new LocalServer(full);
                Servers[full] = server;
            }
            return server;
        }
    }

    /// <summary>The key receipts are signed with: the configured one, or a random one the server makes once and keeps.</summary>
    public byte[] SigningKey(string? appKey)
    {
        if (appKey is not null)
        {
            return Encoding.UTF8.GetBytes(appKey);
        }
        using (Lock())
        {
            string path = Path.Combine(Folder, "server.key");
            try
            {
                if (File.Exists(path))
                {
                    var existing = Convert.FromHexString(File.ReadAllText(path).Trim());
                    if (existing.Length >= 16)
                    {
                        // A key written readable by others before is closed to its owner.
                        OwnerOnly(path);
                        return existing;
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                SetAside(path, e);
            }
            var key = RandomNumberGenerator.GetBytes(32);
            Write(path, Convert.ToHexString(key), secret: true);
            return key;
        }
    }

    public List<ServerOrder> Orders(string userId) => Entries(Read<List<ServerOrder>>(UserFile(userId, "orders.json")));

    public void SaveOrders(string userId, List<ServerOrder> orders) => Save(UserFile(userId, "orders.json"), orders);

    public CloudRecord? Cloud(string userId) => Read<CloudRecord>(UserFile(userId, "cloud.json"));

    public void SaveCloud(string userId, CloudRecord record) => Save(UserFile(userId, "cloud.json"), record);

    /// <summary>Keeps a cloud copy the game could not read before another takes its place (the newest such copy).</summary>
    public void SaveUnusableCloud(string userId, CloudRecord record) => Save(UserFile(userId, "cloud.unusable.json"), record);

    /// <summary>This device's sync memory for the account, or null when it has none.</summary>
    public DeviceSyncState? Device(string userId) => Read<DeviceSyncState>(UserFile(userId, "device_sync.json"));

    public void SaveDevice(string userId, DeviceSyncState state) => Save(UserFile(userId, "device_sync.json"), state);

    public List<Redemption> Redemptions(string userId) => Entries(Read<List<Redemption>>(UserFile(userId, "redemptions.json")));

    public void SaveRedemptions(string userId, List<Redemption> list) => Save(UserFile(userId, "redemptions.json"), list);

    /// <summary>The accounts known on this device, or null before the first sign-in here.</summary>
    public DeviceAccounts? Accounts() => Read<DeviceAccounts>(Path.Combine(Folder, "device_accounts.json"));

    public void SaveAccounts(DeviceAccounts accounts) => Save(Path.Combine(Folder, "device_accounts.json"), accounts);

    /// <summary>Redemptions of each code over all accounts, by upper-case code.</summary>
    public Dictionary<string, int> CodeUses() => Read<Dictionary<string, int>>(Path.Combine(Folder, "code_uses.json")) ?? new();

    public void SaveCodeUses(Dictionary<string, int> uses) => Save(Path.Combine(Folder, "code_uses.json"), uses);

    public void AppendTelemetry(IEnumerable<string> lines)
    {
        Directory.CreateDirectory(Folder);
        File.AppendAllLines(Path.Combine(Folder, "telemetry.log"), lines);
    }

    /// <summary>Folder of one account; the name comes from a hash, so no user id can steer the path.</summary>
    public string UserFolder(string userId)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        return Path.Combine(Folder, "accounts", "u_" + Convert.ToHexStringLower(hash, 0, 12));
    }

    private string UserFile(string userId, string name) => Path.Combine(UserFolder(userId), name);

    // A hand-edited or damaged list may hold nulls; every reader expects records.
    private static List<T> Entries<T>(List<T>? list) where T : class
    {
        list ??= new List<T>();
        list.RemoveAll(static x => x is null);
        return list;
    }

    private static T? Read<T>(string path) where T : class
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            SetAside(path, e);
            return null;
        }
    }

    private static void Save<T>(string path, T value) => Write(path, JsonSerializer.Serialize(value, FileOptions));

    /// <summary>The errors a read or write of the server's files can raise (full disk, no access, a bad path).</summary>
    public static bool IsStorageFault(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;

    // Written beside the file, flushed to the disk, then swapped in: a crash leaves the old file or the new one.
    // A secret is readable by its owner only, from the moment its temp file exists.
    private static void Write(string path, string text, bool secret = false)
    {
        string folder = Path.GetDirectoryName(path)!;
        string? firstNew = OutermostMissing(folder);
        Directory.CreateDirectory(folder);
        string tmp = path + ".tmp";
        var open = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (secret && !OperatingSystem.IsWindows())
        {
            // The mode applies only to a file the open makes: one left by a crash goes first.
            File.Delete(tmp);
            open.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var stream = new FileStream(tmp, open))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
        // The rename only lasts a power cut once the folder is on the disk as well (and a new folder's name in its
        // parent): a verified order must be there before anyone hears of it.
        FolderSync.Flush(folder);
        for (string? made = folder; firstNew is not null && made is not null; made = Path.GetDirectoryName(made))
        {
            FolderSync.Flush(Path.GetDirectoryName(made)!);
            if (made == firstNew)
            {
                break;
            }
        }
    }

    // The outermost folder on the way to this one that does not exist yet, or null when it exists.
    private static string? OutermostMissing(string folder)
    {
        string? missing = null;
        for (string? f = folder; !string.IsNullOrEmpty(f) && !Directory.Exists(f); f = Path.GetDirectoryName(f))
        {
            missing = f;
        }
        return missing;
    }

    private static void OwnerOnly(string path)
    {
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            if ((File.GetUnixFileMode(path) & others) != 0)
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The key still works; only its mode stays as it was.
            Log.Warning("[LocalSdk] server.key could not be made private: " + e.GetType().Name);
        }
    }

    private static void SetAside(string path, Exception e)
    {
        Log.Warning("[LocalSdk] server file unreadable, set aside: " + Path.GetFileName(path) + " (" + e.GetType().Name + ")");
        try
        {
            File.Move(path, path + ".corrupt", overwrite: true);
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[LocalSdk] could not set aside " + Path.GetFileName(path) + ": " + moveError.Message);
        }
    }
}
