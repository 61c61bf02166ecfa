using Zentrel.Engine;

namespace Zentrel.Engine.Tests;

/// <summary>A fresh headless world per test, stepped at 1/60 s unless a test says otherwise.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }

    protected World World => Host.World;

    /// <summary>Events written by <see cref="Probe"/> behaviours, "frame:tag.Event".</summary>
    protected Journal Journal { get; } = new();

    protected Probe AddProbe(SceneObject obj, string tag)
    {
        // A configured instance, so Awake already sees its journal.
        return obj.AddComponent(new Probe { journal = Journal, tag = tag });
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
