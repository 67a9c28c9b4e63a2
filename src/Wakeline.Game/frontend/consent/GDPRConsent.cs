using Wakeline.Mediation;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// Hands the publisher id and privacy address that belong to this package to the native consent
/// library, once per run, and asks the ad facade for the level-complete rewarded video as soon as
/// it is ready. The identity table is the "consent" configuration section. The library answers
/// through "callbackFromConsent" on the object "GDPRConsent".
/// </summary>
public sealed class GDPRConsent : Behaviour
{
    public const string ObjectName = "GDPRConsent";
    public const string Section = "consent";
    public const string MissingIdentity = "Privacy Policy or Publisher ID is NULL. No Ads will be Served. Please Fix.";

    /// <summary>One row of the identity table: a package-name fragment and what it stands for.</summary>
    public sealed record Identity(string fragment, string publisherID, string privacyLink);

    public string fullClassName = "nativ.com.nativeconsentlibrary.NativeConsent";
    public bool testMode;
    public string deviceHash = "";
    public string publisherID = "";
    public string privalyLink = "";
    public string appPackage = "";
    public IReadOnlyList<Identity> identities = Array.Empty<Identity>();

    private bool _subscribed;

    /// <summary>Run state of one engine (the game has one); true until the configuration has run.</summary>
    private sealed class RunState { public bool firstRunOnly = true; }

    public bool firstRunOnly
    {
        get => State.firstRunOnly;
        set => State.firstRunOnly = value;
    }

    private RunState State
    {
        get
        {
            var s = Engine.Services.Get<RunState>();
            if (s == null) Engine.Services.Set(s = new RunState());
            return s;
        }
    }

    /// <summary>The component configured from the "consent" section.</summary>
    public static GDPRConsent Create(Engine engine) =>
        engine.CreateObject(ObjectName).AddComponent<GDPRConsent>(c =>
        {
            c.testMode = engine.Config.GetBool(Section + ".testMode", false);
            c.deviceHash = engine.Config.GetString(Section + ".deviceHash", "");
            c.publisherID = engine.Config.GetString(Section + ".publisherID", "");
            c.privalyLink = engine.Config.GetString(Section + ".privacyLink", "");
            c.identities = engine.Config.Get<Identity[]>(Section + ".identities", Array.Empty<Identity>());
        });

    protected override void Start()
    {
        if (!firstRunOnly) return;
        if (!configureConsent()) return;
        firstRunOnly = false;
        if (VonariAds.isonVonariAdsInitializationSuccessNull())
        {
            VonariAds.onVonariAdsInitializationSuccess += onVonariAdsInitialization;
            _subscribed = true;
        }
        Engine.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy() => Unsubscribe();

    // The facade's event is process-wide; an engine shutting down must not leave its handler there.
    protected override void OnApplicationQuit() => Unsubscribe();

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        VonariAds.onVonariAdsInitializationSuccess -= onVonariAdsInitialization;
        _subscribed = false;
    }

    private void onVonariAdsInitialization()
    {
        if (IsDestroyed) return;
        VonariAds.For(Engine)?.LoadRewarded(AdSceneIndex.RewardedVideo);
        Log.Info("RewardedVideo:: Call sent to load in Utills");
    }

    /// <summary>False (with the error line) when no publisher id or privacy address is known.</summary>
    public bool configureConsent()
    {
        appPackage = Engine.Device.PackageId;
        foreach (var row in identities)
        {
            if (row == null || string.IsNullOrEmpty(row.fragment) || !appPackage.Contains(row.fragment, StringComparison.Ordinal)) continue;
            publisherID = row.publisherID ?? "";
            privalyLink = row.privacyLink ?? "";
            break;
        }
        if (string.IsNullOrEmpty(publisherID) || string.IsNullOrEmpty(privalyLink))
        {
            Log.Error(MissingIdentity);
            return false;
        }
        Log.Info("NativeConsentMSG: Privacy Policy Link: " + privalyLink);
        Engine.Native.CallStatic(fullClassName, "setPubID_policyLink", publisherID, privalyLink, testMode, deviceHash);
        Engine.Native.CallStatic(fullClassName, "CheckUserConsent");
        return true;
    }

    public void callbackFromConsent(string consentStatus) =>
        Log.Info("NativeConsentMSG: Consent Callback is Here with Value " + consentStatus);
}
