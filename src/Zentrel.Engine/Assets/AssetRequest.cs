using System.Globalization;

namespace Zentrel.Engine.Assets;

/// <summary>
/// An asynchronous read of one file of the assets folder with a time limit. The file is read off the main thread;
/// the outcome (text, or an error) is applied on the main thread at the start of a frame, so <see cref="IsDone"/>,
/// <see cref="Text"/> and <see cref="Completed"/> only change between frames. The time limit counts the world's
/// unscaled time, so a headless host with a manual clock times requests out deterministically.
/// </summary>
public sealed class AssetRequest : IDisposable
{
    private readonly CancellationTokenSource cancel = new();
    private Action<AssetRequest>? completed;

    private AssetRequest(string path, float timeoutSeconds, float startedAt)
    {
        Path = path;
        TimeoutSeconds = timeoutSeconds;
        StartedAt = startedAt;
    }

    /// <summary>
    /// Starts reading <paramref name="path"/> (relative to <see cref="AssetsFolder.RootPath"/>, or a full path inside it)
    /// with a limit of <paramref name="timeoutSeconds"/> of unscaled time (0 or less: no limit). Call on the main
    /// thread of a running world.
    /// </summary>
    public static AssetRequest Get(string path, float timeoutSeconds)
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        var pump = AssetRequestPump.For(world);
        var request = new AssetRequest(path ?? "", timeoutSeconds, world.Time.UnscaledTime);
        pump.Add(request);
        string? file = AssetsFolder.Resolve(request.Path);
        if (file is null)
        {
            pump.Post(request, AssetRequestStatus.Failed, null, "bad assets path: " + request.Path);
            return request;
        }
        Task<string> read;
        try
        {
            read = AssetsFolder.Reader.ReadTextAsync(file, request.cancel.Token);
        }
        catch (Exception e)
        {
            read = Task.FromException<string>(e);
        }
        // Runs at once for a read that already finished, so a failing hook completes at the next frame.
        read.ContinueWith(
            (t, state) => ((AssetRequestPump)state!).Post(request, t),
            pump,
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return request;
    }

    /// <summary>The path as asked.</summary>
    public string Path { get; }

    /// <summary>The time limit in seconds of unscaled time (0 or less: none).</summary>
    public float TimeoutSeconds { get; }

    /// <summary>Unscaled time at which the request was made.</summary>
    internal float StartedAt { get; }

    /// <summary>Where the request stands.</summary>
    public AssetRequestStatus Status { get; private set; }

    /// <summary>True once the outcome is known (success, error or timeout).</summary>
    public bool IsDone => Status != AssetRequestStatus.InProgress;

    /// <summary>True when the file was read.</summary>
    public bool Succeeded => Status == AssetRequestStatus.Success;

    /// <summary>The file's text after a success; null otherwise.</summary>
    public string? Text { get; private set; }

    /// <summary>What went wrong ("" while in progress and after a success).</summary>
    public string Error { get; private set; } = "";

    /// <summary>True once released; a released request never completes.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Raised once on the main thread when the request completes. A handler added after completion is called at once.
    /// </summary>
    public event Action<AssetRequest>? Completed
    {
        add
        {
            if (value is null)
            {
                return;
            }
            if (IsDone)
            {
                value(this);
                return;
            }
            completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Yield from a routine to wait until the request is done (or released).</summary>
    public WaitUntil WaitForCompletion() => new(() => IsDone || IsDisposed);

    /// <summary>Releases the request: a read still running is abandoned and its outcome dropped.</summary>
    public void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }
        IsDisposed = true;
        completed = null;
        cancel.Cancel();
        cancel.Dispose();
    }

    // Main thread only: applies an outcome unless the request is already done or released.
    internal bool Complete(AssetRequestStatus status, string? text, string error)
    {
        if (IsDone || IsDisposed)
        {
            return false;
        }
        Status = status;
        Text = status == AssetRequestStatus.Success ? text : null;
        Error = status == AssetRequestStatus.Success ? "" : error;
        var handlers = completed;
        completed = null;
        if (status == AssetRequestStatus.TimedOut)
        {
            cancel.Cancel();
        }
        if (handlers is not null)
        {
            try
            {
                handlers(this);
            }
            catch (Exception e)
            {
                Log.Error("[Assets] completion handler of " + Path + " failed: " + e);
            }
        }
        return true;
    }

    internal string TimeoutText() =>
        "timed out after " + TimeoutSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s: " + Path;
}
