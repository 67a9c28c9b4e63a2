namespace Wakeline.Sdks.AdMob;

/// <summary>What a watched rewarded video grants.</summary>
public readonly record struct AdMobReward(string Type, double Amount);
