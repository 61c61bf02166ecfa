/*
 * Checks how an asset request goes from pending to finished, with a temporary folder as the assets
 * root and a headless host stepped by hand. The tests create a request, step the host and then
 * read its status, text and error, because an outcome shows only once a frame has started. Except
 * for the worker test, they set AssetsFolder.Reader before creating the request: the inline reader
 * has its result ready by the next frame, while ControlledReader lets the test choose when and how
 * a read ends.
 */
using Zentrel.Engine.Assets;

namespace Zentrel.Engine.Tests.Assets;

public sealed class AssetRequestTests : IDisposable
{
    private readonly TempFolder temp = new();
    /// <summary>
    /// Half a second a frame makes timeouts easy to count: a limit of 2 s is reached on the fourth
    /// step.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.5f);

    public AssetRequestTests()
    {
        AssetsFolder.RootPath = temp.Path;
        Directory.CreateDirectory(temp.File("config"));
        File.WriteAllText(temp.File("config/app.json"), "{\"a\":1}");
    }

    public void Dispose()
    {
        host.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void A_file_is_read_on_a_worker_and_the_outcome_applied_at_a_frame_start()
    {
        // A full path is accepted as long as it lies under the root; the other tests ask by
        // relative path.
        using var request = AssetRequest.Get(AssetsFolder.RootPath + "/config/app.json", 30f);
        int completedInFrame = -1;
        request.Completed += r => completedInFrame = (int)host.World.Time.FrameCount;

        Assert.False(request.IsDone);
        // The worker runs in real time, so the wait has a real-time limit. With a sleep of 1 ms
        // per 1 ms step, the host's clock stays near 10 s at most, short of the request's own 30 s
        // timeout.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!request.IsDone && DateTime.UtcNow < until)
        {
            host.Step(0.001f);
            Thread.Sleep(1);
        }

        Assert.Equal(AssetRequestStatus.Success, request.Status);
        Assert.Equal("{\"a\":1}", request.Text);
        Assert.Equal("", request.Error);
        // The loop stops right after the step that finished the request, so equal frame counts
        // prove that Completed was raised inside that step and not from the worker between frames.
        Assert.Equal(host.World.Time.FrameCount, completedInFrame);
    }

    [Fact]
    public void With_the_inline_reader_a_request_completes_at_the_next_frame()
    {
        AssetsFolder.Reader = FileAssetReader.Inline;
        using var request = AssetRequest.Get("config/app.json", 30f);

        Assert.False(request.IsDone);
        host.Step();
        Assert.Equal("{\"a\":1}", request.Text);
    }

    /// <summary>
    /// A missing folder gives the same NotFound as a missing file, while an empty path or one that
    /// leaves the root is Failed. The error quotes the path as it was asked for.
    /// </summary>
    [Theory]
    [InlineData("config/missing.json", AssetRequestStatus.NotFound, "not found: config/missing.json")]
    [InlineData("nowhere/missing.json", AssetRequestStatus.NotFound, "not found: nowhere/missing.json")]
    [InlineData("../outside.json", AssetRequestStatus.Failed, "bad assets path: ../outside.json")]
    [InlineData("/etc/passwd", AssetRequestStatus.Failed, "bad assets path: /etc/passwd")]
    [InlineData("", AssetRequestStatus.Failed, "bad assets path: ")]
    public void Missing_files_and_paths_outside_the_folder_complete_with_an_error(string path, AssetRequestStatus status, string error)
    {
        AssetsFolder.Reader = FileAssetReader.Inline;
        using var request = AssetRequest.Get(path, 30f);

        host.Step();

        Assert.Equal(status, request.Status);
        Assert.Equal(error, request.Error);
        Assert.Null(request.Text);
    }

    [Fact]
    public void The_assets_request_timing_out_counts_unscaled_time_and_drops_a_late_result()
    {
        var slow = new ControlledReader();
        AssetsFolder.Reader = slow;
        // With game time standing still, only unscaled time can bring the request to its timeout.
        host.World.Time.TimeScale = 0f;
        using var request = AssetRequest.Get("config/app.json", 2f);

        // Three frames make 1.5 s, still under the limit of 2 s; the next one reaches it and must
        // also cancel the read.
        host.Steps(3);
        Assert.False(request.IsDone);
        Assert.False(slow.Canceled);

        host.Step();
        Assert.Equal(AssetRequestStatus.TimedOut, request.Status);
        Assert.Equal("timed out after 2 s: config/app.json", request.Error);
        Assert.True(slow.Canceled);

        // The reader ignores the cancellation and delivers anyway, so this shows that a finished
        // request keeps its status and takes no text.
        slow.Finish("late");
        host.Steps(2);
        Assert.Equal(AssetRequestStatus.TimedOut, request.Status);
        Assert.Null(request.Text);
    }

    [Fact]
    public void A_failing_read_completes_at_the_next_frame_and_a_released_request_never_completes()
    {
        var failing = new ControlledReader();
        AssetsFolder.Reader = failing;
        // The read has failed before the request exists, yet IsDone must stay false until the next
        // frame.
        failing.Fail(new IOException("disk on fire"));
        var request = AssetRequest.Get("config/app.json", 30f);

        Assert.False(request.IsDone);
        host.Step();
        Assert.Equal(AssetRequestStatus.Failed, request.Status);
        Assert.Equal("read failed: config/app.json: disk on fire", request.Error);

        var slow = new ControlledReader();
        AssetsFolder.Reader = slow;
        var released = AssetRequest.Get("config/app.json", 1f);
        bool called = false;
        released.Completed += _ => called = true;
        released.Dispose();
        Assert.True(slow.Canceled);
        slow.Finish("text");
        // Four frames are 2 s, past the 1 s timeout as well, so neither the late text nor the
        // timeout may complete a released request.
        host.Steps(4);
        Assert.False(released.IsDone);
        Assert.False(called);
    }

    [Fact]
    public void A_redirected_asset_is_read_from_its_own_file()
    {
        string other = temp.File("elsewhere.json");
        File.WriteAllText(other, "other");
        AssetsFolder.Redirect("config/app.json", other);
        AssetsFolder.Reader = FileAssetReader.Inline;

        using var request = AssetRequest.Get("config/app.json", 30f);
        host.Step();

        Assert.Equal("other", request.Text);
    }

    /// <summary>
    /// A reader whose single task ends only when the test calls Finish or Fail. The first of those
    /// calls wins, and later ones are ignored without throwing.
    /// </summary>
    private sealed class ControlledReader : IAssetReader
    {
        private readonly TaskCompletionSource<string> source = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public bool Canceled { get; private set; }

        public void Finish(string text) => source.TrySetResult(text);

        public void Fail(Exception e) => source.TrySetException(e);

        public Task<string> ReadTextAsync(string fullPath, CancellationToken cancel)
        {
            // Cancelling only sets the flag and leaves the task pending, which is what lets a test
            // deliver a result after the cancellation.
            cancel.Register(() => Canceled = true);
            return source.Task;
        }
    }
}
