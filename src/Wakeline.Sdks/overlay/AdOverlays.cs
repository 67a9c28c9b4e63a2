/*
 * Builds the simulated ads and popups as trees of scene objects, hung on three canvases that
 * Canvas creates on first use and keeps in fields. ShowFullscreen fills the single Fullscreen
 * slot, wires the buttons to the view and pauses the application; OnFullscreenEnded is its
 * counterpart, which empties the slot, destroys the tree and lifts the pause. Banners, toasts and
 * the exit dialog leave the slot and the pause alone. Toasts and the dialog are tracked by object
 * name in the scene instead of by a field.
 */
using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Sdks;

/// <summary>
/// What a player sees of the SDKs, built from ordinary UI components on canvases that survive
/// scene loads (the desktop renderer draws them): banners, one full-window ad at a time, toasts
/// and the exit dialog. While a full-window ad covers the game the application is reported paused.
/// Main thread.
/// </summary>
public sealed class AdOverlays
{
    /// <summary>
    /// The numbers rank banners below full-window ads and those below popups; a change must keep
    /// that order.
    /// </summary>
    public const int BannerSortOrder = 900;
    public const int FullscreenSortOrder = 1000;
    public const int PopupSortOrder = 1100;
    public const string ExitDialogName = "ExitDialog";

    /// <summary>
    /// A slot may still hold a destroyed object, so reach it through Canvas and not directly.
    /// Toasts and the exit dialog share the popup slot.
    /// </summary>
    private SceneObject? _bannerCanvas, _adCanvas, _popupCanvas;

    internal AdOverlays(SdkRuntime runtime) => Runtime = runtime;

    internal SdkRuntime Runtime { get; }
    internal Engine Engine => Runtime.Engine;

    /// <summary>The full-window ad now showing, if any.</summary>
    public FullscreenAdView? Fullscreen { get; private set; }

    /// <summary>
    /// Searched in the scene on each read, hidden banners included, so no list has to be kept in
    /// step when a banner is destroyed.
    /// </summary>
    public IEnumerable<BannerAdView> Banners => Engine.FindObjectsOfType<BannerAdView>(includeInactive: true);

    /// <summary>Puts up a full-window ad; null when one is already showing (the show fails).</summary>
    public FullscreenAdView? ShowFullscreen(FullscreenAdRequest request)
    {
        // A closed or destroyed view left in the slot does not block a new ad. This check also
        // settles two shows asked for in one frame: both pass the earlier test in SimulatedAd.Show
        // because no overlay is up yet, then the second gets null here and reports its failure.
        if (Fullscreen != null && !Fullscreen.IsClosed && !Fullscreen.IsDestroyed) return null;
        var canvas = Canvas(ref _adCanvas, "SdkAdCanvas", FullscreenSortOrder);
        var e = Engine;
        var root = AdStyle.Fill(e, FullscreenAdView.ObjectName, canvas.Transform);
        AdStyle.Image(root, AdStyle.Backdrop);
        root.AddComponent<UIButton>(b => b.Focusable = false); // swallows clicks meant for the game below
        root.AddComponent<UIPanel>(p => { p.Tween = PanelTween.None; p.Modal = true; });

        var badge = AdStyle.Node(e, "AdBadge", root.Transform, new(0, 0), new(0, 0), new(20, 18), new(92, 28));
        AdStyle.Image(badge, AdStyle.Badge, 6);
        AdStyle.Text(badge, "Test Ad", 16, AdStyle.Ink);

        var card = AdStyle.Node(e, "AdCard", root.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -8), new(560, 320));
        AdStyle.Image(card, AdStyle.Card, 16);
        AdStyle.Label(e, "AdNetworkTitle", card.Transform, new(0, -100), new(520, 48), request.Network, 38, AdStyle.Ink);
        AdStyle.Label(e, "AdFormatLabel", card.Transform, new(0, -56), new(520, 30), request.FormatLabel, 22, AdStyle.Accent);
        AdStyle.Label(e, "AdBody", card.Transform, new(0, 4), new(500, 56),
            "This is a test ad. Nothing is installed or bought.", 18, AdStyle.Muted);
        var cta = AdStyle.Node(e, FullscreenAdView.CallToActionName, card.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -28), new(240, 52));
        AdStyle.Image(cta, AdStyle.Accent, 10);
        AdStyle.Text(cta, "Learn more", 22, AdStyle.Card);
        var ctaButton = cta.AddComponent<UIButton>();

        // Both stay null for an interstitial, which has neither countdown nor progress bar, and
        // Setup receives them as null.
        UIText? countdown = null;
        UIImage? progress = null;
        if (request.Kind != FullscreenKind.Interstitial)
        {
            countdown = AdStyle.Text(AdStyle.Node(e, "AdCountdown", root.Transform, new(0.5f, 0), new(0.5f, 0), new(0, 20), new(320, 28)),
                "", 20, AdStyle.Card);
            var track = AdStyle.Node(e, "AdProgressTrack", root.Transform, new(0.5f, 1), new(0.5f, 1), new(0, -24), new(900, 6));
            AdStyle.Image(track, AdStyle.Track, 3);
            var bar = AdStyle.Fill(e, "AdProgress", track.Transform);
            progress = AdStyle.Image(bar, AdStyle.Badge, 3);
            progress.Fill = FillMethod.Horizontal;
            progress.FillAmount = 0;
        }

        var close = AdStyle.Node(e, FullscreenAdView.CloseName, root.Transform, new(1, 0), new(1, 0), new(-18, 14), new(44, 44));
        AdStyle.Image(close, AdStyle.CloseBack, 22, ColorRgba.FromHex(0xFFFFFF, 0.6f));
        AdStyle.Text(close, "X", 22, AdStyle.Card);
        var closeButton = close.AddComponent<UIButton>(b => b.Cancel = true);

        var view = root.AddComponent<FullscreenAdView>();
        // The reward and auto-close times are read from the profile at each show, so a profile
        // replaced between two ads applies to the second.
        view.Setup(this, request, Runtime.Profile.RewardSeconds, Runtime.Profile.AutoCloseSeconds, countdown, progress);
        closeButton.Clicked += view.Close;
        ctaButton.Clicked += view.Click;
        Fullscreen = view;
        // The reason "ad" is the same one OnFullscreenEnded passes to lift the pause; keep the two
        // equal.
        Engine.SetApplicationPaused(true, "ad");
        return view;
    }

    internal void OnFullscreenEnded(FullscreenAdView view)
    {
        // Only the view that holds the slot may empty it: if an older view ends after a newer one
        // took its place, the newer stays registered.
        if (Fullscreen == view) Fullscreen = null;
        // Skipped when the view is already destroyed, so the method can also be called after its
        // object has gone.
        if (!view.IsDestroyed) Engine.DestroyImmediate(view.SceneObject);
        Engine.SetApplicationPaused(false, "ad");
    }

    /// <summary>A banner of the given size (reference pixels) at its place; shown at once.</summary>
    public BannerAdView CreateBanner(string network, string sizeLabel, Vector2 size, BannerAnchor anchor, bool fullWidth)
    {
        var canvas = Canvas(ref _bannerCanvas, "SdkBannerCanvas", BannerSortOrder);
        var e = Engine;
        var (a, p) = AdStyle.Place(anchor);
        var go = AdStyle.Node(e, $"AdBanner_{network}_{sizeLabel}", canvas.Transform, a, p, Vector2.Zero, size);
        AdStyle.Image(go, AdStyle.BannerBack, 0, AdStyle.BannerEdge);
        var button = go.AddComponent<UIButton>(b => b.Focusable = false);
        // A 300 by 250 banner gets network and size on two lines at 24; a 320 by 50 one gets a
        // single line at 18.
        bool tall = size.Y >= 200;
        var badge = AdStyle.Node(e, "AdBannerBadge", go.Transform, new(0, 0), new(0, 0), new(6, 6), new(64, 20));
        AdStyle.Image(badge, AdStyle.Badge, 4);
        AdStyle.Text(badge, "Test Ad", 13, AdStyle.Ink);
        var title = AdStyle.Fill(e, "AdBannerText", go.Transform);
        AdStyle.Text(title, tall ? $"{network}\n{sizeLabel}" : $"{network} · {sizeLabel}", tall ? 24 : 18, AdStyle.Ink);
        // The node above takes its size as given; fullWidth is only recorded on the view here,
        // ahead of Setup.
        var view = go.AddComponent<BannerAdView>(v =>
        {
            v.Network = network; v.SizeLabel = sizeLabel; v.Size = size; v.Anchor = anchor; v.FullWidth = fullWidth;
        });
        view.Setup(go.GetComponent<UIRect>()!, button);
        return view;
    }

    /// <summary>A short message that goes away after <paramref name="seconds"/> of real time.</summary>
    public ToastView ShowToast(string text, double seconds = ToastView.ShortSeconds)
    {
        var canvas = Canvas(ref _popupCanvas, "SdkPopupCanvas", PopupSortOrder);
        // One toast at a time: the previous one is looked up by name, even if inactive, and
        // removed before the new one is built.
        var old = Engine.FindIncludingInactive(ToastView.ObjectName);
        if (old != null) Engine.DestroyImmediate(old);
        // Ten units a character plus 48, kept within 160 and 900: 5 characters give 98 and so 160,
        // 20 give 248, and 86 or more reach the 900 limit. The text must not be null, since its
        // length is read.
        float width = Math.Clamp(text.Length * 10f + 48f, 160f, 900f);
        var go = AdStyle.Node(Engine, ToastView.ObjectName, canvas.Transform, new(0.5f, 1), new(0.5f, 1), new(0, -96), new(width, 44));
        AdStyle.Image(go, AdStyle.ToastBack, 22);
        AdStyle.Text(go, text, 18, AdStyle.Card);
        var view = go.AddComponent<ToastView>();
        view.Setup(text, seconds);
        return view;
    }

    /// <summary>The exit question: "ExitDialogYes" quits the application, "ExitDialogNo" closes it.</summary>
    public SceneObject ShowExitDialog(string title, string message)
    {
        // While a dialog exists it is returned as it stands, and the new title and message are
        // ignored.
        var existing = Engine.FindIncludingInactive(ExitDialogName);
        if (existing != null) return existing;
        var canvas = Canvas(ref _popupCanvas, "SdkPopupCanvas", PopupSortOrder);
        var e = Engine;
        var root = AdStyle.Fill(e, ExitDialogName, canvas.Transform);
        AdStyle.Image(root, ColorRgba.FromHex(0x000000, 0.45f));
        root.AddComponent<UIButton>(b => b.Focusable = false);
        root.AddComponent<UIPanel>(p => { p.Tween = PanelTween.None; p.Modal = true; });
        var card = AdStyle.Node(e, "ExitDialogCard", root.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(420, 190));
        AdStyle.Image(card, AdStyle.Card, 12);
        AdStyle.Label(e, "ExitDialogTitle", card.Transform, new(0, -58), new(380, 32), title, 24, AdStyle.Ink);
        AdStyle.Label(e, "ExitDialogMessage", card.Transform, new(0, -18), new(380, 30), message, 18, AdStyle.Muted);
        var no = DialogButton(e, "ExitDialogNo", card.Transform, new(-100, -22), "No", AdStyle.Muted);
        var yes = DialogButton(e, "ExitDialogYes", card.Transform, new(100, -22), "Yes", AdStyle.Accent);
        no.Cancel = true;
        // Destroying the root is what lets the next ShowExitDialog build a fresh dialog, as the
        // lookup by name then finds nothing.
        no.Clicked += () => Engine.DestroyImmediate(root);
        yes.Clicked += () => { Engine.DestroyImmediate(root); Engine.Device.Quit(); };
        return root;
    }

    /// <summary>
    /// Placed from the middle of the card's bottom edge. With a width of 150 and offsets of -100
    /// and 100, the two buttons span -175 to -25 and 25 to 175, inside the 420 wide card. The
    /// caller attaches the click handler.
    /// </summary>
    private static UIButton DialogButton(Engine e, string name, Transform parent, Vector2 pos, string label, ColorRgba color)
    {
        var go = AdStyle.Node(e, name, parent, new(0.5f, 1), new(0.5f, 1), pos, new(150, 44));
        AdStyle.Image(go, color, 8);
        AdStyle.Text(go, label, 20, AdStyle.Card);
        return go.AddComponent<UIButton>();
    }

    /// <summary>
    /// Returns the live canvas in the slot, or builds one and stores it there through the ref. Name
    /// and sort order count only at creation, so callers sharing a slot must pass the same values.
    /// </summary>
    private SceneObject Canvas(ref SceneObject? slot, string name, int sortOrder)
    {
        if (slot != null && !slot.IsDestroyed) return slot;
        var go = Engine.CreateObject(name);
        go.AddComponent<UIRect>(r => r.Stretch = true);
        go.AddComponent<UICanvas>(c => c.SortOrder = sortOrder);
        Engine.DontDestroyOnLoad(go);
        slot = go;
        return go;
    }
}
