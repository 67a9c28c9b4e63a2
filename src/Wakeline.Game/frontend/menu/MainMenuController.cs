using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// The menu scene's controller: the main menu, the level map and the garage (three full-screen
/// panels, moved between with timed fades), the coin balance, the settings panel, the outside web
/// pages and the race launch. Its start steps run when the loading screen first activates its
/// object. Waits are in game time.
/// </summary>
public sealed partial class MainMenuController : Behaviour
{
    public const int MenuInterstitialIndex = 0, LaunchInterstitialIndex = 2;

    /// <summary>Set by the race screen before it returns to the menu, so the menu opens on the level map.</summary>
    public static bool isLS;

    public int LevelsUnlocked;
    public int EarnedCoins;
    public int LevelNo = 1;
    public int BoatSelected = 1;
    public SceneObject[] allLevels = Array.Empty<SceneObject>();
    public SceneObject[] allJetSki = Array.Empty<SceneObject>();
    public UIPanel FadePanel = null!;
    public SceneObject loading = null!;
    public Camera MMCam = null!;
    public SceneObject[] MMItems = Array.Empty<SceneObject>();
    public SceneObject MMPanel = null!;
    public UIText earnedMM = null!;
    public SceneObject LSPanel = null!;
    public SceneObject BSPanel = null!;
    public SceneObject[] JetSki_BuyButton = Array.Empty<SceneObject>();
    public UIButton GoButton = null!;
    public SceneObject JetSkiSelectionButtons = null!;
    public UIText earnedCoinsText = null!;
    public SceneObject NotEnoughCoins = null!;
    public SceneObject Lock = null!;
    public UIPanel SettingsPanel = null!;
    public UIButton lowQ = null!;
    public UIButton highQ = null!;
    public int graphicsQuality;

    /// <summary>Jet ski values for the garage's name, price and stats read-out.</summary>
    public IReadOnlyList<JetSkiData> jetSkis = Array.Empty<JetSkiData>();
    public GarageInfo? garageInfo;
    public SettingsView? settingsView;
    public UIText? levelsUnlockedText;

    private AudioSource? _click;
    private IGameAds? Ads => Engine.Services.Get<IGameAds>();

    /// <summary>Which of the three panels is shown, for the state snapshot.</summary>
    public string ShownPanel =>
        BSPanel.ActiveSelf ? "garage" : LSPanel.ActiveSelf ? "levels" : MMPanel.ActiveSelf ? "main" : "none";

    protected override void Awake()
    {
        _click = GetComponent<AudioSource>();
        Engine.StateSections["menu"] = () => new
        {
            panel = ShownPanel,
            coins = EarnedCoins,
            levelsUnlocked = LevelsUnlocked,
            boat = BoatSelected,
            settingsOpen = SettingsPanel.IsOpen && SettingsPanel.SceneObject.ActiveSelf,
            message = ShownMessage,
        };
    }

    /// <summary>The feedback line on show (the store's message, the level map's line), or null.</summary>
    private string? ShownMessage =>
        Engine.FindObjectOfType<PurchaseCoins>() is { VideoNotAvalible.ActiveInHierarchy: true, MessageText: { } t } ? t.Text
        : levelMapTip is { IsOpen: true } tip && tip.SceneObject.ActiveInHierarchy && levelMapTipText != null ? levelMapTipText.Text
        : null;

    protected override void OnDestroy()
    {
        Engine.StateSections.Remove("menu");
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        LevelsUnlocked = Prefs.GetInt(ProgressKeys.LevelsUnlocked, 1);
        EarnedCoins = Prefs.GetInt(ProgressKeys.EarnedCoins, 0);
        earnedMM.Text = EarnedCoins.ToString();
        earnedCoinsText.Text = EarnedCoins.ToString();
        graphicsQuality = Prefs.GetInt(ProgressKeys.Graphics, 1);
        FadePanel.Toggle();
        if (isLS)
        {
            Show(MMPanel, false);
            Show(LSPanel, true);
            isLS = false;
        }
        else ScheduleMenuItems();
        UnlockLevelButtons();
        CheckLevels();
        Prefs.SetInt(ProgressKeys.JetSki(1), 0);
        settingsView?.Refresh();
        Ads?.ShowInterstitial(MenuInterstitialIndex);
        AnalyticsEvents.Custom(Engine, "MainMenu Splash");
    }

    /// <summary>Makes the buttons of levels 1 to <see cref="LevelsUnlocked"/> playable.</summary>
    public void CheckLevels() => UnlockLevelButtons();

    private void UnlockLevelButtons()
    {
        int n = Math.Min(LevelsUnlocked, allLevels.Length);
        for (int i = 0; i < n; i++) LevelButtonLook.Unlock(allLevels[i]);
        if (levelsUnlockedText != null)
            levelsUnlockedText.Text = $"{Math.Clamp(LevelsUnlocked, 0, allLevels.Length)} / {allLevels.Length} OPEN";
    }

    /// <summary>Toggles every main-menu item after its own delay, so they come in (or go) one after another.</summary>
    private void ScheduleMenuItems()
    {
        for (int i = 0; i < MMItems.Length; i++)
        {
            var anim = MMItems[i].GetComponent<PlayUIAnim>();
            if (anim != null) Invoke("PlayAnim" + i, anim.PlayAnim, anim.delay);
        }
    }

    private void Click() => _click?.Play();

    /// <summary>Shows or hides a panel at once; a panel with a tween is set without animating.</summary>
    public static void Show(SceneObject o, bool shown)
    {
        var panel = o.GetComponent<UIPanel>();
        if (panel != null) panel.SetOpenImmediate(shown);
        else o.SetActive(shown);
    }
}
