/*
 * Holds the log texts as constants, which the compiler copies into the code using them, so other
 * assemblies must be rebuilt after a change.
 */
namespace Wakeline.Mediation;

/// <summary>Message texts of the mediation log.</summary>
public static class LogMessages
{
    public const string NO_INTERNET = "Internet connectivity not found";
    public const string VONARIADS_NOT_INITIALIZED = "VonariAds not initialized";
    public const string HIDE_ADS_ENABLED = "Hide Ads enabled";
    public const string METHOD_START = "Start";
    public const string METHOD_END = "End";
    public const string SKIPFIRST_ENABLED = "SkipFirst enabled";
    public const string NATIVE_NOT_CONFIGURED = "Native Ad not configured";
    public const string VONARIADS_LOG_STATUS = "VonariAds logs";
    public const string VONARIADS_COPPA_STATUS = "VonariAds Child Directed";
    /// <summary>
    /// CodeProfiler puts the caller's label before this and passes the elapsed milliseconds as the
    /// line's value.
    /// </summary>
    public const string STOPWATCH_TIME_LAPSED = "***** TIME LAPSED *****";
    public const string STOPWATCH_START = "***** STOPWATCH START *****";
}
