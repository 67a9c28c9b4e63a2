using Wakeline.MediationServer.Apps;
using Wakeline.MediationServer.Protocol;

namespace Wakeline.MediationServer.Answers;

/// <summary>
/// The real-time-bidding answer: the place's networks of the requested format, highest bid
/// first. Equal bids keep the configured order, so an app without a bid table gets its waterfall.
/// </summary>
internal static class BidAnswer
{
    public static IReadOnlyList<int> Rank(AppConfig app, SceneConfig scene, int format)
    {
        IReadOnlyList<int> networks = format == AdCodes.FormatRewarded ? scene.RewardedVideo : scene.InterstitialAndVideo;
        // OrderByDescending is a stable sort.
        return networks.OrderByDescending(app.BidFor).ToList();
    }

    public static WireObject Build(AppConfig app, SceneConfig scene, int format)
    {
        var list = new WireArray();
        int order = 1;
        foreach (int network in Rank(app, scene, format))
            list.Add(new WireObject().Add("adID", network).Add("adOrder", order++).Add("bid", app.BidFor(network)));

        var sequence = new WireObject()
            .Add("seqTitleID", scene.SeqTitleId)
            .Add(format == AdCodes.FormatRewarded ? "rewardedVideo" : "interstitialAndVideo", list);

        return new WireObject()
            .Add("message", AnswerMessages.Completed)
            .Add("sequences", new WireArray().Add(sequence));
    }
}
