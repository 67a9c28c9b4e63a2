/*
 * Ties the life of one native ad to the visibility of its panel. Enabling the panel looks up the
 * ad id and starts a load; the load event then fills the widgets, while a missing id or a failed
 * load hides the panel again. Disabling it blanks the texts and disposes the ad, with canDispose
 * deciding whether there is something to release.
 */
using Wakeline.Mediation;
using Wakeline.Platform;
using Wakeline.Sdks.Facebook;

namespace Wakeline.Game;

/// <summary>The native-ad test panel: while shown it loads an Audience Network native ad into its
/// widgets; hidden, it lets the ad go.</summary>
public sealed class NativeAdTest : Behaviour
{
    private const string Prefix = "Facebook Native:: ";

    public FacebookNativeAd? nativeAd;
    public UIText? advertiserName, socialContext, body, sponsored;
    public SceneObject? mediaView, iconImage;
    public UIButton? callToActionButton;
    public FacebookAdChoices? adChoices;
    public string facebookNativeId = "";
    /// <summary>
    /// Cleared by Dispose and set again when an ad has loaded, so an ad already released is not
    /// disposed a second time.
    /// </summary>
    public bool canDispose = true;

    private void Say(string line) => Log.Info(Prefix + line);

    protected override void OnEnable()
    {
        Say("NativeAdTest OnEnable Called!");
        var ads = VonariAds.For(Engine);
        // A missing ad facade also falls through to "gp"; the lookup below then gives an empty id
        // and the panel closes.
        string prefix = ads?.platform == Mediation.Platform.Amazon ? "am" : ads?.platform == Mediation.Platform.Apple ? "as" : "gp";
        facebookNativeId = ads?.adIDList.Get(prefix, "FacebookNativeId") ?? "";
        // An id of a single character is treated as missing too.
        if (facebookNativeId.Length > 1) LoadAd();
        else
        {
            Say("ID is Null for FacebookNative, Cannot Show Any Ad.");
            SceneObject.SetActive(false);
        }
    }

    private void LoadAd()
    {
        Say("in LoadAd");
        if (nativeAd != null && canDispose)
        {
            Dispose();
            Say("in LoadAd Dispose");
        }
        // The handlers capture this local, so OnLoaded reads the ad that raised the event,
        // whatever the field holds by then.
        var ad = new FacebookNativeAd(Engine, facebookNativeId);
        nativeAd = ad;
        ad.RegisterGameObject(SceneObject);
        ad.DidLoad += () => OnLoaded(ad);
        ad.MediaDownloaded += () => Say("Native ad media downloaded");
        ad.WillLogImpression += () => Say("Native ad logged impression.");
        ad.DidClick += () => Say("Native ad clicked.");
        ad.DidFailWithError += error =>
        {
            Say("Native ad failed to load with error: " + error);
            SceneObject.SetActive(false);
        };
        // Called after the handlers are attached, so an event raised during the call still reaches
        // them.
        ad.LoadAd();
        Say("Native ad loading...");
    }

    private void OnLoaded(FacebookNativeAd ad)
    {
        ad.RegisterGameObjectsForInteraction(mediaView, callToActionButton?.SceneObject, iconImage);
        Say("Native ad loaded.");
        adChoices?.SetAd(ad);
        if (advertiserName != null) advertiserName.Text = ad.AdvertiserName ?? "";
        if (socialContext != null) socialContext.Text = ad.SocialContext ?? "";
        if (body != null) body.Text = ad.Body ?? "";
        // The suffix is added even when the ad gives no text, which leaves " Ad".
        if (sponsored != null) sponsored.Text = (ad.Sponsored ?? "") + " Ad";
        if (CallToActionLabel is { } label) label.Text = ad.CallToAction ?? "";
        canDispose = true;
    }

    private UIText? CallToActionLabel => callToActionButton?.SceneObject.GetComponentInChildren<UIText>(includeInactive: true);

    protected override void OnDisable()
    {
        SceneObject.SetActive(false);
        if (nativeAd != null && canDispose)
        {
            Dispose();
            Say("NativeAdTest OnDiabled Called! with Dispose");
        }
        Say("NativeAdTest OnDiabled Called!");
    }

    private void Dispose()
    {
        // Blanks the labels so the old ad's words don't show while the next one loads.
        foreach (var t in new[] { advertiserName, socialContext, body, sponsored, CallToActionLabel })
            if (t != null) t.Text = "";
        nativeAd?.Dispose();
        canDispose = false;
    }

    protected override void OnDestroy() => Say("NativeAdTest OnDestroy Called!");
}
