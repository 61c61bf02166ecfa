namespace Zentrel.Engine.Assets;

/// <summary>Where an <see cref="AssetRequest"/> stands.</summary>
public enum AssetRequestStatus
{
    /// <summary>The read has not completed yet.</summary>
    InProgress = 0,

    /// <summary>The file was read; <see cref="AssetRequest.Text"/> holds it.</summary>
    Success = 1,

    /// <summary>There is no such file in the assets folder.</summary>
    NotFound = 2,

    /// <summary>The read failed (bad path, I/O error).</summary>
    Failed = 3,

    /// <summary>The time limit passed before the read completed.</summary>
    TimedOut = 4,
}
