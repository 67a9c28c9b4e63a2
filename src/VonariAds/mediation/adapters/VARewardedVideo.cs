using System.Collections;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// House network rewarded videos. Loads are asked per place; the results arrive as plug-in
/// messages, which the listener turns into load states and callbacks.
/// </summary>
public sealed class VARewardedVideo : AdNetwork
{
    public const string ClassName = "VARewardedVideo";

    public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        myProfiler = new CodeProfiler();
        myProfiler.Start(ClassName, "initialize", "");
        if (!HouseBridge.Start(this, gameObjectName, uniqueDeviceID, userConsent)) yield break;
        yield return "success";
    }

    public override void requestAd(PlaceholderName placeholder)
    {
        // A load asked again while one runs keeps its first start time.
        if (myProfiler != null && !myProfiler.IsRunning()) myProfiler.Start(ClassName, "requestAd", "");
        if (VAWrapper.EngineOf(this) is { } engine) VAWrapper.requestRewardedVideo(engine, (int)placeholder);
        isAdLoaded = RequestState.Requested;
    }

    public override bool showAd() =>
        VAWrapper.EngineOf(this) is { } engine && VAWrapper.showRewardedVideo(engine, (int)shownForPlaceholder);

    public override bool isAdAvailable(PlaceholderName placeholder) =>
        VAWrapper.EngineOf(this) is { } engine && VAWrapper.isRewardedVideoAvailable(engine, (int)placeholder);

    public override void setUserConsent(bool userConsent) { }
}
