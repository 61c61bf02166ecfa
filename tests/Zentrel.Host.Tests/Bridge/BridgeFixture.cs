using TarnixSDK;
using Zentrel.Engine;
using Zentrel.Engine.Interop;

namespace Zentrel.Host.Tests.Bridge;

/// <summary>A headless world on the test thread with the dispatcher, the bridge and the interop registry reset.</summary>
public class BridgeFixture : IDisposable
{
    public BridgeFixture()
    {
        Host = new HeadlessHost();
        Log = Zentrel.Engine.Log.Capture();
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public virtual void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }

    /// <summary>Steps frames (with a short real pause each, so other threads can move) until the condition holds.</summary>
    public bool Pump(Func<bool> until, int realTimeoutMs = 5000)
    {
        var end = DateTime.UtcNow.AddMilliseconds(realTimeoutMs);
        while (!until())
        {
            if (DateTime.UtcNow > end)
            {
                return false;
            }
            Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps frames for a stretch of real time.</summary>
    public void PumpFor(int realMs)
    {
        var end = DateTime.UtcNow.AddMilliseconds(realMs);
        while (DateTime.UtcNow < end)
        {
            Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Runs <paramref name="work"/> on a new thread and waits for it (without stepping the world).</summary>
    public static T OnOtherThread<T>(Func<T> work)
    {
        T result = default!;
        Exception? error = null;
        var t = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                error = e;
            }
        });
        t.Start();
        t.Join();
        if (error is not null)
        {
            throw new AggregateException(error);
        }
        return result;
    }
}
