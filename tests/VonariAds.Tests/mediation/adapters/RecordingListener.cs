/*
 * Records adapter callbacks on their way to the facade, so tests can assert their order, time and
 * load state while the facade still reacts as usual. Each recorded callback goes through Add first
 * and is forwarded second. Facade must therefore be set before the first callback arrives.
 */
using Wakeline.Mediation;
using Wakeline.Platform;

namespace VonariAds.Tests.Mediation.Adapters;

/// <summary>Sits between the adapters and the facade on the "VonariAds" object: records every
/// callback with its format and the game time, then forwards it.</summary>
internal sealed class RecordingListener : Behaviour, IAdNetworkListener
{
    public readonly List<(string Call, AdNetworkName Network, AdFormat Format, double Time, RequestState Before)> Calls = new();
    public Wakeline.Mediation.VonariAds Facade = null!;
    /// <summary>
    /// Looks up an adapter's load state; until a test rig replaces it, Before is recorded as Idle.
    /// </summary>
    public Func<AdNetworkName, RequestState> StateOf = _ => RequestState.Idle;

    /// <summary>
    /// Runs ahead of the forwarding, so Before cannot contain a change that the facade makes in
    /// response.
    /// </summary>
    private void Add(string call, AdNetworkName n, AdFormat f) => Calls.Add((call, n, f, Time.GameTimeD, StateOf(n)));

    /// <summary>"call:FORMAT" of one network in order, joined by blanks.</summary>
    public string Of(AdNetworkName n) => string.Join(" ", Calls.Where(c => c.Network == n).Select(c => c.Call + ":" + c.Format));

    public void onAdLoadSuccess(AdNetworkName type, AdFormat format) { Add("loaded", type, format); Facade.onAdLoadSuccess(type, format); }
    public void onAdLoadFailed(AdNetworkName type, AdFormat format) { Add("loadFailed", type, format); Facade.onAdLoadFailed(type, format); }
    public void onAdShowSuccess(AdNetworkName type, AdFormat format) { Add("shown", type, format); Facade.onAdShowSuccess(type, format); }
    public void onAdShowFailed(AdNetworkName type, AdFormat format) { Add("showFailed", type, format); Facade.onAdShowFailed(type, format); }
    public void onAdClick(AdNetworkName type, AdFormat format) { Add("click", type, format); Facade.onAdClick(type, format); }
    public void onAdClosed(AdNetworkName type, AdFormat format) { Add("closed", type, format); Facade.onAdClosed(type, format); }
    /// <summary>
    /// The callback carries no format, so REWARDED is filled in to keep Of's output uniform.
    /// </summary>
    public void onRewardedVideoAdCompleted(AdNetworkName type) { Add("reward", type, AdFormat.REWARDED); Facade.onRewardedVideoAdCompleted(type); }
    /// <summary>
    /// Forwarded without a record, so starts do not appear in the expected call strings.
    /// </summary>
    public void onAdNetworkInitialized(AdNetworkName type, bool status, bool requestAd) => Facade.onAdNetworkInitialized(type, status, requestAd);
}
