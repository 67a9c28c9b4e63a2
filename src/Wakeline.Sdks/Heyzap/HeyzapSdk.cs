using Wakeline.Platform;

namespace Wakeline.Sdks.Heyzap;

/// <summary>
/// The Heyzap stand-in of one engine: GDPR consent, a start with a publisher key and option flags
/// (<see cref="DisableAutomaticFetch"/>), and its interstitial and video ads. Starting again is
/// allowed and only logged. Profile key "heyzap" with formats interstitial, video, start.
/// </summary>
public sealed class HeyzapSdk
{
    public const string ProfileKey = "heyzap";
    public const string DisplayName = "Heyzap";
    public const int FlagNone = 0;
    /// <summary>Start flag: the app fetches ads itself.</summary>
    public const int DisableAutomaticFetch = 1;

    private HeyzapSdk(Engine engine)
    {
        Runtime = SdkRuntime.Of(engine);
        Interstitial = new HeyzapAd(this, video: false);
        Video = new HeyzapAd(this, video: true);
    }

    internal SdkRuntime Runtime { get; }

    public static HeyzapSdk Of(Engine engine) => engine.Services.GetOrAdd(static e => new HeyzapSdk(e));

    public HeyzapAd Interstitial { get; }
    public HeyzapAd Video { get; }
    public bool IsStarted { get; private set; }
    public int StartCount { get; private set; }
    public string PublisherKey { get; private set; } = "";
    public bool? GdprConsent { get; private set; }
    public bool DebugLogsHidden { get; private set; }
    public bool AutomaticFetching { get; private set; }

    public void SetGdprConsent(bool consent) => GdprConsent = consent;

    /// <summary>Starts the SDK. Throws only when the profile simulates a failing start.</summary>
    public void Start(string publisherKey, int flags)
    {
        StartCount++;
        Runtime.ThrowIfStartFails(ProfileKey, DisplayName);
        if (string.IsNullOrEmpty(publisherKey)) Runtime.Engine.Log.Warning("Heyzap: started without a publisher key; test ads only.");
        if (IsStarted) Runtime.Trace(DisplayName, "started again");
        PublisherKey = publisherKey ?? "";
        IsStarted = true;
        AutomaticFetching = (flags & DisableAutomaticFetch) == 0;
        if (AutomaticFetching) { Interstitial.Fetch(); Video.Fetch(); }
    }

    public void HideDebugLogs() => DebugLogsHidden = true;
}
