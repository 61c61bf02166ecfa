using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Game.UI.Toast;

/// <summary>How one toast looks and behaves. Every field is optional; an unset one takes the <see cref="ToastConfig"/> value.</summary>
public sealed class ToastOptions
{
    /// <summary>Seconds fully shown, between the fades.</summary>
    public float? holdSeconds;

    public ToastAnchor anchor = ToastAnchor.Center;

    /// <summary>Position relative to the anchor point, in canvas units (by anchor when unset).</summary>
    public Vector2? offset;

    /// <summary>Widest toast as a fraction of the safe area's width; above 0.8 acts as 0.8.</summary>
    public float? maxWidthRatio;

    public int? maxLines;

    public float? fontSize;

    public Color? backgroundColor;

    public Color? textColor;

    /// <summary>Toasts with the same key merge into one; a keyed toast is never throttled.</summary>
    public string? mergeKey;

    /// <summary>Added to the merged total.</summary>
    public long mergeValue;

    /// <summary>Builds the toast's text from the merged total.</summary>
    public Func<long, string>? mergeText;

    /// <summary>Higher values wait ahead of lower ones.</summary>
    public int priority;

    public ToastQueuePolicy queuePolicy = ToastQueuePolicy.Queue;

    /// <summary>Show at once at full opacity, even on a full screen (the oldest toast makes room).</summary>
    public bool immediate;

    /// <summary>Survive a change of the active scene.</summary>
    public bool persistAcrossScenes;
}
