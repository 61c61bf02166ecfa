namespace Zentrel.Game.Sdk;

/// <summary>How a gift-code redemption ended, as the panel hears it.</summary>
public enum RedeemOutcome
{
    Success = 0,
    Failed = 1,
    TimedOut = 2,
}
