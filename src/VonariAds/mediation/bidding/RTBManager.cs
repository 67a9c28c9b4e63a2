using Wakeline.Mediation.Server;

namespace Wakeline.Mediation;

/// <summary>
/// Tracks the bidding requests, one <see cref="RTBScene"/> per scene of the table, and hands
/// their answers to the facade. Each mediation manager owns one; <see cref="Instance"/> is the
/// latest created. The HTTP exchange is the server link's <c>RTBNetworkManager</c>, unless the
/// facade's <c>rtbRequestSender</c> replaces it. Main thread only; an answer may arrive before the
/// request call returns.
/// </summary>
public sealed class RTBManager : IRTBRequestListener
{
    private static RTBManager? _latest;
    private readonly VonariAds _host;

    public RTBScene[] sceneList = Array.Empty<RTBScene>();

    public RTBManager(VonariAds host)
    {
        _host = host;
        _latest = this;
    }

    public static RTBManager? Instance => _latest;

    public void initialize(VAScene[]? scenesArray)
    {
        var scenes = scenesArray ?? Array.Empty<VAScene>();
        sceneList = new RTBScene[scenes.Length];
        for (int i = 0; i < scenes.Length; i++)
            sceneList[i] = new RTBScene(scenes[i]?.placeholderName ?? PlaceholderName.None);
    }

    /// <summary>Asks for a fresh order unless a request of this scene and format is in flight.</summary>
    public void fetchAdNetworkFromAPI(int sceneIndex, AdFormat requestedAdType)
    {
        if (SceneAt(sceneIndex) is not { } scene) return;
        if (scene.getSceneState(requestedAdType) == RequestState.Requested) return;
        getRTBAdNetwork(sceneIndex, requestedAdType);
    }

    public void getRTBAdNetwork(int sceneIndex, AdFormat requestedAdType)
    {
        if (requestedAdType != AdFormat.REWARDED && requestedAdType != AdFormat.INTERSTITIAL) return;
        if (SceneAt(sceneIndex) is not { } scene) return;
        scene.setSceneState(requestedAdType, RequestState.Requested);
        // The answer comes back through onRequestSucceedWithScene or onRequestFailed.
        if (_host.rtbRequestSender is { } send) send(this, requestedAdType, sceneIndex, scene.placeholderName);
        else RTBNetworkManager.Instance.SendPostRequest(_host, this, requestedAdType, sceneIndex, scene.placeholderName);
    }

    public void onRequestFailed(AdFormat requestedAdType, int sceneIndex)
    {
        SceneAt(sceneIndex)?.setSceneState(requestedAdType, RequestState.Failed);
        _host.onGetRTBFail(requestedAdType, sceneIndex);
    }

    public void onRequestSucceedWithScene(AdFormat requestedAdType, int sceneIndex, VAScene caScene)
    {
        SceneAt(sceneIndex)?.setSceneState(requestedAdType, RequestState.Completed);
        _host.onGetRTBSuccess(requestedAdType, sceneIndex, caScene);
    }

    private RTBScene? SceneAt(int index) => index >= 0 && index < sceneList.Length ? sceneList[index] : null;
}
