using Wakeline.Platform;
using Wakeline.Sdks.IronSource;

namespace Wakeline.Mediation.Adapters;

/// <summary>Starts ironSource once for both ironSource adapters. One per engine.</summary>
public sealed class VASupersonicManager
{
    public bool IsStarted;
    /// <summary>Not used.</summary>
    public bool isInitialized;

    private readonly IronSourceSdk _sdk;

    private VASupersonicManager(Engine engine) => _sdk = IronSourceSdk.Of(engine);

    public static VASupersonicManager Of(Engine engine) => engine.Services.GetOrAdd(static e => new VASupersonicManager(e));

    public static VASupersonicManager? Instance => VonariAds.Instance is { } f ? Of(f.Engine) : null;

    internal IronSourceSdk Sdk => _sdk;

    /// <summary>Acts on the first call that gets through; a start that throws counts as not started,
    /// so the other ironSource adapter does not take a dead SDK for a live one.</summary>
    public void startSupersonic(string appKey)
    {
        if (IsStarted) return;
        _sdk.ReportAppStarted();
        _sdk.SetClientSideCallbacks(true);
        _sdk.ValidateIntegration();
        _sdk.Init(appKey);
        IsStarted = true;
    }

    public void setUserConsent(bool consent) => _sdk.SetConsent(consent);

    /// <summary>How both ironSource adapters log a start that threw.</summary>
    internal static readonly StartFailureLog StartFailure = new(VALogManager.LogType.ERROR, "ironSource Exception: ", StartFailureLog.Trace.AsValue);

    /// <summary>The start of either ironSource adapter: the consent answer first, as the SDK wants
    /// it before its start, then the once-only start.</summary>
    internal IronSourceSdk StartFor(string appKey, bool userConsent)
    {
        setUserConsent(userConsent);
        startSupersonic(appKey);
        return _sdk;
    }
}
