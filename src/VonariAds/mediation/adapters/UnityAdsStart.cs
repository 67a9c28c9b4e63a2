using Wakeline.Sdks.UnityAds;

namespace Wakeline.Mediation.Adapters;

/// <summary>The start both Unity Ads adapters share: initialise the SDK once where ads are
/// supported. The adapter counts as started even where they are not (its shows then fail);
/// only a start that throws leaves it unstarted.</summary>
internal static class UnityAdsStart
{
    public static UnityAdsSdk? Start(AdNetwork adapter, string className)
    {
        try
        {
            var engine = AdapterSdk.EngineOf(adapter) ?? throw new InvalidOperationException("no facade");
            var sdk = UnityAdsSdk.Of(engine);
            if (sdk.IsSupported() && !sdk.IsInitialized()) sdk.Initialize(AdapterSdk.Id(adapter, VAConstants.ADAPP_ID));
            adapter.isInitialized = true;
            return sdk;
        }
        catch (Exception e)
        {
            AdapterSdk.Log(VALogManager.LogType.ERROR, className, "initialize", "Unity Ads Exception: " + e.Message, e.StackTrace ?? "");
            return null;
        }
    }
}
