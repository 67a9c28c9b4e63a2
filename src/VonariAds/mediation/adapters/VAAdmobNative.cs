/*
 * Runs a native ad through isAdLoaded: showAd starts a load, a loaded ad is kept in nativeAd, and
 * onGUIForNativeAd applies it once the state is Completed. configureNativeAd has to name the
 * target objects before that pass, or no image is placed. After the pass the state is Failed, and
 * another ad needs another showAd.
 */
using Wakeline.Platform;
using Wakeline.Sdks.AdMob;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// AdMob custom-template native ads: loaded on show, then applied once by the interface pass,
/// which puts the ad's two images on the two named scene objects and uses the ad up.
/// </summary>
public sealed class VAAdmobNative : AdmobAdapter
{
    public const string TemplateId = "10085730";

    public AdMobCustomTemplateAd? nativeAd;
    public SceneObject? hostObject;
    public string image1 = "";
    public string image2 = "";

    private AdMobAdLoader? _loader;

    public VAAdmobNative() : base(nameof(VAAdmobNative), StartTiming.Created, WithoutTrace) { }

    public override void configureNativeAd(SceneObject hostObject, string image1, string image2)
    {
        // A null name becomes empty, which Apply takes as "no object for this image".
        this.hostObject = hostObject;
        this.image1 = image1 ?? "";
        this.image2 = image2 ?? "";
    }

    /// <summary>
    /// Empty because showAd does the loading.
    /// </summary>
    public override void requestAd(PlaceholderName placeholder) { }

    /// <summary>
    /// True means that a load was started, not that an ad is on screen.
    /// </summary>
    public override bool showAd()
    {
        var engine = Engine;
        if (engine == null) return false;
        _loader?.Cancel();
        var loader = new AdMobAdLoader(engine, AdUnitId, TemplateId);
        _loader = loader;
        loader.CustomTemplateAdLoaded += ad =>
        {
            // The ad is stored before the report, so code reacting to the report already finds it.
            nativeAd = ad;
            ReportLoadSuccess();
        };
        loader.FailedToLoad += message =>
        {
            Log(VALogManager.LogType.INFO, "HandleNativeAdFailedToLoad", "Ad Loader fail event received with message: ", message);
            ReportLoadFailed();
        };
        loader.LoadAd(new AdMobAdRequest());
        return true;
    }

    public override bool isAdAvailable(PlaceholderName placeholder) => isAdLoaded == RequestState.Completed;

    public override void onGUIForNativeAd()
    {
        if (isAdLoaded != RequestState.Completed || nativeAd == null) return;
        var engine = Engine;
        if (engine != null)
        {
            Apply(engine, image1, nativeAd.GetTexture2D("Image1"));
            Apply(engine, image2, nativeAd.GetTexture2D("Image2"));
        }
        // Failed here marks the ad as used up: later passes stop at the guard above and
        // isAdAvailable turns false. This happens even when there was no engine to apply the
        // images on.
        isAdLoaded = RequestState.Failed;
    }

    /// <summary>
    /// Each image stands alone: an empty name, missing texture, unknown object or object without a
    /// MeshRenderer skips that image only.
    /// </summary>
    private static void Apply(Engine engine, string objectName, string? texture)
    {
        if (objectName.Length == 0 || texture == null) return;
        if (engine.FindIncludingInactive(objectName)?.GetComponent<MeshRenderer>() is { } renderer) renderer.Material.Texture = texture;
    }
}
