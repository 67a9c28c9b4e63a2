using Wakeline.Platform;

namespace Wakeline.Sdks.AdMob;

/// <summary>
/// The AdMob stand-in of one engine: started with an application id, and owner of the one
/// rewarded-video object of the process. Interstitials, banner views and ad loaders are created
/// with their constructors. Every event is raised on the main thread, never inside the call that
/// caused it. Profile key "admob" with formats interstitial, rewarded, banner, native, start.
/// </summary>
public sealed class AdMobSdk
{
    public const string ProfileKey = "admob";
    public const string DisplayName = "AdMob";
    /// <summary>Failure text of a load without an ad unit id or request.</summary>
    public const string InvalidRequest = "Invalid request";

    private AdMobRewardedVideoAd? _rewarded;

    private AdMobSdk(Engine engine) => Runtime = SdkRuntime.Of(engine);

    internal SdkRuntime Runtime { get; }

    public static AdMobSdk Of(Engine engine) => engine.Services.GetOrAdd(static e => new AdMobSdk(e));

    public bool IsInitialized { get; private set; }
    public string AppId { get; private set; } = "";
    /// <summary>How many times the SDK was started (a real app starts it once).</summary>
    public int StartCount { get; private set; }

    /// <summary>Starts the SDK. Throws only when the profile simulates a failing start.</summary>
    public void Initialize(string appId)
    {
        StartCount++;
        Runtime.ThrowIfStartFails(ProfileKey, DisplayName);
        if (string.IsNullOrEmpty(appId)) Runtime.Engine.Log.Warning("AdMob: started without an application id; test ads only.");
        AppId = appId ?? "";
        IsInitialized = true;
        Runtime.Trace(DisplayName, $"started with app id '{AppId}'");
    }

    /// <summary>The process-wide rewarded-video object.</summary>
    public AdMobRewardedVideoAd RewardedVideo => _rewarded ??= new AdMobRewardedVideoAd(this);
}
