using Wakeline.Sdks.IronSource;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// ironSource rewarded videos. The SDK loads them by itself; each request waits for a video to be
/// available and reports one load result. The SDK's availability changes are reported as they come, too.
/// </summary>
public sealed class VASupersonicRewardedVideo : WaitingRewardedAdapter<IronSourceSdk>
{
    /// <summary>Not used.</summary>
    public int userCredits;

    public VASupersonicRewardedVideo() : base(nameof(VASupersonicRewardedVideo), StartTiming.Timed, VASupersonicManager.StartFailure) { }

    protected override IronSourceSdk Start(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        var sdk = VASupersonicManager.Of(RequireEngine()).StartFor(AppId, userConsent);
        if (Sdk != null) return sdk;
        sdk.RewardedVideoAdOpened += ReportShowSuccess;
        sdk.RewardedVideoAdClosed += ReportClosed;
        sdk.RewardedVideoAvailabilityChanged += available => { if (available) ReportLoadSuccess(); else ReportLoadFailed(); };
        sdk.RewardedVideoAdStarted += () => { };
        sdk.RewardedVideoAdEnded += () => { };
        sdk.RewardedVideoAdRewarded += p => ReportRewardEarned(p.RewardName, p.RewardAmount);
        sdk.RewardedVideoAdShowFailed += _ => { };
        return sdk;
    }

    public override void setUserConsent(bool userConsent)
    {
        if (Engine is { } engine) VASupersonicManager.Of(engine).setUserConsent(userConsent);
    }

    protected override bool VideoAvailable() => Sdk?.IsRewardedVideoAvailable() ?? false;

    public override bool showAd() => ShowIf(VideoAvailable(), () => Sdk!.ShowRewardedVideo());
}
