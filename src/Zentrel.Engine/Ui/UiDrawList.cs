using System.Runtime.InteropServices;

namespace Zentrel.Engine.Ui;

/// <summary>
/// What the canvases of a world draw this frame, in order: canvases by sorting order (equal orders in hierarchy
/// order), inside each its elements in hierarchy order (later siblings on top). Built by
/// <see cref="EventSystem.BuildDrawList"/>; the list is reused from frame to frame.
/// </summary>
public sealed class UiDrawList
{
    internal readonly List<UiDrawItem> items = new(128);

    /// <summary>Number of items.</summary>
    public int Count => items.Count;

    /// <summary>The items in drawing order.</summary>
    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(items);

    /// <summary>One item.</summary>
    public ref readonly UiDrawItem this[int index] => ref CollectionsMarshal.AsSpan(items)[index];

    /// <summary>The frame the list was built in.</summary>
    public long Frame { get; internal set; }
}
