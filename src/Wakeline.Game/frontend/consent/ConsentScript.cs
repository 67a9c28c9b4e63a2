using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// The consent dialog of the menu scene. Until a first-time player has answered, the game time
/// stands still (which holds the splash); at every start of the menu scene the stored answer is
/// passed to the banner manager and the ad facade.
/// </summary>
public sealed class ConsentScript : Behaviour
{
    public string PrivacyLink = "";
    public SceneObject dialog = null!;

    private IAdsStartup? Ads => Engine.Services.Get<IAdsStartup>();

    /// <summary>True while the player has not answered the dialog.</summary>
    public static bool showConsent(SettingsStore prefs) => prefs.GetInt(ProgressKeys.ShowConsent, 0) == 0;

    public static bool getuserconsent(SettingsStore prefs) => prefs.GetInt(ProgressKeys.SetConsent, 0) != 0;

    // Start rather than Awake: the loading screen sets the time scale to 1 when it is created.
    protected override void Start()
    {
        bool ask = showConsent(Prefs);
        Time.TimeScale = ask ? 0f : 1f;
        int coming = Prefs.GetInt(ProgressKeys.ComingFromOtherScene, 0);
        Log.Info(coming.ToString());
        if (coming == 0)
        {
            Log.Info(coming.ToString());
            dialog.SetActive(ask);
            if (!ask)
            {
                bool consent = Prefs.GetInt(ProgressKeys.SetConsent, 0) == 1;
                Ads?.AllAdsInit(consent);
                Ads?.InitializeFacade(consent);
                Log.Info(consent ? "Consent Given as True" : "Consent Given as False");
            }
            Log.Info("Initailizing start called...");
        }
        if (coming == 1) Prefs.SetInt(ProgressKeys.ComingFromOtherScene, 0);
        AnalyticsEvents.FirebaseCollection(Engine, true);
    }

    public void Yes()
    {
        dialog.SetActive(false);
        Prefs.SetInt(ProgressKeys.ShowConsent, 1);
        Prefs.SetInt(ProgressKeys.SetConsent, 1);
        Ads?.AllAdsInit(true);
        Time.TimeScale = 1f;
        Log.Info("Consent: Yes pressed Consent Given " + Prefs.GetInt(ProgressKeys.SetConsent, 0));
        Ads?.InitializeFacade(true);
        AnalyticsEvents.Firebase(Engine, "UserConsent", "YesClicked", nameof(ConsentScript));
    }

    public void No()
    {
        dialog.SetActive(false);
        Prefs.SetInt(ProgressKeys.ShowConsent, 1);
        Prefs.SetInt(ProgressKeys.SetConsent, 0);
        Log.Info("Consent: No pressed Consent Given " + Prefs.GetInt(ProgressKeys.SetConsent, 0));
        Time.TimeScale = 1f;
        Ads?.AllAdsInit(false);
        Ads?.InitializeFacade(false);
        Log.Info("Enabling data collection.");
        AnalyticsEvents.Firebase(Engine, "UserConsent", "NoClicked", nameof(ConsentScript));
    }

    /// <summary>Refuses for now: the dialog comes back at the next start of the menu scene.</summary>
    public void Decline()
    {
        dialog.SetActive(false);
        Prefs.SetInt(ProgressKeys.SetConsent, 0);
        Log.Info("Consent: Decline pressed Consent Given " + Prefs.GetInt(ProgressKeys.SetConsent, 0));
        Ads?.AllAdsInit(false);
        Time.TimeScale = 1f;
        Ads?.InitializeFacade(false);
    }

    /// <summary>Counts as having seen the question; the dialog stays open until a button closes it.</summary>
    public void openPrivacyPolicy()
    {
        Prefs.SetInt(ProgressKeys.ShowConsent, 1);
        Engine.Device.OpenUrl(PrivacyLink);
    }

    public void ShowConsentDialog() => dialog.SetActive(true);

    protected override void OnApplicationQuit()
    {
        if (Prefs.GetInt(ProgressKeys.ComingFromOtherScene, 0) == 1) Prefs.SetInt(ProgressKeys.ComingFromOtherScene, 0);
    }
}
