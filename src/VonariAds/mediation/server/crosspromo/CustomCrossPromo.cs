using System.Collections;
using Wakeline.Platform;

namespace OrvCrossPromoSystem;

/// <summary>
/// A tile that advertises the studio's other games: it fetches the list of packages and their
/// icons from the cross-promotion content server once per process, then shows one icon after the
/// other in its image, every 3 seconds of game time. Each game shown is counted once per enabled
/// period as an impression, each tap as a click, and a tap opens the game's store page. Plain GET
/// requests, apart from the mediation engine. Bind <see cref="onClick"/> to the tile's button.
/// Main thread only.
/// </summary>
public sealed partial class CustomCrossPromo : Behaviour
{
    public const float RotationSeconds = 3.0f;
    public const string StorePlatform = "Android";
    /// <summary>The counter's answer is never read; anything longer is cut off.</summary>
    private const long MaxStatsAnswerBytes = 4 * 1024;

    /// <summary>The game's own package id, never promoted; the engine's package id when left empty.</summary>
    public string ApplicationPackage = "";
    /// <summary>Chooses the 3D content base when set, the 2D one otherwise.</summary>
    public bool is3DGame = true;
    /// <summary>The image the icons are shown in; the object's own when not set.</summary>
    public UIImage? image;
    /// <summary>The tile's button, made interactable once a promotion is on show; the object's own when not set.</summary>
    public UIButton? button;

    /// <summary>The icon URL being downloaded.</summary>
    public string url = "";
    /// <summary>Packages counted as impressions since this instance was last enabled.</summary>
    public List<string> packageCheck = new();
    /// <summary>Index of the promotion on show; -1 before the first one. Kept across disable and enable.</summary>
    public int currentPromotionIndex = -1;

    /// <summary>The store folder of the content, set when an instance starts.</summary>
    public static string platform = "";
    /// <summary>The package ids of the settings file, in file order.</summary>
    public static List<string> packages = new();
    /// <summary>The promotions ready to show, in file order, shared by every instance for the rest of the process.</summary>
    public static List<CustomSprite>? promotionalSprites;

    private CrossPromoSettings? _settings;

    /// <summary>Addresses and limits; read from the engine's configuration on first use unless set before.</summary>
    public CrossPromoSettings Settings
    {
        get => _settings ??= CrossPromoSettings.FromConfiguration(Engine.Config);
        set => _settings = value;
    }

    public string ContentBase => is3DGame ? Settings.ContentUrl : Settings.ContentUrl + "2D/";
    public string SettingsFileUrl => ContentBase + platform + "/Settings/crossPromo.txt";

    /// <summary>The promotion on show, or null before the first one or when there is none.</summary>
    public CustomSprite? OnShow =>
        promotionalSprites is { } all && currentPromotionIndex >= 0 && currentPromotionIndex < all.Count ? all[currentPromotionIndex] : null;

    // Package ids come from the server: escaped wherever they go into an address, so that one
    // cannot add query keys or reach other paths.
    public string IconUrl(string package) => ContentBase + platform + "/icons/" + Uri.EscapeDataString(package) + ".png";
    public string StatsQueryUrl(string package, bool click) =>
        Settings.StatsUrl + "?package_id=" + Uri.EscapeDataString(package) + (click ? "&click=1&impression=0" : "&click=0&impression=1");
    public string StoreUrl(string package) => Settings.StoreUrlPrefix + Uri.EscapeDataString(package);

    protected override void Awake()
    {
        image ??= GetComponent<UIImage>();
        button ??= GetComponent<UIButton>();
        if (ApplicationPackage.Length == 0) ApplicationPackage = Engine.Device.PackageId;
    }

    protected override void OnEnable() => StartRoutine("start", start());

    protected override void OnDisable() => CancelInvoke(nameof(verifyTextures));

    /// <summary>The tile's tap: counts a click and opens the store page of the promotion on show.</summary>
    public void onClick()
    {
        if (OnShow is not { } shown)
        {
            Log.Info("Cross promotion tapped with no promotion on show");
            return;
        }
        StartRoutine(nameof(updateClickCounter), updateClickCounter(shown._package));
        Engine.Device.OpenUrl(StoreUrl(shown._package));
    }

    private void ScheduleRotation()
    {
        // A download that ends while its tile is disabled must not rotate it; the next enabling starts over.
        if (!IsActiveAndEnabled) return;
        CancelInvoke(nameof(verifyTextures));
        InvokeRepeating(nameof(verifyTextures), verifyTextures, RotationSeconds, RotationSeconds);
    }

    private void verifyTextures()
    {
        var all = promotionalSprites;
        currentPromotionIndex = all == null || currentPromotionIndex >= all.Count - 1 ? 0 : currentPromotionIndex + 1;
        // An empty tile stays empty (rather than a blank white square) until there is something to show.
        if (all == null || all.Count == 0)
        {
            Log.Info("Error in verifyTextures:no promotion to show");
            return;
        }
        if (image == null)
        {
            Log.Info("Error in verifyTextures:no image to show the promotion in");
            return;
        }
        image.Color = ColorRgba.White;
        image.Texture = all[currentPromotionIndex]._sprite;
        if (button != null) button.Interactable = true;
        StartRoutine(nameof(updateImpressionsCounter), updateImpressionsCounter());
    }

    private IEnumerator updateImpressionsCounter()
    {
        if (OnShow is not { } shown || packageCheck.Contains(shown._package)) yield break;
        var request = Engine.Web.Get(StatsQueryUrl(shown._package, click: false), null, Settings.RequestTimeout, MaxStatsAnswerBytes);
        packageCheck.Add(shown._package);
        yield return request;
        request.Release();
    }

    private IEnumerator updateClickCounter(string package)
    {
        var request = Engine.Web.Get(StatsQueryUrl(package, click: true), null, Settings.RequestTimeout, MaxStatsAnswerBytes);
        yield return request;
        request.Release();
    }

    /// <summary>Forgets the process-wide list and promotions, as a new process would start (tests).</summary>
    internal static void ResetProcessState()
    {
        platform = "";
        packages = new List<string>();
        promotionalSprites = null;
        s_download = null;
    }
}
