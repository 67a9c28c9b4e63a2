/*
 * Assembles the menu scene in one pass, from the fade layer up to the consent dialog. Build makes
 * the main menu object with its controller, passes that controller to the panel builders so they
 * can hang their parts on it, then switches the object off. The splash is built afterwards because
 * its loading component needs both the finished menu and the fade panel: it plays the fade and
 * turns the menu on when its time is up. Static helpers such as Waves and CoinPill draw decoration
 * that more than one screen can share.
 */
using System.Numerics;
using Wakeline.Platform;
using static Wakeline.Platform.UiBuilder;

namespace Wakeline.Game;

/// <summary>
/// Scene 0: the splash and its disclaimer, the consent dialog, the main menu with the level map,
/// the garage (with its 3D turntable) and the settings panel, the fade layer and the analytics
/// and frame-rate helpers. The banner manager and the ad facade are asked for first, so they
/// exist (and survive scene loads) before the consent runs.
/// </summary>
public sealed partial class MenuSceneBuilder : ISceneBuilder
{
    // Opaque: nothing of the screen beneath shows through a panel.
    internal static readonly ColorRgba PanelColor = new(0.07f, 0.12f, 0.2f, 1f);
    internal static readonly ColorRgba Accent = SceneKit.Hex("#ffb020");
    internal static readonly ColorRgba Go = SceneKit.Hex("#2fbf71");
    internal static readonly ColorRgba Blue = SceneKit.Hex("#2c7be5");
    internal static readonly ColorRgba Grey = new(0.35f, 0.38f, 0.45f);
    internal static readonly ColorRgba Deep = SceneKit.Hex("#0d2a45");
    internal static readonly ColorRgba Dim = new(1f, 1f, 1f, 0.72f);

    /// <summary>
    /// Must stay below loading.FadeSeconds (1 second): the splash starts the fade to black, waits
    /// that long and then swaps in the menu, so a 0.5 second fade is complete before the swap.
    /// </summary>
    public const float FadeDuration = 0.5f;

    /// <summary>
    /// Shared by the splash, which steps through them in order, and the loading overlay, which
    /// picks at random. At least one entry is needed, since the overlay reads Hints[0] while it is
    /// built. Hints can be added or removed freely otherwise, because hintLoading goes by the
    /// array's length.
    /// </summary>
    internal static readonly string[] Hints =
    {
        "Hold NOS (Space) on the straights: it burns fast but wins races.",
        "Jump the ramps and FLIP (F) to land the stunts a level asks for.",
        "Win the newest level to open the next one and earn its coins.",
        "Spend your coins in the garage: faster jet skis take tougher rivals.",
        "Arrow keys or the d-pad move between buttons; Enter or A presses.",
    };

    private readonly GameData _data;

    public MenuSceneBuilder(GameData data) => _data = data;

    public string Name => "Menu";

    public void Build(Engine e)
    {
        e.Services.Get<IAdsStartup>()?.MenuSceneCreated(e);

        // The fade layer is built first: its tween must be set up before the splash toggles it.
        var fadeCanvas = Canvas(e, "FadeCanvas", 50);
        // Starts open, so the scene begins black and the first toggle from loading.Awake clears
        // it. The 4000 by 4000 size reaches well past the edges of the screen.
        var fade = Panel(e, "FadePanel", fadeCanvas.Transform, new(0.5f, 0.5f), Vector2.Zero, new(4000, 4000), ColorRgba.Black, open: true, tween: PanelTween.Fade);
        fade.Duration = FadeDuration;
        // loading finds the fade through this component. Without it the null-conditional call
        // there does nothing, and the black panel stays up.
        fade.SceneObject.AddComponent<PlayUIAnim>();

        // Comes before the controller, which takes the stage's camera and jet ski models when it
        // is set up.
        var stage = BuildGarageStage(e);

        var menuCanvas = Canvas(e, "MenuCanvas", 0);
        var mainmenu = Stretch(e, "Mainmenu", menuCanvas.Transform);
        var mm = mainmenu.AddComponent<MainMenuController>(c =>
        {
            c.FadePanel = fade;
            c.MMCam = stage.camera;
            c.allJetSki = stage.models;
            c.jetSkis = _data.JetSkis;
        });
        mainmenu.AddComponent<AudioSource>(a => { a.Clip = ClipSynth.Get(ClipSynth.Beep); a.Volume = 0.5f; });
        BuildMainMenu(e, mm, mainmenu.Transform);
        BuildLevelMap(e, mm, mainmenu.Transform);
        BuildGarage(e, mm, mainmenu.Transform);
        BuildLoadingOverlay(e, mm, mainmenu.Transform);
        BuildSettings(e, mm, mainmenu.Transform);
        BuildStore(e, mm, mainmenu.Transform);
        BuildSampleAds(e, mm);
        // Switched off only after the panels are in place. The loading component turns it on after
        // the splash, or at once when coming back from a race, and SaveNotice holds its message
        // until this object is active.
        mainmenu.SetActive(false);
        SaveNotice.Create(e, mainmenu);

        SceneKit.Music(e, ClipSynth.MenuTheme);
        BuildSplash(e, mainmenu, fade.SceneObject);
        BuildConsent(e);
        GDPRConsent.Create(e);

        e.CreateObject("FpsDisplay").AddComponent<FpsDisplay>();
        e.CreateObject("GameAnalytics").AddComponent<GameAnalyCall>();
    }

    private static void BuildSplash(Engine e, SceneObject mainmenu, SceneObject fade)
    {
        var canvas = Canvas(e, "SplashCanvas", 10);
        var splash = Stretch(e, "Loading", canvas.Transform);
        Image(splash, Deep);
        // Must stay the first child of the splash: on the way back from a race, loading.DirectLS
        // hides child 0 to remove the title, waves and hints together. The disclaimer sits outside
        // it and is handed over separately.
        var content = Stretch(e, "SplashContent", splash.Transform);
        Waves(e, content.Transform);
        Image(Rect(e, "SplashJetSki", content.Transform, new(0.5f, 0.3f), Vector2.Zero, new(150, 90)), Accent, "jetski");
        Text(e, "SplashTitle", content.Transform, "WAKELINE", 96, new(0.5f, 0.48f), Vector2.Zero, new(900, 110), TextAlign.Center, Accent);
        Text(e, "SplashSubtitle", content.Transform, "JET SKI RACING", 26, new(0.5f, 0.6f), Vector2.Zero, new(600, 36), TextAlign.Center, Dim);
        var hint = Text(e, "SplashHint", content.Transform, "", 18, new(0.5f, 0.72f), Vector2.Zero, new(820, 30));
        // hintLoading writes a hint only at the end of each 3 second pass, so the label is blank
        // at first. In a 5 second splash the first hint appears at 3 seconds; a second one shows
        // only if the consent dialog holds the splash clock.
        content.AddComponent<hintLoading>(h => { h.hints = Hints; h.hint_text = hint.SceneObject; h.isLinear = true; });
        var disclaimer = Text(e, "Disclaimer", splash.Transform,
            "A work of fiction. On real water, wear a life jacket, keep your distance and never ride after drinking.",
            15, new(0.5f, 1f), new(0, -28), new(900, 40), TextAlign.Center, new ColorRgba(1, 1, 1, 0.6f)).SceneObject;
        // Sits on the same object as the background image, because loading looks for that image on
        // its own object to hide it.
        splash.AddComponent<loading>(l => { l.Mainmenu = mainmenu; l.fadePanel = fade; l.disclaimer = disclaimer; });
    }

    private static void BuildConsent(Engine e)
    {
        var canvas = Canvas(e, "ConsentCanvas", 60);
        var holder = Stretch(e, "Consent", canvas.Transform);
        var dialog = Stretch(e, "ConsentDialog", holder.Transform);
        Image(dialog, new ColorRgba(0f, 0f, 0f, 0.6f));
        // Shown and hidden by activation; the panel only makes it modal.
        dialog.AddComponent<UIPanel>(p => { p.Tween = PanelTween.None; p.Modal = true; });
        var card = Rect(e, "ConsentCard", dialog.Transform, new(0.5f, 0.5f), Vector2.Zero, new(620, 360));
        Image(card, PanelColor, "round", 18f);
        var c = card.Transform;
        Text(e, "ConsentTitle", c, "YOUR PRIVACY", 34, new(0.5f, 0), new(0, 22), new(560, 44), TextAlign.Center, Accent);
        Text(e, "ConsentText", c,
            "Wakeline is free thanks to ads. May our partners use data about this device to show you ads that suit you? You can change your mind at any time under PRIVACY CHOICES in the settings.",
            19, new(0.5f, 0), new(0, 78), new(540, 120));
        // The script lives on the holder, not on the dialog, so hiding the dialog leaves the
        // script's own object active.
        var script = holder.AddComponent<ConsentScript>(s => { s.dialog = dialog; s.PrivacyLink = GameLinks.Privacy(e); });
        var yes = Button(e, "ConsentYes", c, "YES, PERSONALISE", new(0.5f, 1), new(-150, -94), new(270, 56), Go, script.Yes, 20);
        var no = Button(e, "ConsentNo", c, "NO, THANKS", new(0.5f, 1), new(150, -94), new(270, 56), Blue, script.No, 20);
        var later = Button(e, "ConsentDecline", c, "ASK ME LATER", new(0.5f, 1), new(-150, -28), new(270, 44), Grey, script.Decline, 17);
        var link = Button(e, "PrivacyPolicyButton", c, "PRIVACY POLICY", new(0.5f, 1), new(150, -28), new(270, 44), new ColorRgba(0, 0, 0, 0.25f), script.openPrivacyPolicy, 17);
        yes.FocusOrder = 1; no.FocusOrder = 2; later.FocusOrder = 3; link.FocusOrder = 4;
        // Cancelling the dialog counts as ASK ME LATER, so backing out answers neither yes nor no.
        later.Cancel = true;
        dialog.SetActive(false);
    }

    private static void BuildLoadingOverlay(Engine e, MainMenuController mm, Transform parent)
    {
        var overlay = Stretch(e, "LoadingOverlay", parent);
        Image(overlay, SceneKit.Hex("#06121f"));
        Waves(e, overlay.Transform);
        Text(e, "LoadingTitle", overlay.Transform, "LOADING", 54, new(0.5f, 0.42f), Vector2.Zero, new(600, 70), TextAlign.Center, Accent);
        // Starts with a real hint because the first random one is written only after 3 seconds,
        // and a short load may end before that.
        var hint = Text(e, "LoadingHint", overlay.Transform, Hints[0], 18, new(0.5f, 0.56f), Vector2.Zero, new(820, 30));
        overlay.AddComponent<hintLoading>(h => { h.hints = Hints; h.hint_text = hint.SceneObject; h.isLinear = false; });
        overlay.SetActive(false);
        mm.loading = overlay;
    }

    /// <summary>Bands of lighter blue along the bottom, the menu's water line.</summary>
    internal static void Waves(Engine e, Transform parent)
    {
        var colors = new[] { SceneKit.Hex("#134a72", 0.9f), SceneKit.Hex("#1a6a9c", 0.9f), SceneKit.Hex("#2386c4", 0.9f) };
        // Offsets run downwards from the parent's bottom edge. Band 0 is 90 high and ends 20 below
        // the edge, so its top is 70 above it; band 1 spans 14 to 94 above, and band 2 spans 48 to
        // 118. Each band therefore overlaps the one before and rises 24 higher, while the x shift
        // of -40, 0 and 40 staggers them.
        for (int i = 0; i < colors.Length; i++)
            Image(Rect(e, "Wave" + i, parent, new(0.5f, 1f), new(i * 40 - 40, -i * 34 + 20), new(1300, 90 - i * 10), new(0.5f, 1f)), colors[i], "round", 40f);
    }

    /// <summary>A coin icon with a balance label, in a dark pill.</summary>
    internal static UIText CoinPill(Engine e, string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        // The anchor is also the pivot, so the position is measured from the matching corner of
        // the pill: anchored top right, an x of -12 leaves a gap of 12 to the edge. Inside, the
        // icon ends at 44 and the text runs from 54 to 180 of the 190 width.
        var pill = Rect(e, name, parent, anchor, position, new(190, 50), anchor);
        Image(pill, new ColorRgba(0, 0, 0, 0.45f), "round", 24f);
        Image(Rect(e, name + "Icon", pill.Transform, new(0, 0.5f), new(10, 0), new(34, 34)), Accent, "coin");
        return Text(e, name + "Text", pill.Transform, "0", 28, new(0, 0.5f), new(54, 0), new(126, 40), TextAlign.Left, Accent);
    }
}
