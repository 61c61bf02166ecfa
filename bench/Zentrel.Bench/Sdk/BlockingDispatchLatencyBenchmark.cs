using BenchmarkDotNet.Attributes;
using TarnixSDK;
using Zentrel.Engine;

namespace Zentrel.Bench.Sdk;

/// <summary>
/// Added latency of a blocking dispatch: a worker thread hands an empty work item to the main thread and waits for
/// it, while the main loop steps frames as fast as it can on a thread of its own. One operation is one round trip.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
[MedianColumn]
public class BlockingDispatchLatencyBenchmark
{
    private readonly Action nothing = static () => { };
    private Thread? mainLoop;
    private volatile bool running;
    private readonly ManualResetEventSlim loopReady = new(false);

    [GlobalSetup]
    public void Setup()
    {
        running = true;
        mainLoop = new Thread(() =>
        {
            MirexMainThreadDispatcher.ResetForTests();
            using var host = new HeadlessHost();
            MirexMainThreadDispatcher.InitializeOnMainThread();
            host.Step();
            loopReady.Set();
            while (running)
            {
                host.Step();
            }
        })
        { IsBackground = true, Name = "bench-main-loop" };
        mainLoop.Start();
        loopReady.Wait();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        running = false;
        mainLoop?.Join();
        MirexMainThreadDispatcher.ResetForTests();
    }

    [Benchmark(OperationsPerInvoke = 200)]
    public bool BlockingRoundTrip()
    {
        bool ok = true;
        for (int i = 0; i < 200; i++)
        {
            ok &= MirexMainThreadDispatcher.TryEnqueueBlocking(nothing, MirexMainThreadDispatcher.MainThreadDispatchTimeoutMs);
        }
        return ok;
    }
}
