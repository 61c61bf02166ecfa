namespace Zentrel.App;

/// <summary>
/// The app's process-wide state, reset in one place (the window wiring). Test harnesses call <see cref="Reset"/>
/// after each test. A new static of the app adds its reset here.
/// </summary>
public static class AppProcessState
{
    /// <summary>Back to a fresh process: no window backend wired, so runs are headless (and refusals say so in text only).</summary>
    public static void Reset()
    {
        AppHost.WindowLoopFactory = null;
        AppHost.NoticeWindowFactory = null;
    }
}
