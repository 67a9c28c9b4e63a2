using System.Net;
using Wakeline.Mediation;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>The sample screen's way to the ad facade and to the ad SDK's Android support class
/// (named by "ads.supportClass"). Every call does nothing when the facade is missing.</summary>
public static class VonariOrvUtills
{
    public const string DefaultSupportClass = "com.vonariads.sdk.utils.AndroidSupport";
    public const string NoVideoToast = "No Video is Availble, Please Try Later.";

    public static string SupportClass(Engine e) => e.Config.GetString("ads.supportClass", DefaultSupportClass);

    public static void showBanner(Engine e) => VonariAds.For(e)?.ShowBanner(AdSceneIndex.MainMenu);

    public static void hideBanner(Engine e)
    {
        e.Log.Info("Hiding Banner in Utils.");
        VonariAds.For(e)?.HideBanner();
    }

    public static void showExitAd(Engine e)
    {
        e.Native.CallStatic(SupportClass(e), "showExitDialog");
        VonariAds.For(e)?.ShowInterstitial(AdSceneIndex.MainMenu);
    }

    public static void showRewardedVideo(Engine e)
    {
        e.Log.Info("Rewarded Button Clicked... showRewardedVideo");
        var ads = VonariAds.For(e);
        if (ads != null && ads.IsRewardedVideoAvailable(AdSceneIndex.RewardedVideo))
        {
            e.Log.Info("Rewarded Button Clicked... IsRewardedVideoAvailable 4");
            ads.ShowRewardedVideo(AdSceneIndex.RewardedVideo);
            ads.LoadRewarded(AdSceneIndex.RewardedVideo);
            return;
        }
        ads?.LoadRewarded(AdSceneIndex.RewardedVideo);
        e.Log.Info("Rewarded Button Clicked... NotRewardedVideoAvailable 4");
        e.Native.CallStatic(SupportClass(e), "showToast", NoVideoToast);
    }

    public static void showInterstitial(Engine e, int index)
    {
        if (index == AdSceneIndex.MainMenuSample)
        {
            e.Log.Info("Interestitial Cannot be Shown on MainMenu.");
            return;
        }
        VonariAds.For(e)?.ShowInterstitial(index);
    }

    /// <summary>The feedback mail: the support address, a subject naming the product and platform, a body hint.</summary>
    public static string FeedbackMailto(string supportEmail, string productName, string platform)
    {
        // The server sends the support address as a mailto link; the prefix is added once here.
        string address = supportEmail.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase) ? supportEmail[7..] : supportEmail;
        return "mailto:" + address + "?subject=" + Escape("Issues With: " + productName + " Platform: " + platform) +
               "&body=" + Escape("Please Type Your Feedback Below");
    }

    public static void sendFeedbackEmail(Engine e)
    {
        var ads = VonariAds.For(e);
        if (ads == null) return;
        e.Device.OpenUrl(FeedbackMailto(ads.SupportEmail(), ads.productName, e.Device.StorePlatform));
    }

    public static void rateApp(Engine e)
    {
        if (VonariAds.For(e) is { } ads) e.Device.OpenUrl(ads.RateUsURL());
    }

    private static string Escape(string s) => WebUtility.UrlEncode(s).Replace("+", "%20");
}
