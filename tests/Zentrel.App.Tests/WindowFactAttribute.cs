namespace Zentrel.App.Tests;

/// <summary>
/// A test that needs a display: it runs under xvfb-run, or directly when a display is set. Without either it is
/// skipped with the reason, except on CI, where a missing xvfb-run must fail the run rather than hide it.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.XvfbRun is null && !WindowRun.HasDisplay && !WindowRun.OnCi)
        {
            Skip = "needs a display: install xvfb-run (apt-get install xvfb xauth) or run with DISPLAY set";
        }
    }
}
