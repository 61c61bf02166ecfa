/*
 * Moves read outcomes from whichever thread a read ends on to the world's frame start.
 * AssetRequest.Get fetches the world's pump, adds the request to the pending list, then posts an
 * outcome now or when the read task ends. Posting only enqueues; Run later completes the requests,
 * which raises their handlers. The pending list has no lock, so Add and Run must stay on the main
 * thread.
 */
using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Zentrel.Engine.Assets;

/// <summary>
/// The frame-start stage of one world that applies finished reads on the main thread and times out the reads whose
/// limit passed.
/// </summary>
internal sealed class AssetRequestPump : IFrameStage
{
    /// <summary>
    /// Weak keys keep this table from holding a world in memory.
    /// </summary>
    private static readonly ConditionalWeakTable<World, AssetRequestPump> Pumps = new();

    private readonly ConcurrentQueue<Outcome> finished = new();
    private readonly List<AssetRequest> pending = new();

    public static AssetRequestPump For(World world) =>
        Pumps.GetValue(world, static w =>
        {
            var pump = new AssetRequestPump();
            w.AddFrameStartStage(pump);
            return pump;
        });

    public int PendingCount => pending.Count;

    public void Add(AssetRequest request) => pending.Add(request);

    public void Post(AssetRequest request, AssetRequestStatus status, string? text, string error) =>
        finished.Enqueue(new Outcome(request, status, text, error));

    // Any thread: the reader's task ended.
    public void Post(AssetRequest request, Task<string> read)
    {
        if (read.IsCompletedSuccessfully)
        {
            // Already complete: this does not block.
            Post(request, AssetRequestStatus.Success, read.GetAwaiter().GetResult(), "");
            return;
        }
        if (read.IsCanceled)
        {
            Post(request, AssetRequestStatus.Failed, null, "read canceled: " + request.Path);
            return;
        }
        // Unwraps the task's AggregateException so the type test below sees the real cause.
        var e = read.Exception?.GetBaseException();
        if (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Post(request, AssetRequestStatus.NotFound, null, "not found: " + request.Path);
        }
        else
        {
            Post(request, AssetRequestStatus.Failed, null, "read failed: " + request.Path + ": " + (e?.Message ?? "unknown error"));
        }
    }

    public void Run(World world)
    {
        if (pending.Count == 0 && finished.IsEmpty)
        {
            return;
        }
        // Drained before the time limits, so a read that is already queued succeeds even if its
        // limit has passed.
        while (finished.TryDequeue(out var o))
        {
            o.Request.Complete(o.Status, o.Text, o.Error);
        }
        float now = world.Time.UnscaledTime;
        // Indexed because a completion handler may start a request and grow the list, which would
        // break a foreach.
        for (int i = 0; i < pending.Count; i++)
        {
            var r = pending[i];
            // Started at 10 with limit 2, a request times out once now reaches 12.
            if (!r.IsDone && !r.IsDisposed && r.TimeoutSeconds > 0f && now - r.StartedAt >= r.TimeoutSeconds)
            {
                r.Complete(AssetRequestStatus.TimedOut, null, r.TimeoutText());
            }
        }
        pending.RemoveAll(static r => r.IsDone || r.IsDisposed);
    }

    private readonly record struct Outcome(AssetRequest Request, AssetRequestStatus Status, string? Text, string Error);
}
