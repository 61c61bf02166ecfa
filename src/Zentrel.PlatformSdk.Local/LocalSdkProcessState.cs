namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// The local SDK's process-wide state, reset in one place: its Java classes and the payment sheet on show. Test
/// harnesses call <see cref="Reset"/> after each test. A new static service of the local SDK adds its reset here.
/// </summary>
public static class LocalSdkProcessState
{
    /// <summary>Back to a fresh process: no SDK classes registered, no payment sheet waiting.</summary>
    public static void Reset() => LocalPlatformSdk.ResetForTests();
}
