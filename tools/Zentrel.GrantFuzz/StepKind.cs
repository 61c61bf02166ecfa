namespace Zentrel.GrantFuzz;

/// <summary>What one step of a scenario does.</summary>
public enum StepKind
{
    /// <summary>The process ends here; a new one starts from what is on disk, with the faults the argument picks.</summary>
    Restart,

    /// <summary>The shop's buy button of a coin pack.</summary>
    Buy,

    /// <summary>Pay on the payment sheet, when one is shown.</summary>
    Pay,

    /// <summary>Cancel on the payment sheet, when one is shown.</summary>
    Cancel,

    /// <summary>A gift code claimed in the panel.</summary>
    Redeem,

    /// <summary>Coins spent in the game.</summary>
    Spend,

    /// <summary>A level won: a progress save.</summary>
    Level,

    /// <summary>A few frames.</summary>
    Frames,

    /// <summary>Frames until the SDK and the services are quiet.</summary>
    Settle,

    /// <summary>Log-out; the next sign-in is the account the argument picks.</summary>
    LogOut,

    /// <summary>Another device of the signed-in account uploads a newer cloud copy.</summary>
    OtherDevice,

    /// <summary>The save's file system starts failing every write.</summary>
    SaveFaultOn,

    /// <summary>The save's file system works again.</summary>
    SaveFaultOff,

    /// <summary>The main thread is held for a while: the SDK's snapshot requests wait and may time out.</summary>
    Stall,

    /// <summary>A minute of real time passes in one frame (time limits run out).</summary>
    TimeJump,

    /// <summary>The boot overlay's Retry, when a start failed.</summary>
    Retry,
}
