using Wakeline.Platform;

namespace Wakeline.Sdks.Facebook;

/// <summary>The ad-choices element of a native ad panel; it only remembers the ad it was given.</summary>
public sealed class FacebookAdChoices : Component
{
    public FacebookNativeAd? Ad { get; private set; }

    public void SetAd(FacebookNativeAd ad) => Ad = ad;
}
