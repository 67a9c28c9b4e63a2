/*
 * Narrows a request down to an app, an ad format and a scene, refusing at the first step that
 * fails, and hands the three to BidAnswer to build the reply.
 */
using Microsoft.AspNetCore.Http;
using Wakeline.MediationServer.Answers;
using Wakeline.MediationServer.Apps;
using Wakeline.MediationServer.Protocol;

namespace Wakeline.MediationServer.Endpoints;

internal sealed partial class AdminActions
{
    /// <summary>"loadAutoMediation": the networks of the place and format, ordered by the app's bids.</summary>
    public async Task<AdminAnswer> LoadAutoMediationAsync(AdminRequest request)
    {
        AppConfig? app = await _catalog.FindAsync(request.Package);
        if (app is null)
            return UnknownPackage(request);

        int format = WireRead.Int(request.Json, "adType");
        // The format is checked before the scene, so a request that is wrong in both gets the 400
        // and not the 404.
        if (format is not (AdCodes.FormatInterstitial or AdCodes.FormatRewarded))
            return AdminAnswer.Refuse(StatusCodes.Status400BadRequest, "adType must be 1 or 3");

        int place = WireRead.Int(request.Json, "sceneID");
        SceneConfig? scene = app.Sequences.FirstOrDefault(s => s.SeqTitleId == place);
        if (scene is null)
            return AdminAnswer.Refuse(StatusCodes.Status404NotFound, "no scene for sceneID");

        return AdminAnswer.Ok(BidAnswer.Build(app, scene, format));
    }
}
