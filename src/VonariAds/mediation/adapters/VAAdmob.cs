using Wakeline.Platform;
using Wakeline.Sdks.AdMob;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// The AdMob start shared by the four AdMob adapters: the SDK is started once, and every ad
/// request carries the facade's child-directed flag and exactly one consent extra ("color_bg"
/// with consent, "npa" = "1" for non-personalised ads without). One per engine; the game has one.
/// </summary>
public sealed class VAAdmob
{
    public bool userConsent = true;
    public bool isInitialized;

    private readonly Engine _engine;

    private VAAdmob(Engine engine) => _engine = engine;

    public static VAAdmob Of(Engine engine) => engine.Services.GetOrAdd(static e => new VAAdmob(e));

    /// <summary>The one of the current facade's engine.</summary>
    public static VAAdmob? Instance => VonariAds.Instance is { } f ? Of(f.Engine) : null;

    /// <summary>Starts the SDK on the first call; throws when the SDK's start does.</summary>
    public void initialize(string appID)
    {
        if (isInitialized) return;
        AdMobSdk.Of(_engine).Initialize(appID);
        isInitialized = true;
    }

    public void setUserConsent(bool consent) => userConsent = consent;

    public AdMobAdRequest createAdRequest()
    {
        var request = new AdMobAdRequest { TagForChildDirectedTreatment = VonariAds.For(_engine)?.ChildDirected ?? false };
        if (userConsent) request.AddExtra("color_bg", "9B30FF");
        else request.AddExtra("npa", "1");
        return request;
    }
}
