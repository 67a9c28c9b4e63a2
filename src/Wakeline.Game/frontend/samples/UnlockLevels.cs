using Wakeline.Mediation;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Test button: an interstitial at the scene index it is given.</summary>
public sealed class UnlockLevels : Behaviour
{
    /// <summary>Not used.</summary>
    public int LevelsUnlocked;

    public void Vonari1(int ad) => VonariAds.For(Engine)?.ShowInterstitial(ad);
}
