using System.Collections;
using Wakeline.Platform;
using Wakeline.Sdks.AdMob;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// AdMob custom-template native ads: loaded on show, then applied once by the interface pass,
/// which puts the ad's two images on the two named scene objects and uses the ad up.
/// </summary>
public sealed class VAAdmobNative : AdNetwork
{
    public const string ClassName = "VAAdmobNative";
    public const string TemplateId = "10085730";

    public AdMobCustomTemplateAd? nativeAd;
    public SceneObject? hostObject;
    public string image1 = "";
    public string image2 = "";

    private AdMobAdLoader? _loader;

    public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        myProfiler = new CodeProfiler();
        try
        {
            var engine = AdapterSdk.EngineOf(this) ?? throw new InvalidOperationException("no facade");
            var admob = VAAdmob.Of(engine);
            admob.initialize(AdapterSdk.Id(this, VAConstants.ADAPP_ID));
            admob.userConsent = userConsent;
            isInitialized = true;
        }
        catch (Exception e)
        {
            AdapterSdk.Log(VALogManager.LogType.DEV, ClassName, "initialize", "Admob Exception: " + e.Message, "");
        }
        yield return "success";
    }

    public override void configureNativeAd(SceneObject hostObject, string image1, string image2)
    {
        this.hostObject = hostObject;
        this.image1 = image1 ?? "";
        this.image2 = image2 ?? "";
    }

    public override void requestAd(PlaceholderName placeholder) { }

    public override bool showAd()
    {
        var engine = AdapterSdk.EngineOf(this);
        if (engine == null) return false;
        _loader?.Cancel();
        var loader = new AdMobAdLoader(engine, AdapterSdk.Id(this, VAConstants.ADUNIT_ID), TemplateId);
        _loader = loader;
        loader.CustomTemplateAdLoaded += ad =>
        {
            nativeAd = ad;
            ReportLoadSuccess();
        };
        loader.FailedToLoad += message =>
        {
            AdapterSdk.Log(VALogManager.LogType.INFO, ClassName, "HandleNativeAdFailedToLoad", "Ad Loader fail event received with message: ", message);
            ReportLoadFailed();
        };
        loader.LoadAd(new AdMobAdRequest());
        return true;
    }

    public override bool isAdAvailable(PlaceholderName placeholder) => isAdLoaded == RequestState.Completed;

    public override void onGUIForNativeAd()
    {
        if (isAdLoaded != RequestState.Completed || nativeAd == null) return;
        var engine = AdapterSdk.EngineOf(this);
        if (engine != null)
        {
            Apply(engine, image1, nativeAd.GetTexture2D("Image1"));
            Apply(engine, image2, nativeAd.GetTexture2D("Image2"));
        }
        isAdLoaded = RequestState.Failed;
    }

    private static void Apply(Engine engine, string objectName, string? texture)
    {
        if (objectName.Length == 0 || texture == null) return;
        if (engine.FindIncludingInactive(objectName)?.GetComponent<MeshRenderer>() is { } renderer) renderer.Material.Texture = texture;
    }
}
