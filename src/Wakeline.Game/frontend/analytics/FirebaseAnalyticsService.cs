/*
 * Forwards the game's Firebase calls unchanged to the wrapped SDK object, so callers depend only
 * on IFirebaseAnalytics and no filtering or buffering happens on the way.
 */
using Wakeline.Sdks.Analytics;

namespace Wakeline.Game;

/// <summary>The game's one-parameter events on the Firebase Analytics stand-in.</summary>
public sealed class FirebaseAnalyticsService : IFirebaseAnalytics
{
    private readonly FirebaseAnalytics _service;

    public FirebaseAnalyticsService(FirebaseAnalytics service) => _service = service;

    public void SetAnalyticsCollectionEnabled(bool enabled) => _service.SetAnalyticsCollectionEnabled(enabled);
    public void LogEvent(string name) => _service.LogEvent(name);
    public void LogEvent(string name, string parameterName, string parameterValue) => _service.LogEvent(name, parameterName, parameterValue);
}
