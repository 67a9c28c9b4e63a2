namespace Wakeline.Sdks.IronSource;

/// <summary>What a watched rewarded video grants, with its placement.</summary>
public readonly record struct IronSourcePlacement(string PlacementName, string RewardName, int RewardAmount);
