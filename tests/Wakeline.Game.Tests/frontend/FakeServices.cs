/*
 * Stands in for five ad and analytics services with one object, which Register files under each
 * interface. A recorded call becomes a line of text in the list for its kind, so a test checks
 * both arguments and order by comparing strings. Order is kept within a list but not between
 * lists.
 */
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Frontend;

/// <summary>Records every ad and analytics call the menu makes, in one ordered list per kind.</summary>
internal sealed class FakeServices : IAdsStartup, IGameAds, ICustomEvents, IFirebaseAnalytics, IGameAnalyticsService
{
    public readonly List<string> Ads = new();
    public readonly List<string> Custom = new();
    public readonly List<string> Firebase = new();
    public readonly List<string> GameAnalytics = new();

    public void Register(Engine e)
    {
        e.Services.Set<IAdsStartup>(this);
        e.Services.Set<IGameAds>(this);
        e.Services.Set<ICustomEvents>(this);
        e.Services.Set<IFirebaseAnalytics>(this);
        e.Services.Set<IGameAnalyticsService>(this);
    }

    public void MenuSceneCreated(Engine engine) => Ads.Add("MenuSceneCreated");
    public void AllAdsInit(bool userconsent_new) => Ads.Add($"AllAdsInit({userconsent_new})");
    public void InitializeFacade(bool userConsent) => Ads.Add($"InitializeFacade({userConsent})");
    public void ShowInterstitial(int sceneIndex) => Ads.Add($"ShowInterstitial({sceneIndex})");
    /// <summary>
    /// The four banner calls leave no entry, so the Ads list cannot show whether they were made.
    /// </summary>
    public void ShowAdmobBanner() { }
    public void ShowAdmobBannerLarge() { }
    public void HidebannerSmall() { }
    public void hidebannerLarge() { }

    public void CustomEvent(string name) => Custom.Add(name);

    /// <summary>
    /// Shares the list with the logged events, so switching collection on or off can be placed
    /// before or after them.
    /// </summary>
    public void SetAnalyticsCollectionEnabled(bool enabled) => Firebase.Add($"collection={enabled}");
    public void LogEvent(string name) => Firebase.Add(name);
    public void LogEvent(string name, string parameterName, string parameterValue) => Firebase.Add($"{name} {parameterName}={parameterValue}");

    /// <summary>
    /// A null third part formats as nothing and leaves a space at the end, which TrimEnd removes:
    /// parts a and b give the status followed by "a b".
    /// </summary>
    public void NewProgressionEvent(GAProgressionStatus status, string progression01, string progression02, string? progression03 = null) =>
        GameAnalytics.Add($"{status} {progression01} {progression02} {progression03}".TrimEnd());
    public void NewDesignEvent(string eventName) => GameAnalytics.Add("design " + eventName);
}
