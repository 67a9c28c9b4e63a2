using Wakeline.Mediation;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Test buttons: interstitials at scene indexes 1, 2 and 3.</summary>
public sealed class CallAds : Behaviour
{
    public void CallVonari1() => VonariAds.For(Engine)?.ShowInterstitial(1);
    public void CallVonari2() => VonariAds.For(Engine)?.ShowInterstitial(2);
    public void CallVonari3() => VonariAds.For(Engine)?.ShowInterstitial(3);
}
