namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// The local SDK's process-wide state, reset in one place: its Java classes, the payment sheet on show and the SDK's
/// threads. Test harnesses call <see cref="Reset"/> after each test. A new static service of the local SDK adds its
/// reset here.
/// </summary>
public static class LocalSdkProcessState
{
    /// <summary>How long a reset waits for an SDK job that is already running.</summary>
    public const int RunningJobWaitMs = 2000;

    /// <summary>Whether an SDK thread has work queued or running (a delayed job counts).</summary>
    public static bool WorkPending => SdkWorker.AnyWork;

    /// <summary>
    /// Back to a fresh process: no SDK classes registered, no payment sheet waiting, and the SDK's threads ended as
    /// the end of the process ends them (queued work dropped, nothing said any more). The server's files stay.
    /// </summary>
    public static void Reset()
    {
        SdkWorker.StopAll(RunningJobWaitMs);
        LocalPlatformSdk.ResetForTests();
    }
}
