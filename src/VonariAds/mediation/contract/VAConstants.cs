/*
 * Strings and numbers shared by the ad code; the four key constants name the entries that the
 * factory writes into an adapter's adIDs.
 */
namespace Wakeline.Mediation;

public static class VAConstants
{
    public const string REQUEST_LOADED = "loaded";
    public const string REQUEST_FAILED = "failed";
    public const string VonariAdsVersion = "3.3.21";
    /// <summary>Sent to the server as the SDK version.</summary>
    public const string sdkVersionID = "91";
    /// <summary>
    /// Neither const nor readonly, so code can replace it.
    /// </summary>
    public static string networkErrorMsg = "Sorry! There was a Network Error";
    public const float LOAD_THRESHOLD = 5.0f;
    public const string ADAPP_KEY = "appKey";
    public const string ADAPP_ID = "appID";
    public const string ADUNIT_ID = "adUnitID";
    public const string EXTRA_ID_1 = "extraID_1";
}
