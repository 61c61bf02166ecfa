namespace Zentrel.App.Tests;

/// <summary>
/// A window test that sends the window real X events: it needs a display (or xvfb-run) and xdotool. Without them it
/// is skipped with the reason, except on CI, where a missing tool must fail the run rather than hide it.
/// </summary>
public sealed class XEventsFactAttribute : FactAttribute
{
    public XEventsFactAttribute()
    {
        if ((XDisplay.XdoTool is null || (WindowRun.XvfbRun is null && !WindowRun.HasDisplay)) && !WindowRun.OnCi)
        {
            Skip = "needs xdotool and a display: apt-get install xdotool xvfb xauth";
        }
    }
}
