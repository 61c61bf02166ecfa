using BenchmarkDotNet.Attributes;
using TarnixSDK;
using Zentrel.Engine;

namespace Zentrel.Bench.Sdk;

/// <summary>
/// Work items per second through the main-thread dispatcher: 16 producer threads enqueue at once while the main
/// loop (a headless world stepping frames) drains. One operation is one work item.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15)]
[MedianColumn]
public class DispatcherThroughputBenchmark
{
    private const int Producers = 16;
    private const int ItemsPerProducer = 4000;
    private const int Total = Producers * ItemsPerProducer;

    private readonly SemaphoreSlim go = new(0);
    private readonly List<Thread> producers = new();
    private HeadlessHost? host;
    private Action? work;
    private int ran;
    private volatile bool stopping;

    [GlobalSetup]
    public void Setup()
    {
        work = () => ran++;
        for (int p = 0; p < Producers; p++)
        {
            var t = new Thread(Produce) { IsBackground = true };
            t.Start();
            producers.Add(t);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        stopping = true;
        go.Release(Producers);
        host?.Dispose();
        MirexMainThreadDispatcher.ResetForTests();
    }

    [Benchmark(OperationsPerInvoke = Total)]
    public int SixteenProducersDrainedByTheMainLoop()
    {
        EnsureMainThread();
        ran = 0;
        go.Release(Producers);
        while (ran < Total)
        {
            host!.Step();
        }
        return ran;
    }

    // The thread that runs the benchmark is the main thread; set up the world and the dispatcher on it.
    private void EnsureMainThread()
    {
        if (host is not null && MirexMainThreadDispatcher.IsMainThread)
        {
            return;
        }
        host?.Dispose();
        MirexMainThreadDispatcher.ResetForTests();
        host = new HeadlessHost();
        MirexMainThreadDispatcher.InitializeOnMainThread();
        host.Step();
    }

    private void Produce()
    {
        while (true)
        {
            go.Wait();
            if (stopping)
            {
                return;
            }
            var item = work!;
            for (int i = 0; i < ItemsPerProducer; i++)
            {
                MirexMainThreadDispatcher.Enqueue(item);
            }
        }
    }
}
