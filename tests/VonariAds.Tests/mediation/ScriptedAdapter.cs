using System.Collections;
using Wakeline.Mediation;

namespace VonariAds.Tests.Mediation;

/// <summary>
/// An adapter whose SDK is a script: loads and shows succeed or fail as its network's
/// <see cref="NetScript"/> says, and the SDK's events arrive on a later frame, as real SDKs deliver
/// them. Every call it receives is appended to the rig's trace as "NETWORK.call".
/// </summary>
public sealed class ScriptedAdapter : AdNetwork
{
    private readonly MediationRig _rig;

    internal ScriptedAdapter(MediationRig rig) => _rig = rig;

    public NetScript Script => _rig.ScriptFor(networkName);
    public int Requests, Shows;
    public PlaceholderName LastRequestPlaceholder = PlaceholderName.None;
    public BannerSize? BannerSize;
    public int BannerShows, BannerHides;

    public override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        myProfiler = new CodeProfiler();
        if (Script.StartsSync) isInitialized = true;
        yield return "success";
    }

    public override void requestAd(PlaceholderName placeholder)
    {
        Requests++;
        LastRequestPlaceholder = placeholder;
        _rig.Trace.Add(networkName + ".load");
        isAdLoaded = RequestState.Requested;
        bool fills = Script.Fills;
        _rig.Later(() => { if (fills) ReportLoadSuccess(); else ReportLoadFailed(); });
    }

    public override bool showAd()
    {
        Shows++;
        _rig.Trace.Add(networkName + ".show");
        if (!Script.ShowAccepted) return false;
        if (Script.AutoClose) _rig.Later(() => { ReportShowSuccess(); ReportClosed(); });
        return true;
    }

    public override bool isAdAvailable(PlaceholderName placeholder)
    {
        _rig.Trace.Add(networkName + ".available");
        return Script.Available;
    }

    public override void requestBanner(BannerSize adSize, BannerPosition adPosition)
    {
        Requests++;
        BannerSize = adSize;
    }

    public override void showBanner() => BannerShows++;
    public override void hideBanner() => BannerHides++;

    public void Click() => ReportClick();
    public void Shown() => ReportShowSuccess();
    public void Closed() => ReportClosed();
}
