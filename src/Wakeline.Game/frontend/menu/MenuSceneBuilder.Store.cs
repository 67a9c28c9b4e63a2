/*
 * Builds the store panel, its question popup and the "not available" message, plus the buttons
 * that open the store from the main menu and the level map. Two components do the work:
 * PurchaseCoins handles the video offer, with its popup and message, and RewardExample shows the
 * AdMob ad. The main menu and level map panels must exist before this runs, because the opening
 * buttons are placed on them.
 */
using System.Numerics;
using Wakeline.Platform;
using static Wakeline.Platform.UiBuilder;

namespace Wakeline.Game;

public sealed partial class MenuSceneBuilder
{
    /// <summary>The store panel: a rewarded video of either source opens the next level. Its two
    /// components sit on an always-active object so the AdMob video is requested when the menu starts.</summary>
    private static void BuildStore(Engine e, MainMenuController mm, Transform parent)
    {
        var store = Rect(e, "Store", parent, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var panel = Panel(e, "StorePanel", parent, new(0.5f, 0.5f), Vector2.Zero, new(600, 400), PanelColor);
        panel.Modal = true;
        mm.StorePanel = panel;
        var p = panel.Transform;
        Text(e, "StoreTitle", p, "FREE LEVELS", 34, new(0.5f, 0), new(0, 18), new(500, 44), TextAlign.Center, Accent);
        Text(e, "StoreText", p, "Watch a video to the end and the next level of the map opens.", 19, new(0.5f, 0), new(0, 80), new(520, 60));

        // These two get no handler yet: the components they call are created further down, after
        // the popup and message those need.
        var unity = Button(e, "WatchVideoButton", p, "VIDEO OFFER", new(0.5f, 1), new(-140, -96), new(250, 56), Go, null, 20);
        var admob = Button(e, "AdMobVideoButton", p, "WATCH AN AD", new(0.5f, 1), new(140, -96), new(250, 56), Blue, null, 20);
        var back = Button(e, "StoreBackButton", p, "BACK", new(0.5f, 1), new(0, -24), new(170, 46), Grey, mm.Store, 20);
        back.Cancel = true;

        // Built after the store's buttons, so it is drawn above them; modal, so none of them reacts while it is up.
        var popup = Stretch(e, "RewardVideoPopup", p);
        // The store stays in view, dimmed, around the question's opaque card.
        Image(popup, new ColorRgba(0.02f, 0.05f, 0.09f, 0.7f), "round", 18f);
        popup.AddComponent<UIPanel>(x => { x.Tween = PanelTween.None; x.Modal = true; });
        var card = Rect(e, "RewardVideoPopupCard", popup.Transform, new(0.5f, 0.5f), new(0, 10), new(560, 240));
        Image(card, Deep, "round", 16f);
        Text(e, "RewardVideoPopupText", card.Transform, "Watch a short video to open the next level?", 22, new(0.5f, 0), new(0, 26), new(470, 70));
        // A child of the store panel and not of the popup, so it can show with the popup closed.
        // It is created later than the popup and so drawn above it.
        var message = Rect(e, "VideoNotAvailable", p, new(0.5f, 0.5f), new(0, -6), new(520, 80));
        Image(message, SceneKit.Hex("#e5484d"), "round", 16f);
        var messageText = Text(e, "VideoNotAvailableText", message.Transform, PurchaseCoins.NotAvailableText, 20, new(0.5f, 0.5f), Vector2.Zero, new(480, 60));

        // The controller's state snapshot finds this component too and reads the message through
        // VideoNotAvalible and MessageText, so both should stay assigned.
        var purchase = store.AddComponent<PurchaseCoins>(c => { c.RewardVideoPOpup = popup; c.VideoNotAvalible = message; c.MessageText = messageText; });
        var reward = store.AddComponent<RewardExample>(r => r.adUnitId = e.Config.GetString("ads.admob.rewardedVideoId", ""));
        // WatchVideo picks its action from a string, here and on the popup's two buttons. The
        // compiler cannot catch a misspelling, so the text and its letter case must be kept
        // exactly.
        unity.Clicked += () => purchase.WatchVideo("showpopup");
        admob.Clicked += reward.ShowAd;

        var yes = Button(e, "PopupWatchButton", card.Transform, "WATCH", new(0.5f, 1), new(-105, -28), new(180, 52), Go, () => purchase.WatchVideo("showad"), 20);
        var no = Button(e, "PopupCloseButton", card.Transform, "NOT NOW", new(0.5f, 1), new(105, -28), new(180, 52), Grey, () => purchase.WatchVideo("hidePopup"), 20);
        no.Cancel = true;
        // The order runs on from the store's buttons into the popup's, with the store's BACK last.
        unity.FocusOrder = 1; admob.FocusOrder = 2; yes.FocusOrder = 3; no.FocusOrder = 4; back.FocusOrder = 5;
        popup.SetActive(false);
        message.SetActive(false);

        // Both opening buttons and the store's BACK call mm.Store, so the one method has to open
        // as well as close.
        var mmButton = Button(e, "StoreButton", mm.MMPanel.Transform, "FREE LEVELS", new(0, 0), new(100, 60), new(170, 46), Accent, mm.Store, 17);
        mmButton.FocusOrder = 5;
        var lsButton = Button(e, "LevelMapStoreButton", mm.LSPanel.Transform, "FREE LEVEL", new(1, 1), new(-110, -40), new(170, 46), Accent, mm.Store, 17);
        // Follows the level buttons, numbered from 1, and the map's BACK at 100.
        lsButton.FocusOrder = 101;
    }
}
