namespace Wakeline.Game;

/// <summary>The events service with one text parameter per event and a collection switch.
/// Calls are sent and forgotten.</summary>
public interface IFirebaseAnalytics
{
    void SetAnalyticsCollectionEnabled(bool enabled);
    void LogEvent(string name);
    void LogEvent(string name, string parameterName, string parameterValue);
}
