namespace Wakeline.Mediation.Adapters;

/// <summary>
/// House network rewarded videos. Loads are asked per place; the results arrive as plug-in
/// messages, which the listener turns into load states and callbacks.
/// </summary>
public sealed class VARewardedVideo : HouseAdapter
{
    public VARewardedVideo() : base(nameof(VARewardedVideo)) { }

    public override void requestAd(PlaceholderName placeholder)
    {
        TimeUnlessRunning("requestAd");
        if (Engine is { } engine) VAWrapper.requestRewardedVideo(engine, (int)placeholder);
        isAdLoaded = RequestState.Requested;
    }

    public override bool showAd() => Engine is { } engine && VAWrapper.showRewardedVideo(engine, (int)shownForPlaceholder);

    public override bool isAdAvailable(PlaceholderName placeholder) =>
        Engine is { } engine && VAWrapper.isRewardedVideoAvailable(engine, (int)placeholder);
}
