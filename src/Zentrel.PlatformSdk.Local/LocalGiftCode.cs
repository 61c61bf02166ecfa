namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// A gift code the local server accepts. <see cref="ExpiresAtUnixMs"/> 0 never expires; <see cref="MaxUses"/> and
/// <see cref="PerAccountUses"/> 0 are unlimited.
/// </summary>
internal sealed record LocalGiftCode(string Code, string RewardJson, long ExpiresAtUnixMs, int MaxUses, int PerAccountUses, bool Closed);
