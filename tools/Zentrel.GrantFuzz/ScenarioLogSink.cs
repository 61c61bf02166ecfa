using Zentrel.Engine;

namespace Zentrel.GrantFuzz;

/// <summary>Keeps the services' own log lines of a scenario (purchases, redemptions, cloud, boot, save) for its report.</summary>
internal sealed class ScenarioLogSink : ILogSink
{
    private static readonly string[] Tags = { "[Purchase]", "[Redeem]", "[Cloud] snapshot", "[Boot] ready", "[Boot] init", "[Save]", "[LocalSdk] event dropped" };

    private readonly List<string> lines;

    public ScenarioLogSink(List<string> lines)
    {
        this.lines = lines;
    }

    public void Write(in LogEntry entry)
    {
        string m = entry.Message;
        foreach (var t in Tags)
        {
            if (m.StartsWith(t, StringComparison.Ordinal))
            {
                lock (lines)
                {
                    lines.Add("  " + m);
                }
                return;
            }
        }
    }
}
