/*
 * Opens each listed screen at each window size and gathers layout faults as readable lines. The
 * test picks a race or a menu fixture by the screen's name, clicks its way there, lets the panels
 * settle and hands the engine to Check. Check adds to a shared list and asserts nothing, so one
 * failure reports all that is wrong with a screen. The helpers below it decide which objects count
 * as shown, which canvas lies above another and when two rectangles overlap.
 */
using System.Numerics;
using Wakeline.Platform;
using Wakeline.Sdks;

namespace Wakeline.Game.Tests.Screens;

/// <summary>
/// Every screen of both scenes at four window sizes: no two shown controls of the top layer overlap
/// unless one holds the other, every text fits its box and runs under no control nor into a text
/// beside it, the settings' labels sit on the line of their controls, and a modal panel hides what is beneath it. Texts are
/// measured with the headless measure, which is never narrower than the drawn font.
/// </summary>
[Collection("Menu")]
public sealed class LayoutTests
{
    /// <summary>
    /// Created before the static constructor's body runs, which then fills it.
    /// </summary>
    public static readonly TheoryData<string, int, int> Screens = new();

    /// <summary>
    /// 19 screens at 4 sizes make 76 cases. The names must match the switch labels in the test: one
    /// without a case is checked as the fixture first shows it, which is intended for "main menu",
    /// "consent" and "race: HUD".
    /// </summary>
    static LayoutTests()
    {
        string[] screens =
        {
            "consent", "main menu", "settings", "store", "store's confirmation", "store's message", "level map", "level map: locked level",
            "garage", "garage: locked jet ski", "not enough coins", "buy confirmation", "loading",
            "race: brief of every level", "race: HUD", "race: pause", "race: level complete", "race: level failed", "race: test ad",
        };
        foreach (var s in screens)
            foreach (var (w, h) in new[] { (800, 600), (1024, 576), (1280, 800), (1920, 1080) })
                Screens.Add(s, w, h);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_overlaps_and_every_text_fits(string screen, int width, int height)
    {
        var problems = new List<string>();
        if (screen.StartsWith("race"))
        {
            if (screen == "race: brief of every level")
            {
                // Each level gets its own fixture, disposed before the next is built; the problem
                // lines carry the level number because the levels share one case.
                for (int level = 1; level <= GameData.LevelCount; level++)
                {
                    using var r = new RaceFixture(level, jetSki: 1);
                    r.Engine.Input.ScreenSize = new Vector2(width, height);
                    // Levels with cut scenes show the brief late, so this waits up to 1200 frames,
                    // or 20 s, for START.
                    for (int i = 0; i < 60 * 20 && r.Engine.UI.FindButton("StartButton") == null; i++) r.Engine.RunFrame(RaceFixture.Dt);
                    r.Step(0.6f);
                    Check(r.Engine, $"level {level} brief", problems);
                }
            }
            else
            {
                // The Vortex on a stunt level shows every HUD control: NOS, flip and pitch.
                using var r = new RaceFixture(level: 3, jetSki: 3);
                r.Engine.Input.ScreenSize = new Vector2(width, height);
                r.StartRace();
                switch (screen)
                {
                    case "race: pause": r.Click("PauseButton"); break;
                    // The reward text is set by hand, since no race was won here to fill it.
                    case "race: level complete": r.Ui.levelRewardText.Text = "4000 COINS"; r.Ui.LevelCompletePanel(); r.Step(3f); break;
                    case "race: level failed": r.Ui.LevelFailedPanel("You finished 3rd; this level needs 1st place."); r.Step(3f); break;
                    case "race: test ad":
                        SdkRuntime.Of(r.Engine).Overlays.ShowFullscreen(new FullscreenAdRequest { Network = "Unity Ads", FormatLabel = "Rewarded video", Kind = FullscreenKind.RewardedVideo });
                        break;
                }
                r.Step(0.6f);
                Check(r.Engine, screen, problems);
            }
        }
        else
        {
            // 10 coins are too few to buy and 99999 are enough, which selects between the message
            // and the confirmation. With 4 levels unlocked, level 15 is locked.
            using var m = new MenuFixture(p =>
            {
                p.SetInt(ProgressKeys.EarnedCoins, screen == "not enough coins" ? 10 : 99999);
                p.SetInt(ProgressKeys.LevelsUnlocked, 4);
            }, answered: screen != "consent");
            m.Engine.Input.ScreenSize = new Vector2(width, height);
            // Without a stored answer the consent dialog is what the menu shows first, so this
            // case stays where it is.
            if (screen != "consent") m.ToMainMenu();
            switch (screen)
            {
                case "settings": m.Click("SettingsButton"); break;
                case "store": m.Click("StoreButton"); break;
                case "store's confirmation": m.Click("StoreButton"); m.Click("WatchVideoButton"); break;
                case "store's message":
                    m.Click("StoreButton");
                    m.Engine.FindObjectOfType<PurchaseCoins>()!.ShowNotWatched();
                    break;
                case "level map": m.Click("PlayButton"); break;
                case "level map: locked level": m.Click("PlayButton"); m.Step(1.6f); m.Menu.LockedLevelPressed(15); break;
                case "garage": m.ToGarage(); break;
                case "garage: locked jet ski": m.ToGarage(); m.Click("NextBoatButton"); break;
                case "not enough coins": m.ToGarage(); m.Click("NextBoatButton"); m.Click("BuyButton2"); break;
                case "buy confirmation": m.ToGarage(); m.Click("PreviousBoatButton"); m.Click("BuyButton3"); break;
                // With the common wait below, the check falls 2.8 s after GO, while the loading
                // screen is expected to be up.
                case "loading": m.ToGarage(); m.Click("GoButton"); m.Step(1.2f); break;
            }
            m.Step(1.6f);
            Check(m.Engine, screen, problems);
        }
        Assert.True(problems.Count == 0, $"{screen} at {width}x{height}:\n" + string.Join("\n", problems.Distinct()));
    }

    /// <summary>
    /// Runs its checks in turn: buttons against buttons, texts against their box, their neighbours
    /// and buttons, boxes against buttons, the modal panel's opacity, and the settings' labels.
    /// </summary>
    private static void Check(Engine e, string screen, List<string> problems)
    {
        var ui = e.UI;
        var top = ui.ShownButtons(topLayer: true);
        for (int i = 0; i < top.Count; i++)
            for (int j = i + 1; j < top.Count; j++)
            {
                var (a, ra, _) = top[i];
                var (b, rb, _) = top[j];
                // A button held inside another is meant to overlap it.
                if (IsUnder(a.SceneObject, b.SceneObject) || IsUnder(b.SceneObject, a.SceneObject)) continue;
                if (Overlap(ra, rb)) problems.Add($"{screen}: {Path(a.SceneObject)} and {Path(b.SceneObject)} overlap");
            }

        var modal = ui.TopModal?.SceneObject;
        var inks = new List<(UIText text, Vector4 ink)>();
        foreach (var text in ShownTexts(e))
        {
            // The ink is the area the text itself covers, which can be smaller than its box, so
            // two boxes may overlap as long as the words do not.
            var (ink, fits) = ui.TextExtent(text);
            foreach (var (other, otherInk) in inks)
                if (other.Transform.Parent == text.Transform.Parent && Overlap(ink, otherInk))
                    problems.Add($"{screen}: \"{text.Text}\" and \"{other.Text}\" run into each other ({Path(text.SceneObject)})");
            // Added after the comparison, so a text is not compared with itself and each pair is
            // looked at once.
            inks.Add((text, ink));
            if (!fits) problems.Add($"{screen}: \"{text.Text}\" does not fit its box ({Path(text.SceneObject)})");
            // Texts beneath a modal panel are hidden by it; only the top layer is checked against controls.
            if (modal != null && !IsUnder(text.SceneObject, modal) && !OnHigherCanvas(e, text.SceneObject, modal)) continue;
            // A button's own caption lies under it in the tree and is left out.
            foreach (var (b, rb, _) in top)
                if (!IsUnder(text.SceneObject, b.SceneObject) && Overlap(ink, rb))
                    problems.Add($"{screen}: \"{text.Text}\" ({Path(text.SceneObject)}) runs under {Path(b.SceneObject)}");
        }

        // A box that carries a text (a tip, a message, a coin counter) sits clear of every control it does not hold.
        foreach (var box in ShownObjects(e).Where(o => o.GetComponent<UIImage>() is { Visible: true } && o.GetComponent<UIButton>() == null
                     && o.Transform.Children.Any(c => c.SceneObject.GetComponent<UIText>() != null)))
        {
            // Boxes follow the same rule as texts: one beneath the modal panel is skipped, one on
            // a higher canvas is still checked.
            if (modal != null && !IsUnder(box, modal) && !OnHigherCanvas(e, box, modal)) continue;
            var (rect, _) = ui.Layout(box.GetComponent<UIRect>()!);
            foreach (var (b, rb, _) in top)
                if (!IsUnder(b.SceneObject, box) && !IsUnder(box, b.SceneObject) && Overlap(rect, rb))
                    problems.Add($"{screen}: {Path(box)} lies under or over {Path(b.SceneObject)}");
        }

        if (modal != null)
        {
            // The panel itself or the card that holds its controls is opaque.
            var images = new[] { modal }.Concat(modal.Transform.Children.Select(c => c.SceneObject))
                .Select(o => o.GetComponent<UIImage>()).Where(i => i != null && i.Visible).ToList();
            // One opaque image is enough, on the panel or on a direct child; 0.999 leaves room for
            // rounding.
            if (!images.Any(i => i!.Color.A >= 0.999f)) problems.Add($"{screen}: the panel {modal.Name} is see-through");
        }

        if (e.Find("SettingsPanel") is { } settings && ui.TopModal?.SceneObject == settings)
            foreach (var child in settings.Transform.Children)
            {
                var o = child.SceneObject;
                if (!o.Name.EndsWith("Label") || o.GetComponent<UIText>() == null) continue;
                // The label's name without its "Label" ending is the start of its control's name;
                // the first shown button with that start is taken.
                string row = o.Name[..^"Label".Length];
                var control = top.FirstOrDefault(t => t.button.SceneObject.Name.StartsWith(row));
                // The list holds tuples, so a failed search gives an empty tuple, not null; its
                // button has to be tested.
                if (control.button == null) { problems.Add($"{screen}: label {o.Name} has no control"); continue; }
                var (label, _) = ui.Layout(o.GetComponent<UIRect>()!);
                // Compares vertical centres, not top edges, since heights differ: a label at 100
                // with height 40 and a control at 95 with height 50 both centre on 120.
                float dy = (label.Y + label.W / 2) - (control.rect.Y + control.rect.W / 2);
                if (Math.Abs(dy) > 1f) problems.Add($"{screen}: label {o.Name} sits {dy:0} px off the line of {control.button.SceneObject.Name}");
            }
    }

    private static IEnumerable<UIText> ShownTexts(Engine e) =>
        ShownObjects(e).Select(o => o.GetComponent<UIText>()).Where(t => t is { Visible: true, Text.Length: > 0 })!;

    /// <summary>Objects the renderer draws, in drawing order.</summary>
    private static List<SceneObject> ShownObjects(Engine e)
    {
        var list = new List<SceneObject>();
        foreach (var c in e.UI.CanvasesInOrder()) Collect(e, c.SceneObject, list);
        return list;
    }

    /// <summary>
    /// Adds a parent before its children. An object that is inactive, has no UIRect or is all but
    /// transparent ends the walk there, so everything beneath it is left out too.
    /// </summary>
    private static void Collect(Engine e, SceneObject o, List<SceneObject> into)
    {
        if (!o.ActiveSelf) return;
        if (o.GetComponent<UIRect>() is not { } r || e.UI.Layout(r).alpha <= 0.004f) return;
        into.Add(o);
        foreach (var c in o.Transform.Children) Collect(e, c.SceneObject, into);
    }

    /// <summary>
    /// Compares the nearest canvas above each object by its place in the drawing order. The same
    /// canvas, or none at all, gives false.
    /// </summary>
    private static bool OnHigherCanvas(Engine e, SceneObject o, SceneObject modal)
    {
        static UICanvas? CanvasOf(SceneObject x)
        {
            for (var t = x.Transform; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<UICanvas>() is { } c) return c;
            return null;
        }
        var a = CanvasOf(o);
        var b = CanvasOf(modal);
        return a != null && b != null && a != b && e.UI.CanvasesInOrder().IndexOf(a) > e.UI.CanvasesInOrder().IndexOf(b);
    }

    /// <summary>
    /// Z is the width and W the height. The shared area must exceed half a pixel on both axes, so
    /// touching edges pass: an edge at 100 against one at 99.8 shares only 0.2.
    /// </summary>
    private static bool Overlap(Vector4 a, Vector4 b) =>
        Math.Min(a.X + a.Z, b.X + b.Z) - Math.Max(a.X, b.X) > 0.5f && Math.Min(a.Y + a.W, b.Y + b.W) - Math.Max(a.Y, b.Y) > 0.5f;

    /// <summary>
    /// An object counts as under itself, so the modal panel's own text and image belong to the
    /// panel.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Keeps the object and at most two parents, outermost first, enough to find it from a failure
    /// message.
    /// </summary>
    private static string Path(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null && parts.Count < 3; t = t.Parent) parts.Insert(0, t.SceneObject.Name);
        return string.Join("/", parts);
    }
}
