using Wakeline.Platform;
using Wakeline.Sdks.Analytics;

namespace Wakeline.Game;

/// <summary>
/// Binds the game's seams to the real pieces in one place: the banner manager and ad facade
/// (created with the first menu scene) behind <see cref="IAdsStartup"/> and <see cref="IGameAds"/>,
/// and the analytics stand-ins behind the three analytics seams. Call after the SDK stand-ins
/// are installed; a host or test may replace any seam afterwards.
/// </summary>
public static class GameServices
{
    public static void Install(Engine engine)
    {
        var ads = new AdsBootstrap();
        engine.Services.Set<IAdsStartup>(ads);
        engine.Services.Set<IGameAds>(ads);
        engine.Services.Set<ICustomEvents>(new EngineCustomEvents(EngineAnalytics.Of(engine)));
        engine.Services.Set<IFirebaseAnalytics>(new FirebaseAnalyticsService(FirebaseAnalytics.Of(engine)));
        engine.Services.Set<IGameAnalyticsService>(new GameAnalyticsService(GameAnalytics.Of(engine)));
    }
}
