/*
 * Builds a developer screen for trying out the ad and service calls by hand, with a grid of
 * buttons that each call one method of an exampleScript component. A native-ad panel on the same
 * screen passes its texts, images and button to a NativeAdTest component. Nothing is created
 * unless the configuration switch is on. The method adds its opening button to the main menu
 * panel, so that panel must have been built first.
 */
using System.Numerics;
using Wakeline.Platform;
using static Wakeline.Platform.UiBuilder;

namespace Wakeline.Game;

public sealed partial class MenuSceneBuilder
{
    /// <summary>The developer's sample ad screens, built only when "game.sampleAds" is on: the
    /// integration screen (open from the main menu's "SampleAdsButton") and its native-ad panel.</summary>
    private static void BuildSampleAds(Engine e, MainMenuController mm)
    {
        // The switch defaults to off, and the return comes before anything is created, so a normal
        // menu has no trace of the screen.
        if (!e.Config.GetBool(ConfigKeys.SampleAds, false)) return;
        var canvas = Canvas(e, "SampleAdsCanvas", 45);
        var screen = Stretch(e, "SampleAdsScreen", canvas.Transform);
        Image(screen, new ColorRgba(0.04f, 0.07f, 0.12f, 0.97f));
        var s = screen.Transform;
        Text(e, "SampleAdsTitle", s, "AD SYSTEM SAMPLES", 32, new(0.5f, 0), new(0, 16), new(700, 40), TextAlign.Center, Accent);
        // Created before the button table, because the table's entries are bound to methods of
        // this instance.
        var sample = screen.AddComponent<exampleScript>();

        // Created open, then set inactive further down. Open and active are separate states, so
        // making the object active is enough to show it, and CLOSE only has to deactivate it.
        var native = Panel(e, "FacebookNativePanel", s, new(1, 0.5f), new(-190, 20), new(340, 420), PanelColor, open: true).SceneObject;
        var n = native.Transform;
        // The captions start empty and differ only in height and size; NativeAdTest receives them
        // below.
        UIText Label(string name, float y, int size) => Text(e, name, n, "", size, new(0.5f, 0), new(0, y), new(300, 30));
        var title = Label("NativeAdvertiser", 16, 22);
        var social = Label("NativeSocialContext", 48, 16);
        var media = Rect(e, "NativeMedia", n, new(0.5f, 0), new(0, 150), new(300, 150));
        Image(media, Grey, "round", 8f);
        var icon = Rect(e, "NativeIcon", n, new(0, 0), new(40, 90), new(48, 48));
        Image(icon, Grey, "round", 8f);
        var bodyText = Label("NativeBody", 236, 15);
        var sponsored = Label("NativeSponsored", 270, 14);
        // No click handler is given here; the button itself is handed to NativeAdTest.
        var cta = Button(e, "NativeCallToAction", n, " ", new(0.5f, 1), new(0, -80), new(220, 48), Go, null, 18);
        var close = Button(e, "NativeCloseButton", n, "CLOSE", new(0.5f, 1), new(0, -26), new(160, 40), Grey, () => native.SetActive(false), 16);
        close.FocusOrder = 31;
        native.AddComponent<NativeAdTest>(t =>
        {
            t.advertiserName = title; t.socialContext = social; t.body = bodyText; t.sponsored = sponsored;
            t.mediaView = media; t.iconImage = icon; t.callToActionButton = cta;
            t.adChoices = native.AddComponent<Sdks.Facebook.FacebookAdChoices>();
        });
        native.SetActive(false);
        sample.facebookNativeAdPanel = native;

        // The position in this table decides the place in the grid and the focus order, so a new
        // entry in the middle shifts those after it. The 16 entries take focus orders 1 to 16,
        // below the two close buttons at 30 and 31.
        var buttons = new (string Name, string Label, Action Click)[]
        {
            ("SampleShowBanner", "SHOW BANNER", sample.showBanner),
            ("SampleHideBanner", "HIDE BANNER", sample.hideBanner),
            ("SampleExitAd", "EXIT AD", sample.showExitAd),
            ("SampleRewardedVideo", "REWARDED VIDEO", sample.showRewardedVideo),
            ("SampleMainMenuAd", "MAIN MENU AD", sample.showMainMenu),
            ("SampleGamePlayAd", "GAMEPLAY AD", sample.showGamePlayAd),
            ("SamplePauseAd", "PAUSE AD", sample.showPauseAd),
            ("SampleLevelSelectionAd", "LEVEL SELECT AD", sample.showLevelSelectionAd),
            ("SampleLogEvent", "LOG EVENTS", sample.logEvent),
            ("SampleFeedback", "FEEDBACK MAIL", sample.sendFeedbackEmail),
            ("SampleRateApp", "RATE APP", sample.rateApp),
            ("SampleSignInSuccess", "SIGN-IN OK", sample.signinSuccess),
            ("SampleSignInFail", "SIGN-IN FAIL", sample.signinFail),
            ("SampleNativeAd", "NATIVE AD", sample.showNativeAd),
            ("SampleLoadNativeScene", "LOAD SCENE 1", sample.LoadNativeScene),
            ("SampleBackToMenu", "LOAD SCENE 0", sample.backToMenu),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, click) = buttons[i];
            // Three to a row: entry 7 falls in column 1 of row 2, so x = 240 and y = 220, and the
            // 90 added below makes x 330.
            var pos = new Vector2(40 + (i % 3) * 200, 80 + (i / 3) * 70);
            Button(e, name, s, label, new(0, 0), pos + new Vector2(90, 0), new(186, 54), Blue, click, 16).FocusOrder = i + 1;
        }
        var back = Button(e, "SampleCloseButton", s, "CLOSE", new(0.5f, 1), new(-190, -36), new(170, 46), Grey, () => screen.SetActive(false), 18);
        back.FocusOrder = 30;
        back.Cancel = true;
        screen.SetActive(false);
        // Added to the main menu panel but not to MMItems, so it has no entrance tween and shows
        // as soon as the panel does.
        Button(e, "SampleAdsButton", mm.MMPanel.Transform, "AD SAMPLES", new(0, 0), new(100, 114), new(170, 40), Grey, () => screen.SetActive(true), 15)
            .FocusOrder = 6;
    }
}
