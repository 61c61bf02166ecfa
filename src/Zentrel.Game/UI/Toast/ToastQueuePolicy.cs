namespace Zentrel.Game.UI.Toast;

/// <summary>What a new toast does when the screen already shows as many as it may.</summary>
public enum ToastQueuePolicy
{
    /// <summary>Wait in the queue by priority (dropped when the queue is full).</summary>
    Queue = 0,

    /// <summary>Remove the oldest toast on screen at once and show this one.</summary>
    ReplaceOldest = 1,

    /// <summary>Drop this toast.</summary>
    DropIfFull = 2,
}
