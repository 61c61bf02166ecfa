namespace Zentrel.PlatformSdk.Local;

/// <summary>A product of the local store catalog: its id, its price text and its rewards as JSON object text.</summary>
internal sealed record LocalProduct(string ProductId, string PriceUsd, string RewardJson);
