/*
 * Lets the server exchanges run without the real facade by giving them a host with fixed identity
 * values and empty settings. The exchange may store what it receives in the settable properties,
 * while the methods that would change the facade's behaviour do nothing. Routines run on this
 * component itself, so it has to be attached to an engine object whose frames are being run.
 */
using Wakeline.Mediation;
using Wakeline.Mediation.Server;
using Wakeline.Platform;

namespace VonariBench;

/// <summary>The facade's side of the server link, as little as the exchanges need.</summary>
internal sealed class BenchHost : Behaviour, IVonariAdsHost
{
    public Behaviour RoutineHost => this;
    public string bundleIdentifier { get; set; } = "com.wakeline.jetski";
    public string productName { get; set; } = "Wakeline";
    public string userSignature => "";
    public Platform platform => Platform.Google;
    public string gpRateUsURL { get; set; } = "";
    public string asRateUsURL { get; set; } = "";
    public string gpMoreAppsURL { get; set; } = "";
    public string asMoreAppsURL { get; set; } = "";
    public string supportEmail { get; set; } = "";
    public bool isHideAds { get; set; }
    public bool ShowLog => false;
    public bool ChildDirected { get; set; }
    public VAScene[] scenesArray { get; set; } = Array.Empty<VAScene>();
    public VAInspectorAdNetworkIDs adIDList { get; } = new();
    /// <summary>
    /// Constant, so each exchange is made as the same device.
    /// </summary>
    public string getDeviceUniqueIdentifier() => "bench-device";
    public void EnableLog(bool value) { }
    public void setShowAdMechanism(VonariAdsShowAdMechanism type) { }
    public void setAutoMediation(bool isEnabled) { }
    public void onPostFetchMediation() { }
    /// <summary>
    /// Hands the request to NetworkLayer with this host as its source, so the bench posts through
    /// the library's own code.
    /// </summary>
    public WebRequest postAppJson(WebRequest www) => NetworkLayer.postAppJson(this, www);
}
