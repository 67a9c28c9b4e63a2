/*
 * Shows one native ad at a time inside widgets that the game owns. configureNativeAd only stores
 * the references, showAd creates the SDK ad and starts its load, and OnLoaded later copies the
 * ad's texts into the stored widgets and reports the load. The host object is read in showAd and
 * the other widgets in OnLoaded, so configureNativeAd has to run before showAd.
 * onDestroyForNativeAd releases the ad but keeps the widget references.
 */
using Wakeline.Platform;
using Wakeline.Sdks.Facebook;

namespace Wakeline.Mediation.Adapters;

/// <summary>Audience Network native ads into the widgets the game hands over; loaded on show,
/// disposed when the game is done with them. Impressions and clicks are not reported.</summary>
public sealed class VAFacebookNative : FacebookAdapter
{
    public FacebookNativeAd? nativeAd;
    public SceneObject? hostObject;
    public UIText? advertiserName, socialContext, body, sponsored, status;
    public SceneObject? mediaView, iconImage;
    public UIButton? callToActionButton;
    /// <summary>Not used.</summary>
    public FacebookAdChoices? adChoices;

    public VAFacebookNative() : base(nameof(VAFacebookNative), StartTiming.Created) { }

    /// <summary>
    /// Does nothing, because the load belongs to showAd.
    /// </summary>
    public override void requestAd(PlaceholderName placeholder) { }

    public override void configureNativeAd(int sceneIndex, SceneObject hostObject, UIText advertiserName,
        UIText socialContext, UIText body, UIText sponsored, UIText status, SceneObject mediaView,
        SceneObject iconImage, UIButton callToActionButton)
    {
        this.hostObject = hostObject;
        this.advertiserName = advertiserName;
        this.socialContext = socialContext;
        this.body = body;
        this.sponsored = sponsored;
        this.status = status;
        this.mediaView = mediaView;
        this.iconImage = iconImage;
        this.callToActionButton = callToActionButton;
    }

    /// <summary>
    /// True means that a load was started, not that an ad is visible; the outcome arrives later
    /// through OnLoaded or the failure handler. Without an engine the result is false and the
    /// previous ad stays untouched.
    /// </summary>
    public override bool showAd()
    {
        var engine = Engine;
        if (engine == null) return false;
        nativeAd?.Dispose();
        var ad = new FacebookNativeAd(engine, AdUnitId);
        nativeAd = ad;
        if (hostObject != null) ad.RegisterGameObject(hostObject);
        // The handlers are attached before LoadAd so that no result can slip past them. The lambda
        // captures the local ad, so the texts come from the ad that raised the event even if the
        // field has been replaced since.
        ad.DidLoad += () => OnLoaded(ad);
        ad.DidFailWithError += m =>
        {
            Log(VALogManager.LogType.INFO, "HandleNativeAdDidFailWithError", "Native ad failed to load", "");
            ReportLoadFailed(m);
        };
        ad.WillLogImpression += () => { };
        ad.DidClick += () => { };
        ad.LoadAd();
        return true;
    }

    private void OnLoaded(FacebookNativeAd ad)
    {
        Log(VALogManager.LogType.INFO, "HandleNativeAdDidLoad", "Native ad loaded", "");
        ad.RegisterGameObjectsForInteraction(mediaView, callToActionButton?.SceneObject, iconImage);
        // A text the ad lacks becomes an empty string, so nothing from an earlier ad stays in the
        // widget.
        if (advertiserName != null) advertiserName.Text = ad.AdvertiserName ?? "";
        if (socialContext != null) socialContext.Text = ad.SocialContext ?? "";
        if (body != null) body.Text = ad.Body ?? "";
        if (sponsored != null) sponsored.Text = ad.Sponsored ?? "";
        // The label is searched for among inactive children too, so a hidden button still gets its
        // text. A missing button or label skips the step.
        if (callToActionButton?.SceneObject.GetComponentInChildren<UIText>(includeInactive: true) is { } label)
            label.Text = ad.CallToAction ?? "";
        ReportLoadSuccess();
    }

    public override bool isAdAvailable(PlaceholderName placeholder) => isAdLoaded == RequestState.Completed;

    public override void onGUIForNativeAd() { }

    public override void onDestroyForNativeAd()
    {
        // Clearing the field keeps a later showAd from disposing the same ad again, and makes a
        // repeated call harmless.
        nativeAd?.Dispose();
        nativeAd = null;
    }
}
