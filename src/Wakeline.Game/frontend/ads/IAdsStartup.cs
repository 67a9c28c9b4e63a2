using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// What the menu scene asks of the ad system at start-up: the game's banner manager and the ad
/// facade, bound by the host. Every caller finds it through <c>engine.Services</c> and goes on
/// without ads when none is registered.
/// </summary>
public interface IAdsStartup
{
    /// <summary>Called each time the menu scene is built. The first call creates the banner manager
    /// and the facade on objects that survive scene loads (the banner manager's creation runs
    /// <see cref="AllAdsInit"/> with true); later calls leave the surviving ones in place.</summary>
    void MenuSceneCreated(Engine engine);

    /// <summary>The banner manager's start: stores the consent, initialises the facade with it and
    /// re-creates both banners.</summary>
    void AllAdsInit(bool userconsent_new);

    /// <summary>The ad facade's initialisation; the facade acts only on the first call of the process.</summary>
    void InitializeFacade(bool userConsent);
}
