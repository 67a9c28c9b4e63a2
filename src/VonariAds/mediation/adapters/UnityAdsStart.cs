using Wakeline.Platform;
using Wakeline.Sdks.UnityAds;

namespace Wakeline.Mediation.Adapters;

/// <summary>The start both Unity Ads adapters share: initialise the SDK once where ads are
/// supported. The adapter counts as started even where they are not (its shows then fail);
/// only a start that throws leaves it unstarted.</summary>
internal static class UnityAdsStart
{
    public static readonly StartFailureLog Failure = new(VALogManager.LogType.ERROR, "Unity Ads Exception: ", StartFailureLog.Trace.AsValue);

    public static UnityAdsSdk Start(Engine engine, string gameId)
    {
        var sdk = UnityAdsSdk.Of(engine);
        if (sdk.IsSupported() && !sdk.IsInitialized()) sdk.Initialize(gameId);
        return sdk;
    }
}
