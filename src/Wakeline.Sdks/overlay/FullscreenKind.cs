namespace Wakeline.Sdks;

/// <summary>What a full-window ad is: a still interstitial (closable at once), a video (runs its
/// countdown, closable early as a skip) or a rewarded video (grants only when the countdown ends).</summary>
public enum FullscreenKind { Interstitial, Video, RewardedVideo }
