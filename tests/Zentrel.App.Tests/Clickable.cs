using Zentrel.Engine;

namespace Zentrel.App.Tests;

/// <summary>Counts presses that reach it through the collider path.</summary>
public sealed class Clickable : Behaviour
{
    public int clicks;

    protected internal override void OnMouseDown() => clicks++;
}
