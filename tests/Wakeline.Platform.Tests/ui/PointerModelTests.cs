/*
 * Feeds mouse, key and scripted input into a running engine and checks which control reacts.
 * Screen owns the engine and the Clicks list, where clicks and refused clicks land in order, so
 * one comparison shows both what reacted and what did not. Its helpers place controls by their
 * offset from the window centre, with y growing downwards. Input that is set or queued takes
 * effect when a frame runs, so the tests run a frame before they check for clicks. Within a
 * canvas, a control built later lies over an earlier one, so the order of the building calls
 * matters.
 */
using System.Numerics;

namespace Wakeline.Platform.Tests.UI;

public sealed class PointerModelTests
{
    /// <summary>A canvas with buttons that record their clicks and refused clicks by name.</summary>
    private sealed class Screen : IDisposable
    {
        public readonly Engine E = TestEngine.Create();
        public readonly List<string> Clicks = new();
        public readonly SceneObject Canvas;

        public Screen() => Canvas = UiBuilder.Canvas(E, "Canvas", 0);

        /// <summary>A 200 × 100 button centred at <paramref name="pos"/> from the window centre.</summary>
        public UIButton Button(string name, Vector2 pos, Transform? parent = null)
        {
            var b = UiBuilder.Button(E, name, parent ?? Canvas.Transform, name, new(0.5f, 0.5f), pos, new(200, 100), ColorRgba.White, () => Clicks.Add(name));
            b.ClickRefused += () => Clicks.Add(name + " refused");
            return b;
        }

        /// <summary>
        /// Opens the panel at once and without a tween, so it already covers what lies beneath it
        /// when the next frame runs.
        /// </summary>
        public UIPanel Panel(string name, Vector2 pos, Vector2 size, bool modal)
        {
            var p = UiBuilder.Panel(E, name, Canvas.Transform, new(0.5f, 0.5f), pos, size, ColorRgba.Black, tween: PanelTween.None);
            p.Modal = modal;
            p.SetOpenImmediate(true);
            return p;
        }

        /// <summary>A tap at a point given from the window centre, through the host's mouse.</summary>
        public void Tap(Vector2 fromCentre)
        {
            // (512, 288) is the centre of the 1024 × 576 test window, so an offset of (-150, 0)
            // becomes (362, 288).
            var at = new Vector2(512, 288) + fromCentre;
            E.Input.SetPointer(at, true);
            // Press and release need a frame each, as the click comes from the release over the
            // control that was pressed.
            E.RunFrame(1f / 60f);
            E.Input.SetPointer(at, false);
            E.RunFrame(1f / 60f);
        }

        public void Key(Key key)
        {
            E.Input.SetKey(key, true);
            E.RunFrame(1f / 60f);
            E.Input.SetKey(key, false);
            E.RunFrame(1f / 60f);
        }

        public void Dispose() => E.Dispose();
    }

    // Each arrangement is tapped at the window centre; the list is what must have been clicked.
    public static readonly TheoryData<string, string> Arrangements = new()
    {
        { "the topmost of two overlapping buttons", "Top" },
        { "a label on a button", "Bottom" },
        { "a disabled button over another", "Top refused" },
        { "a panel's background over a button", "" },
        { "an open modal panel elsewhere on the screen", "" },
        { "a button on an open modal panel", "Top" },
        { "a closing modal panel", "Bottom" },
        { "an image that lets the pointer through", "Bottom" },
        { "a higher canvas created first", "Top" },
        { "an invisible image", "Bottom" },
    };

    [Theory]
    [MemberData(nameof(Arrangements))]
    public void A_tap_reaches_only_the_topmost_control_under_it(string arrangement, string expected)
    {
        using var s = new Screen();
        // Top is built before Bottom here, so its canvas's sort order of 10, and not the building
        // order, has to put it in front.
        if (arrangement == "a higher canvas created first")
        {
            var high = UiBuilder.Canvas(s.E, "High", 10);
            s.Button("Top", new(40, 0), high.Transform);
            s.Button("Bottom", Vector2.Zero);
        }
        else s.Button("Bottom", Vector2.Zero);
        // The names must match the Arrangements table exactly. A name without a case adds nothing
        // and leaves Bottom alone on the screen, unless it was handled above.
        switch (arrangement)
        {
            // Top is 200 × 100 and centred at (60, 20), so it spans -40 to 160 across and -30 to
            // 70 down and still contains the tapped centre.
            case "the topmost of two overlapping buttons": s.Button("Top", new(60, 20)); break;
            case "a label on a button": break;
            // The disabled button takes the tap and reports it as refused; the tap does not fall
            // through to Bottom.
            case "a disabled button over another": s.Button("Top", new(30, 0)).Interactable = false; break;
            case "a panel's background over a button": s.Panel("Card", Vector2.Zero, new(120, 60), modal: false); break;
            // The dialog spans -450 to -250 across, well away from the tap, so it is the modal
            // flag and not its area that blocks Bottom.
            case "an open modal panel elsewhere on the screen": s.Panel("Dialog", new(-350, -200), new(200, 100), modal: true); break;
            case "a button on an open modal panel":
                s.Button("Top", Vector2.Zero, s.Panel("Dialog", Vector2.Zero, new(300, 200), modal: true).Transform);
                break;
            case "a closing modal panel":
                var closing = s.Panel("Dialog", Vector2.Zero, new(300, 200), modal: true);
                // The tween is set after the instant opening, so that Toggle starts a one-second
                // fade. The tap takes two frames of 1/60 s, so the panel is still fading out when
                // it lets the tap through.
                closing.Tween = PanelTween.Fade;
                closing.Duration = 1f;
                closing.Toggle();
                break;
            case "an image that lets the pointer through":
                var drops = UiBuilder.Stretch(s.E, "Drops", s.Canvas.Transform);
                UiBuilder.Image(drops, ColorRgba.White).RaycastTarget = false;
                break;
            case "an invisible image":
                // RaycastTarget is left as built here; the image lets the tap through because its
                // colour is fully transparent.
                UiBuilder.Image(UiBuilder.Stretch(s.E, "Clear", s.Canvas.Transform), ColorRgba.Clear);
                break;
        }
        s.Tap(Vector2.Zero);
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, s.Clicks);
    }

    [Fact]
    public void Pressing_one_control_and_letting_go_over_another_clicks_neither()
    {
        using var s = new Screen();
        var left = s.Button("Left", new(-150, 0));
        var right = s.Button("Right", new(150, 0));
        bool released = false;
        left.PointerUp += () => released = true;
        // The centre of Left: 512 - 150 = 362. Right's centre is at 662.
        s.E.Input.SetPointer(new(362, 288), true);
        s.E.RunFrame(1f / 60f);
        Assert.True(left.IsHeld);
        // Moves and releases in the same frame, so Left still owns the press when the button goes
        // up over Right. Left gets PointerUp but no click.
        s.E.Input.SetPointer(new(662, 288), false);
        s.E.RunFrame(1f / 60f);
        Assert.True(released);
        Assert.False(right.IsHeld);
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void The_automation_taps_a_named_control_at_its_centre_unless_something_covers_it()
    {
        using var s = new Screen();
        s.Button("Play", Vector2.Zero);
        Assert.True(s.E.UI.TapControl("Play"));
        Assert.Empty(s.Clicks);                // the tap lands in the next frame, as a player's would
        s.E.RunFrame(1f / 60f);
        Assert.Equal(new[] { "Play" }, s.Clicks);

        // A scripted hold is not undone by the host's idle mouse.
        s.E.Input.QueuePointer(new(512, 288), PointerAction.Down);
        s.E.RunFrame(1f / 60f);
        // Reports an unpressed mouse at the window's corner. If this counted as a release, Play
        // would lose its hold and the scripted Up below would not complete a second click.
        s.E.Input.SetPointer(Vector2.Zero, false);
        s.E.RunFrame(1f / 60f);
        Assert.True(s.E.UI.FindButton("Play")!.IsHeld);
        s.E.Input.QueuePointer(new(512, 288), PointerAction.Up);
        s.E.RunFrame(1f / 60f);
        Assert.Equal(new[] { "Play", "Play" }, s.Clicks);

        // Centred at (0, 30) and 400 × 300 in size, the panel spans -120 to 180 down and so covers
        // Play at the centre.
        var settings = s.Panel("Settings", new(0, 30), new(400, 300), modal: true);
        s.Button("Back", new(0, 100), settings.Transform);
        // The refusal is known at once from the return value. The frame after it shows that no tap
        // was queued all the same, as the count stays at 2.
        Assert.False(s.E.UI.TapControl("Play"));
        s.E.RunFrame(1f / 60f);
        Assert.Equal(2, s.Clicks.Count);
        Assert.Contains(s.E.Log.Recent(), l => l.Contains("click Play: not pressed, the modal panel Settings covers it at (512, 288)"));
        Assert.False(s.E.UI.PressControl("Play", true));
        Assert.False(s.E.UI.FindButton("Play")!.IsHeld);
    }

    [Theory]
    [InlineData(1024, 576)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Reference_points_scale_to_the_window(int width, int height)
    {
        using var s = new Screen();
        // 1920 × 1080 is 1.875 times the reference size both ways, while 800 × 600 has another
        // aspect ratio, so the corner anchor is tried with both.
        s.E.Input.ScreenSize = new Vector2(width, height);
        // Anchored at the bottom-right corner, 100 × 50 reference pixels.
        var corner = UiBuilder.Button(s.E, "Corner", s.Canvas.Transform, "", new(1, 1), Vector2.Zero, new(100, 50), ColorRgba.White, () => s.Clicks.Add("Corner"));
        Assert.NotNull(corner);
        // The button fills 924 to 1024 by 526 to 576 in reference points, and (1020, 572) lies 4
        // points inside its outer corner. A wrong scale would miss it.
        s.E.Input.QueuePointer(s.E.UI.FromReference(new Vector2(1020, 572)), PointerAction.Tap);
        s.E.RunFrame(1f / 60f);
        Assert.Equal(new[] { "Corner" }, s.Clicks);
    }

    [Fact]
    public void Of_two_shown_controls_with_one_name_the_automation_taps_the_one_it_can_reach()
    {
        using var s = new Screen();
        s.Button("Back", new(-300, -200));
        var panel = s.Panel("Settings", Vector2.Zero, new(600, 400), modal: true);
        // Has the same object name as the first Back but records "panel Back", so the list shows
        // which of the two was tapped.
        var top = UiBuilder.Button(s.E, "Back", panel.Transform, "BACK", new(0.5f, 1), new(0, -30), new(170, 48), ColorRgba.White, () => s.Clicks.Add("panel Back"));
        Assert.NotNull(top);
        Assert.True(s.E.UI.TapControl("Back"));
        s.E.RunFrame(1f / 60f);
        Assert.Equal(new[] { "panel Back" }, s.Clicks);
    }

    [Theory]
    // what is on screen; what Escape presses ("" none); whether the key then reaches the scene
    [InlineData("panel with a back control", "Back", false)]
    [InlineData("modal without a back control", "", false)]
    [InlineData("no modal and no back control", "", true)]
    [InlineData("back control covered by a modal", "", false)]
    [InlineData("back control disabled", "", true)]
    public void Escape_presses_the_way_back_of_the_topmost_layer(string screen, string pressed, bool sceneSeesKey)
    {
        using var s = new Screen();
        // An ordinary button without the Cancel flag, there to show that Escape does not press
        // just any button.
        s.Button("Play", new(0, 150));
        switch (screen)
        {
            case "panel with a back control":
                s.Button("Back", Vector2.Zero, s.Panel("Settings", Vector2.Zero, new(400, 200), modal: true).Transform).Cancel = true;
                break;
            case "modal without a back control":
                s.Panel("Dialog", Vector2.Zero, new(400, 200), modal: true);
                break;
            // The covered Back is not pressed, but the modal still keeps the key from the scene.
            case "back control covered by a modal":
                s.Button("Back", new(-300, -200)).Cancel = true;
                s.Panel("Dialog", Vector2.Zero, new(400, 200), modal: true);
                break;
            // A disabled Back counts as no way back, and with no modal open the key goes on to the
            // scene.
            case "back control disabled":
                var b = s.Button("Back", new(-300, -200));
                b.Cancel = true;
                b.Interactable = false;
                break;
        }
        bool seen = false;
        // Seen is set while the object is being built, before s.Key runs the frame whose Update
        // looks for the key.
        s.E.CreateObject("Scene").AddComponent<KeyWatcher>(w => w.Seen = () => seen = true);
        s.Key(Key.Escape);
        Assert.Equal(pressed.Length == 0 ? Array.Empty<string>() : new[] { pressed }, s.Clicks);
        Assert.Equal(sceneSeesKey, seen);
    }

    /// <summary>
    /// Stands in for a scene script: Seen fires when Escape gets past the UI, which tells a
    /// swallowed key from one passed on.
    /// </summary>
    private sealed class KeyWatcher : Behaviour
    {
        public Action? Seen;
        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.Escape)) Seen?.Invoke();
        }
    }

    [Fact]
    public void Focus_skips_pointer_only_controls_and_controls_that_are_covered()
    {
        using var s = new Screen();
        var hud = UiBuilder.Stretch(s.E, "Hud", s.Canvas.Transform);
        // The marker sits on the parent, yet it takes Flip out of key focus, although Flip's order
        // 0 is the lowest.
        hud.AddComponent<UIPointerOnly>();
        s.Button("Flip", new(300, 150), hud.Transform).FocusOrder = 0;
        s.Button("Play", new(-300, 150)).FocusOrder = 1;
        s.Button("Hidden", new(0, -150)).FocusOrder = 2;
        // Has the same centre as Hidden and is larger, 300 × 150 against 200 × 100, and is built
        // later, so it covers Hidden without being modal.
        s.Panel("Card", new(0, -150), new(300, 150), modal: false);
        s.Key(Key.W);
        Assert.Equal("Play", s.E.UI.Focused?.SceneObject.Name);
        // Play is the one candidate left, so Tab comes back round to it.
        s.Key(Key.Tab);
        Assert.Equal("Play", s.E.UI.Focused?.SceneObject.Name);
        s.Key(Key.Enter);
        Assert.Equal(new[] { "Play" }, s.Clicks);

        // With only pointer-only controls left, the keys place no focus and press nothing.
        s.E.UI.FindButton("Play")!.SceneObject.SetActive(false);
        s.Key(Key.S);
        s.Key(Key.Enter);
        Assert.Null(s.E.UI.Focused);
        Assert.False(s.E.UI.FindButton("Flip")!.IsFocused);
        // The single entry is the earlier click on Play; the last Enter added none.
        Assert.Single(s.Clicks);
    }
}
