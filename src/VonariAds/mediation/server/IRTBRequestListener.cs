namespace Wakeline.Mediation.Server;

/// <summary>Receiver of a bidding request's result; the real-time-bidding state (RTBManager)
/// implements it. Exactly one of the two calls arrives per request, on the main thread, possibly
/// before <see cref="RTBNetworkManager.SendPostRequest"/> returns (no transport in the scene).</summary>
public interface IRTBRequestListener
{
    void onRequestSucceedWithScene(AdFormat requestedAdType, int sceneIndex, VAScene caScene);
    void onRequestFailed(AdFormat requestedAdType, int sceneIndex);
}
