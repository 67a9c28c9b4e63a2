using Wakeline.Platform;

namespace Wakeline.Mediation;

/// <summary>
/// What the server link needs of the ad facade: its configured (editor) values, which an applied
/// configuration overwrites, the switches it applies, and the component on which the exchanges
/// run as routines. The facade <c>VonariAds</c> implements it (its public fields become these
/// properties, or explicit implementations forwarding to them); tests use a small stand-in.
/// Main thread only.
/// </summary>
public interface IVonariAdsHost
{
    /// <summary>The facade's component: routines of the server link run on it, and its engine's
    /// settings, clock, log and transport are the ones used.</summary>
    Behaviour RoutineHost { get; }

    /// <summary>Package id; sent as "package", replaced by an answer's "package".</summary>
    string bundleIdentifier { get; set; }
    /// <summary>App name; sent as "title", replaced by an answer's "title".</summary>
    string productName { get; set; }
    /// <summary>The app's signature, sent only by the configuration push.</summary>
    string userSignature { get; }
    Platform platform { get; }

    string gpRateUsURL { get; set; }
    string asRateUsURL { get; set; }
    string gpMoreAppsURL { get; set; }
    string asMoreAppsURL { get; set; }
    /// <summary>Replaced by an answer's "supportURL".</summary>
    string supportEmail { get; set; }

    /// <summary>Recomputed from every applied answer.</summary>
    bool isHideAds { get; set; }
    /// <summary>Read by the push; an answer switches it through <see cref="EnableLog"/>.</summary>
    bool ShowLog { get; }
    bool ChildDirected { get; set; }

    /// <summary>The scene table; an answer's "sequences" replaces it as a whole.</summary>
    VAScene[] scenesArray { get; set; }
    /// <summary>Network ids per store; an answer's "adIDs" sets single entries.</summary>
    VAInspectorAdNetworkIDs adIDList { get; }

    /// <summary>The estimated impression values of an answer's places, replaced with its scene
    /// table; a host without use for them ignores them.</summary>
    void setImpressionValues(Dictionary<(PlaceholderName Place, AdNetworkName Network), double> values) { }

    /// <summary>The device identifier obtained at start-up (sent as "uniqueDeviceID").</summary>
    string getDeviceUniqueIdentifier();

    /// <summary>Sets <see cref="ShowLog"/> and the mediation log's switch.</summary>
    void EnableLog(bool value);
    void setShowAdMechanism(VonariAdsShowAdMechanism type);
    /// <summary>Real-time bidding on or off.</summary>
    void setAutoMediation(bool isEnabled);

    /// <summary>Called when the configuration fetch has ended, successful or not.</summary>
    void onPostFetchMediation();

    /// <summary>Blocks until the request is done and returns it. The facade implements it with
    /// <c>NetworkLayer.postAppJson(this-component, www)</c>; only the tooling calls use it.</summary>
    WebRequest postAppJson(WebRequest www);
}
