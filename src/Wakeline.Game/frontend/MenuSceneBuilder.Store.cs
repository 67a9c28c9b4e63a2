/*
 * BuildStore assembles the store panel, its offer pop-up and its "no video" message, then wires
 * the buttons to two video sources. PurchaseCoins serves the Unity Ads offer through string
 * commands, and RewardExample serves the AdMob video. The order matters: the pop-up and message
 * must exist before PurchaseCoins is given them, and both components before the buttons that call
 * them. The main menu and level map panels must already be set on the controller, since each
 * receives a button here.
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
        // A sibling of the panel, not a child, so hiding the panel does not deactivate the
        // components added to it.
        var store = Rect(e, "Store", parent, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var panel = Panel(e, "StorePanel", parent, new(0.5f, 0.5f), Vector2.Zero, new(600, 400), PanelColor);
        panel.Modal = true;
        mm.StorePanel = panel;
        var p = panel.Transform;
        Text(e, "StoreTitle", p, "FREE LEVELS", 34, new(0.5f, 0), new(0, 18), new(500, 44), TextAlign.Center, Accent);
        Text(e, "StoreText", p, "Watch a video to the end and the next level of the map opens.", 19, new(0.5f, 0), new(0, 80), new(520, 60));

        var popup = Rect(e, "RewardVideoPopup", p, new(0.5f, 0.5f), new(0, 20), new(520, 200));
        Image(popup, Deep, "round", 16f);
        Text(e, "RewardVideoPopupText", popup.Transform, "Watch a short video to open the next level?", 20, new(0.5f, 0), new(0, 24), new(480, 60));
        var message = Rect(e, "VideoNotAvailable", p, new(0.5f, 0.5f), new(0, 20), new(520, 80));
        Image(message, SceneKit.Hex("#e5484d"), "round", 16f);
        Text(e, "VideoNotAvailableText", message.Transform, "No video right now. Please try later.", 20, new(0.5f, 0.5f), Vector2.Zero, new(480, 40));

        var purchase = store.AddComponent<PurchaseCoins>(c => { c.RewardVideoPOpup = popup; c.VideoNotAvalible = message; });
        var reward = store.AddComponent<RewardExample>(r => r.adUnitId = e.Config.GetString("ads.admob.rewardedVideoId", ""));

        // The command strings must match the cases of PurchaseCoins.WatchVideo exactly, including
        // the capital P in hidePopup; a string that matches none does nothing.
        var yes = Button(e, "PopupWatchButton", popup.Transform, "WATCH", new(0.5f, 1), new(-110, -44), new(180, 52), Go, () => purchase.WatchVideo("showad"), 20);
        var no = Button(e, "PopupCloseButton", popup.Transform, "NOT NOW", new(0.5f, 1), new(110, -44), new(180, 52), Grey, () => purchase.WatchVideo("hidePopup"), 20);
        // This button only opens the pop-up, whose WATCH button then asks for the video; the AdMob
        // button beside it calls ShowAd with no such step.
        var unity = Button(e, "WatchVideoButton", p, "VIDEO OFFER", new(0.5f, 1), new(-150, -100), new(250, 56), Go, () => purchase.WatchVideo("showpopup"), 20);
        var admob = Button(e, "AdMobVideoButton", p, "WATCH AN AD", new(0.5f, 1), new(150, -100), new(250, 56), Blue, reward.ShowAd, 20);
        // Back shares the mm.Store handler with the two entry buttons below, so a change to that
        // handler reaches all three.
        var back = Button(e, "StoreBackButton", p, "BACK", new(0.5f, 1), new(0, -34), new(170, 46), Grey, mm.Store, 20);
        unity.FocusOrder = 1; admob.FocusOrder = 2; yes.FocusOrder = 3; no.FocusOrder = 4; back.FocusOrder = 5;
        // Both start hidden: the showpopup command reveals the pop-up, and PurchaseCoins.ShowAd
        // reveals the message when no video is ready.
        popup.SetActive(false);
        message.SetActive(false);

        var mmButton = Button(e, "StoreButton", mm.MMPanel.Transform, "FREE LEVELS", new(0, 0), new(100, 60), new(170, 46), Accent, mm.Store, 17);
        mmButton.FocusOrder = 5;
        var lsButton = Button(e, "LevelMapStoreButton", mm.LSPanel.Transform, "FREE LEVEL", new(1, 1), new(-110, -40), new(170, 46), Accent, mm.Store, 17);
        lsButton.FocusOrder = 101;
    }
}
