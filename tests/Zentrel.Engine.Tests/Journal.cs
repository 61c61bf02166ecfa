namespace Zentrel.Engine.Tests;

/// <summary>A shared record of life-cycle events; a plain class, so Instantiate keeps it shared.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    /// <summary>Lines of one tag without the frame prefix, in order.</summary>
    public List<string> Of(string tag) =>
        Lines.Where(l => l.Split(':')[1].StartsWith(tag + ".", StringComparison.Ordinal))
             .Select(l => l.Split(':')[1][(tag.Length + 1)..])
             .ToList();

    public void Clear() => Lines.Clear();
}
