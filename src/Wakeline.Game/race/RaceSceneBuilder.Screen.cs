/*
 * Creates the race screen as a tree of UI objects under one canvas and returns the UIController
 * that works with it. BuildScreen adds the controller first, because button handlers call it and
 * the widgets that change during a race are stored in its fields. The HUD is built next and left
 * inactive, followed by the panels for brief, pause, results, recommendation and camera effects.
 * Driving buttons write to the engine's virtual axes while held, whereas the other buttons call
 * the controller or the GameController. GaugeBar and GaugeFill make the bars and return the part
 * that fills.
 */
using System.Numerics;
using Wakeline.Platform;
using static Wakeline.Platform.UiBuilder;

namespace Wakeline.Game;

public sealed partial class RaceSceneBuilder
{
    /// <summary>
    /// Fully opaque, unlike the HUD boxes, so the race does not show through the text of a panel.
    /// </summary>
    private static readonly ColorRgba PanelColor = new(0.07f, 0.12f, 0.2f, 1f);
    private static readonly ColorRgba Accent = SceneKit.Hex("#ffb020");
    private static readonly ColorRgba Go = SceneKit.Hex("#2fbf71");
    private static readonly ColorRgba Blue = SceneKit.Hex("#2c7be5");
    private static readonly ColorRgba Red = SceneKit.Hex("#e5484d");
    private static readonly ColorRgba Gauge = new(0f, 0f, 0f, 0.45f);

    /// <summary>The race screen. Controls sit above the bottom 90 reference pixels (small banner)
    /// and the panels keep clear of the bottom-right 300 × 250 (large banner).</summary>
    private static UIController BuildScreen(Engine e, GameController gc)
    {
        // Anchors below are fractions of the parent, from (0, 0) at the top left to (1, 1) at the
        // bottom right. Offsets grow right and down, so whatever hangs on the right or bottom edge
        // has negative ones.
        var canvas = Canvas(e, "RaceCanvas", 0);
        var ui = canvas.AddComponent<UIController>(u => u.gm = gc);
        var root = canvas.Transform;

        // ---- HUD ----
        var hud = Stretch(e, "InGame", root);
        // The driving keys work the HUD's controls; a keyboard focus there would steal Enter and W/S/A/D.
        hud.AddComponent<UIPointerOnly>();
        ui.InGame = hud;
        var h = hud.Transform;

        var speedBox = Rect(e, "SpeedBox", h, new(0, 0), new(16, 14), new(250, 92));
        Image(speedBox, new ColorRgba(0, 0, 0, 0.35f), "round", 14f);
        ui.JetSkiSpeed = Text(e, "SpeedText", speedBox.Transform, "0 MPH", 34, new(0, 0), new(14, 4), new(220, 44), TextAlign.Left);
        // Both gauges are 222 wide in a 250 box, which leaves 14 free on each side.
        ui.JetSkiSpeedFiller = GaugeBar(e, "SpeedGauge", speedBox.Transform, new(14, 50), new(222, 12), Accent);
        ui.healthFiller = GaugeBar(e, "HealthGauge", speedBox.Transform, new(14, 70), new(222, 10), Go);

        // Four columns: place, checkpoints, race time and the time left.
        var counters = Rect(e, "Counters", h, new(0.5f, 0), new(0, 14), new(480, 92), new(0.5f, 0));
        Image(counters, new ColorRgba(0, 0, 0, 0.35f), "round", 14f);
        var c = counters.Transform;
        var dim = new ColorRgba(1, 1, 1, 0.7f);
        // The columns span 12 to 82, 92 to 212, 222 to 332 and, measured from the right edge, 342
        // to 468. That leaves 10 between neighbours, so widening one means moving the others.
        Text(e, "PlaceLabel", c, "PLACE", 13, new(0, 0), new(12, 8), new(70, 20), TextAlign.Left, dim);
        ui.placeText = Text(e, "PlaceText", c, "1/1", 26, new(0, 0), new(12, 30), new(70, 36), TextAlign.Left, Accent);
        Text(e, "CheckPointLabel", c, "CHECKPOINTS", 13, new(0, 0), new(92, 8), new(120, 20), TextAlign.Left, dim);
        ui.CheckPoints = Text(e, "CheckPointText", c, "0 / 0", 26, new(0, 0), new(92, 30), new(120, 36), TextAlign.Left);
        Text(e, "RaceTimeLabel", c, "RACE", 13, new(0, 0), new(222, 8), new(110, 20), TextAlign.Left, dim);
        ui.raceTimeText = Text(e, "RaceTimeText", c, "0:00.0", 26, new(0, 0), new(222, 30), new(110, 36), TextAlign.Left);
        Text(e, "TimerLabel", c, "TIME LEFT", 13, new(1, 0), new(-12, 8), new(126, 20), TextAlign.Right, dim);
        ui.timerText = Text(e, "TimerText", c, "--:--:--", 26, new(1, 0), new(-12, 30), new(126, 36), TextAlign.Right);
        // Only the figures start hidden; the TIME LEFT label stays in view.
        ui.timerText.SceneObject.SetActive(false);
        ui.stuntCountText = Text(e, "StuntText", c, "0 / 0", 18, new(0.5f, 1), new(0, -4), new(200, 24), TextAlign.Center, Accent);
        ui.stuntCountText.SceneObject.SetActive(false);

        // The course in plan, top right: drawn in 2D from the level's gates and the jet skis.
        var mapObject = Rect(e, "MiniMap", h, new(1, 0), new(-20, 17), new(190, 172), new(1, 0));
        var miniMap = mapObject.AddComponent<UIMiniMap>();
        // Has to be set before a level builds its content, since BuildGates and BuildOpponents
        // then enter gate widths and rival colours in it and skip that step if it is null.
        ui.courseMap = mapObject.AddComponent<CourseMap>(m => { m.gc = gc; m.map = miniMap; });

        // The map takes up 210 from the right edge, its margin included, so an offset of 216
        // leaves a gap of 6 beside it.
        var pause = Button(e, "PauseButton", h, "II", new(1, 0), new(-216, 18), new(52, 52), new ColorRgba(0, 0, 0, 0.5f), () => ui.GamePause(true), 24);
        pause.FocusOrder = 5;

        // Made from a Rect and GaugeFill because GaugeBar anchors to the top left, while this bar
        // belongs at the bottom right, just above the NOS button.
        var nosGauge = Rect(e, "NOSGauge", h, new(1, 1), new(-24, -206), new(130, 14), new(1, 1));
        ui.NOS_Filler = GaugeFill(e, nosGauge, SceneKit.Hex("#7b5cff"));
        // There is no click handler, because the button works while held: press and release are
        // reported separately.
        var nos = Button(e, "NOSButton", h, "NOS", new(1, 1), new(-24, -96), new(104, 104), SceneKit.Hex("#7b5cff"), null, 26, "circle");
        nos.PointerDown += ui.NosPressed;
        nos.PointerUp += ui.NosReleased;
        ui.NOS_Button = nos.SceneObject;
        ui.NOS_Button.SetActive(false);
        // FlipValue is read inside the lambda, at the moment of the click, so the flip uses the
        // value current then and not the one at build time.
        var flip = Button(e, "FlipButton", h, "FLIP", new(1, 1), new(-144, -96), new(96, 96), Accent, () => gc.XFlipStunt(ui.FlipValue), 24, "circle");
        ui.BF_button = flip.SceneObject;
        ui.BF_button.SetActive(false);

        // Throttle and brake drive the same Vertical axis, with 1 for gas and -1 for brake. Each
        // release writes 0, without which the axis would stay at the value of the last press.
        var throttle = Button(e, "ThrottleButton", h, "GAS", new(0, 1), new(24, -96), new(110, 110), Go, null, 26, "circle");
        throttle.PointerDown += () => e.Input.SetVirtualAxis(InputState.Vertical, 1f);
        throttle.PointerUp += () => e.Input.SetVirtualAxis(InputState.Vertical, 0f);
        var brake = Button(e, "BrakeButton", h, "BRAKE", new(0, 1), new(146, -96), new(84, 84), new ColorRgba(0.3f, 0.3f, 0.35f, 0.85f), null, 18, "circle");
        brake.PointerDown += () => e.Input.SetVirtualAxis(InputState.Vertical, -1f);
        brake.PointerUp += () => e.Input.SetVirtualAxis(InputState.Vertical, 0f);
        // Pitch goes through the Horizontal axis: -1 while the up button is held, 1 for the down
        // button, 0 on release.
        var up = Button(e, "PitchUpButton", h, "^", new(0, 1), new(246, -150), new(60, 52), new ColorRgba(0, 0, 0, 0.45f), null, 26);
        up.PointerDown += () => e.Input.SetVirtualAxis(InputState.Horizontal, -1f);
        up.PointerUp += () => e.Input.SetVirtualAxis(InputState.Horizontal, 0f);
        var down = Button(e, "PitchDownButton", h, "v", new(0, 1), new(246, -94), new(60, 52), new ColorRgba(0, 0, 0, 0.45f), null, 26);
        down.PointerDown += () => e.Input.SetVirtualAxis(InputState.Horizontal, 1f);
        down.PointerUp += () => e.Input.SetVirtualAxis(InputState.Horizontal, 0f);
        ui.PitchControls = new[] { up.SceneObject, down.SceneObject };

        // The hint and the count-down hang on the root and not on the HUD, so they can be shown
        // while the HUD is still inactive.
        ui.hintText = Text(e, "HintText", root, "", 20, new(0.5f, 1), new(0, -104), new(700, 34), TextAlign.Center);
        ui.hintText.SceneObject.SetActive(false);
        ui.countDownStartText = Text(e, "CountDownText", root, "3", 120, new(0.5f, 0.42f), Vector2.Zero, new(400, 160), TextAlign.Center, Accent);
        ui.countDownStartText.SceneObject.SetActive(false);
        // The HUD starts off as a whole. The flags set on its parts above still hold once it is
        // turned on, so the NOS and flip buttons and the timer figures stay hidden until they are
        // enabled themselves.
        hud.SetActive(false);

        // ---- panels ----
        // Title, brief, rules line and START stacked without touching: the rules line has room for two lines.
        var brief = Panel(e, "BriefPanel", root, new(0.5f, 0.5f), new(-70, -10), new(560, 340), PanelColor);
        ui.BriefPanel = brief;
        ui.BriefTitle = Text(e, "BriefTitle", brief.Transform, "LEVEL", 30, new(0.5f, 0), new(0, 16), new(530, 42), TextAlign.Center, Accent);
        ui.levelBriefText = Text(e, "BriefText", brief.Transform, "", 20, new(0.5f, 0), new(0, 64), new(500, 132));
        // The rules line ends at 200 + 44 = 244, and START begins at 340 - 22 - 62 = 256, so a
        // taller line has only 12 to grow into.
        ui.BriefRules = Text(e, "BriefRules", brief.Transform, "", 16, new(0.5f, 0), new(0, 200), new(500, 44), TextAlign.Center, new ColorRgba(1, 1, 1, 0.75f));
        var start = Button(e, "StartButton", brief.Transform, "START", new(0.5f, 1), new(0, -22), new(220, 62), Go, null, 28);
        // Only the first press counts: a second one (or Enter on the still focused button while the
        // brief closes) would toggle the closing brief open again over the count-down.
        start.Clicked += () =>
        {
            if (gc.Phase != RacePhase.Waiting) return;
            // Toggle flips whatever state the panel is in, so it closes the brief only because the
            // brief is open at this point. The check above stops later presses once the phase has
            // left Waiting.
            brief.Toggle();
            gc.GameStart();
        };

        var pausePanel = Panel(e, "PausePanel", root, new(0.5f, 0.5f), new(-70, -20), new(400, 330), PanelColor);
        pausePanel.Modal = true;
        ui.PausePanel = pausePanel;
        Text(e, "PauseTitle", pausePanel.Transform, "PAUSED", 38, new(0.5f, 0), new(0, 20), new(360, 50), TextAlign.Center, Accent);
        // Cancel is set on RESUME and not on MAIN MENU, so backing out of the pause goes on with
        // the race.
        Button(e, "ResumeButton", pausePanel.Transform, "RESUME", new(0.5f, 0), new(0, 92), new(260, 58), Go, () => ui.GamePause(false), 24).Cancel = true;
        Button(e, "RestartButton", pausePanel.Transform, "RESTART", new(0.5f, 0), new(0, 164), new(260, 58), Blue, ui.RestartLevel, 24);
        Button(e, "MainMenuButton", pausePanel.Transform, "MAIN MENU", new(0.5f, 0), new(0, 236), new(260, 58), new ColorRgba(0.35f, 0.38f, 0.45f), ui.GoToMM, 24);

        var complete = Panel(e, "LevelCompletePanel", root, new(0.5f, 0.5f), new(-70, -20), new(460, 380), PanelColor);
        complete.Modal = true;
        ui.LevelComplete = complete;
        var cp = complete.Transform;
        Text(e, "CompleteTitle", cp, "LEVEL COMPLETE", 38, new(0.5f, 0), new(0, 18), new(440, 48), TextAlign.Center, Go);
        // The result lines are stacked by hand: place ends at 104, stunts run from 106 to 130,
        // medal from 134 to 162 and the best-time line from 164 to 188. A larger font or an extra
        // line means moving all that follows.
        ui.completePlaceText = Text(e, "ResultPlaceText", cp, "", 26, new(0.5f, 0), new(0, 70), new(420, 34), TextAlign.Center);
        ui.completeStuntsText = Text(e, "ResultStuntsText", cp, "", 17, new(0.5f, 0), new(0, 106), new(420, 24), TextAlign.Center, new ColorRgba(1, 1, 1, 0.75f));
        ui.medalText = Text(e, "MedalText", cp, "", 18, new(0.5f, 0), new(0, 134), new(420, 28), TextAlign.Center);
        // The wording is fixed, so showing or hiding the object is all it takes to report a new
        // best.
        ui.newBestText = Text(e, "NewBestText", cp, "New best time", 18, new(0.5f, 0), new(0, 164), new(420, 24), TextAlign.Center, Accent);
        ui.newBestText.SceneObject.SetActive(false);
        Image(Rect(e, "CoinIcon", cp, new(0.5f, 0), new(-110, 198), new(40, 40)), Accent, "coin");
        ui.levelRewardText = Text(e, "RewardText", cp, "0 COINS", 28, new(0.5f, 0), new(20, 196), new(260, 44), TextAlign.Center, Accent);
        // Three buttons of 136 with centres 146 apart leave gaps of 10 and take 428 of the panel's
        // 460.
        Button(e, "RestartButton", cp, "PLAY AGAIN (R)", new(0.5f, 1), new(-146, -26), new(136, 58), Blue, ui.RestartLevel, 17);
        Button(e, "MainMenuButton", cp, "LEVELS", new(0.5f, 1), new(0, -26), new(136, 58), Go, ui.GoToMM, 20).Cancel = true;
        Button(e, "RateButton", cp, "RATE US", new(0.5f, 1), new(146, -26), new(136, 58), new ColorRgba(0.35f, 0.38f, 0.45f), ui.RateApp, 20);

        var failed = Panel(e, "LevelFailedPanel", root, new(0.5f, 0.5f), new(-70, -20), new(460, 330), PanelColor);
        failed.Modal = true;
        ui.LevelFailed = failed;
        Text(e, "FailedTitle", failed.Transform, "LEVEL FAILED", 38, new(0.5f, 0), new(0, 22), new(440, 50), TextAlign.Center, Red);
        // Starts empty with room for several lines: the box ends at 180 and the stats line follows
        // at 186.
        ui.levelFailedText = Text(e, "FailedReason", failed.Transform, "", 20, new(0.5f, 0), new(0, 80), new(420, 100));
        ui.failedStatsText = Text(e, "FailedStatsText", failed.Transform, "", 17, new(0.5f, 0), new(0, 186), new(420, 26), TextAlign.Center, new ColorRgba(1, 1, 1, 0.75f));
        Button(e, "RestartButton", failed.Transform, "TRY AGAIN (R)", new(0.5f, 1), new(-112, -26), new(196, 58), Go, ui.RestartLevel, 22);
        Button(e, "MainMenuButton", failed.Transform, "LEVELS", new(0.5f, 1), new(112, -26), new(196, 58), Blue, ui.GoToMM, 22).Cancel = true;

        var recommend = Panel(e, "RecommendedPanel", root, new(0.5f, 0), new(0, 118), new(420, 70), new ColorRgba(0.1f, 0.1f, 0.12f, 0.88f));
        // BuildLevel copies this panel and its image into each LevelManager, so the screen has to
        // be built before the levels, and the levels share the one panel.
        ui.RecommendedPanel = recommend;
        ui.RecommendedImage = Image(Rect(e, "RecommendedImage", recommend.Transform, new(0, 0.5f), new(16, 0), new(48, 48)), Accent, "jetski");
        ui.RecommendedText = Text(e, "RecommendedText", recommend.Transform, "", 17, new(0, 0.5f), new(78, 0), new(330, 60), TextAlign.Left);

        // Two black strips along the top and bottom edges, stored as a pair so they can be opened
        // and closed together.
        var barTop = Panel(e, "ActionBarTop", root, new(0.5f, 0), Vector2.Zero, new(1400, 70), ColorRgba.Black, tween: PanelTween.Fade);
        var barBottom = Panel(e, "ActionBarBottom", root, new(0.5f, 1), Vector2.Zero, new(1400, 70), ColorRgba.Black, tween: PanelTween.Fade);
        ui.ActionBars = new[] { barTop, barBottom };
        // Centred and far larger than the other panels, so that it covers the view. This is the
        // white flash itself; the ActionFlash of an ActionCam is the sound.
        var flash = Panel(e, "ActionFlash", root, new(0.5f, 0.5f), Vector2.Zero, new(4000, 4000), ColorRgba.White.WithAlpha(0.85f), tween: PanelTween.Fade);
        flash.Duration = 0.12f;
        ui.ActionFlash = flash;
        ui.ActionPanel = Stretch(e, "ActionPanel", root);

        // The one panel here created open: the screen starts black and stays so until something
        // closes the panel, which then fades with a duration of 0.5.
        var fade = Panel(e, "FadePanel", root, new(0.5f, 0.5f), Vector2.Zero, new(4000, 4000), ColorRgba.Black, open: true, tween: PanelTween.Fade);
        fade.Duration = 0.5f;
        ui.fadePanel = fade;
        return ui;
    }

    /// <summary>
    /// Places a bar by its offset from the parent's top left corner and returns the fill, not the
    /// background, as that is the part whose amount changes.
    /// </summary>
    private static UIImage GaugeBar(Engine e, string name, Transform parent, Vector2 pos, Vector2 size, ColorRgba color)
    {
        var back = Rect(e, name, parent, new(0, 0), pos, size);
        return GaugeFill(e, back, color);
    }

    /// <summary>
    /// Paints the given object as the dark track and stretches a coloured child over it. The child
    /// takes the track's name plus "Fill", for example "SpeedGaugeFill".
    /// </summary>
    private static UIImage GaugeFill(Engine e, SceneObject back, ColorRgba color)
    {
        Image(back, Gauge, "round", 5f);
        var fill = Stretch(e, back.Name + "Fill", back.Transform);
        var img = Image(fill, color, "round", 5f);
        img.Fill = FillMethod.Horizontal;
        // FillAmount is a share from 0 to 1, so each gauge, speed included, is full until its
        // first update.
        img.FillAmount = 1f;
        return img;
    }
}
