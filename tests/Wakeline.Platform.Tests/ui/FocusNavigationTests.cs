/*
 * Sends keyboard and gamepad keys through engine frames and checks which button has focus and
 * which were clicked. Each test builds its own Grid, whose button handlers write their names into
 * Clicks. With nothing focused, the first key press just places focus, so the tests spend one
 * press on that before they measure a move or a click.
 */
using System.Numerics;

namespace Wakeline.Platform.Tests.UI;

public sealed class FocusNavigationTests
{
    /// <summary>A 2 × 2 grid of buttons on one canvas; clicks are recorded by name.</summary>
    private sealed class Grid : IDisposable
    {
        public readonly Engine E = TestEngine.Create();
        public readonly List<string> Clicks = new();
        public readonly SceneObject Canvas;

        public Grid()
        {
            Canvas = UiBuilder.Canvas(E, "Canvas", 0);
            // Y grows downwards, so -60 is the upper row. Focus orders 1 to 4 run left to right,
            // then down, which is the path Tab takes.
            Add("TL", Canvas.Transform, new(-100, -60), 1);
            Add("TR", Canvas.Transform, new(100, -60), 2);
            Add("BL", Canvas.Transform, new(-100, 60), 3);
            Add("BR", Canvas.Transform, new(100, 60), 4);
        }

        public UIButton Add(string name, Transform parent, Vector2 pos, int order)
        {
            var b = UiBuilder.Button(E, name, parent, name, new(0.5f, 0.5f), pos, new(120, 50), ColorRgba.White, () => Clicks.Add(name));
            b.FocusOrder = order;
            return b;
        }

        /// <summary>
        /// Press and release get a frame each; without the release frame, "Tab Tab" would look like
        /// one held key.
        /// </summary>
        public void Key(Key key)
        {
            E.Input.SetKey(key, true);
            E.RunFrame(1f / 60f);
            E.Input.SetKey(key, false);
            E.RunFrame(1f / 60f);
        }

        public string? Focused => E.UI.Focused?.SceneObject.Name;
        public void Dispose() => E.Dispose();
    }

    [Theory]
    // keys after the first press (which only places focus on the lowest focus order), focused at the end
    [InlineData("", "TL")]
    [InlineData("Right", "TR")]
    [InlineData("D", "TR")]
    [InlineData("Right Down", "BR")]
    [InlineData("GamepadDown GamepadRight", "BR")]
    [InlineData("Left", "TL")]            // nothing further left: focus stays
    [InlineData("S A W", "TL")]
    [InlineData("Tab Tab Tab", "BR")]
    [InlineData("Tab Tab Tab Tab", "TL")] // Tab wraps around
    public void Direction_and_tab_keys_move_focus(string keys, string expected)
    {
        using var g = new Grid();
        // Lands on TL, which has the lowest order, and does not also move down.
        g.Key(Key.Down);
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) g.Key(Enum.Parse<Key>(k));
        Assert.Equal(expected, g.Focused);
        Assert.True(g.E.UI.Focused!.IsFocused);
        Assert.Empty(g.Clicks);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.GamepadA)]
    public void Enter_or_gamepad_A_clicks_the_focused_button_only(Key press)
    {
        using var g = new Grid();
        g.Key(press);                // places focus, clicks nothing
        Assert.Empty(g.Clicks);
        g.Key(Key.Right);
        g.Key(press);
        Assert.Equal(new[] { "TR" }, g.Clicks);
    }

    [Fact]
    public void Unusable_buttons_are_skipped()
    {
        using var g = new Grid();
        g.E.UI.FindButton("TR")!.Interactable = false;
        g.E.UI.FindButton("BL")!.Focusable = false;
        // Order 0 would make this button first in line, but it has just a PointerDown handler and
        // no click handler, so the keys pass it by.
        var held = g.Add("Held", g.Canvas.Transform, new(300, -60), 0);
        held.ClearHandlers();
        held.PointerDown += () => { };
        g.Key(Key.Tab);
        Assert.Equal("TL", g.Focused);
        // From TL, order 1, Tab passes the disabled TR and the unfocusable BL and reaches BR,
        // order 4.
        g.Key(Key.Tab);
        Assert.Equal("BR", g.Focused);
        g.Key(Key.Right);
        Assert.Equal("BR", g.Focused);
    }

    [Fact]
    public void An_open_modal_panel_and_a_higher_canvas_keep_focus_to_themselves()
    {
        using var g = new Grid();
        var panel = UiBuilder.Panel(g.E, "Dialog", g.Canvas.Transform, new(0.5f, 0.5f), Vector2.Zero, new(300, 200));
        panel.Modal = true;
        g.Add("DialogOk", panel.Transform, Vector2.Zero, 9);
        // The panel is built closed, so this opens it. DialogOk has the highest order, yet takes
        // focus because the modal shuts the grid out.
        panel.Toggle();
        g.Key(Key.Tab);
        Assert.Equal("DialogOk", g.Focused);
        g.Key(Key.Tab);
        Assert.Equal("DialogOk", g.Focused);

        panel.Toggle();
        // Gives the closing panel time to disappear before the next key.
        g.E.StepSeconds(0.5f);
        g.Key(Key.Tab);
        Assert.Equal("TL", g.Focused);

        var top = UiBuilder.Canvas(g.E, "Overlay", 100);
        g.Add("OverlayClose", top.Transform, Vector2.Zero, 0);
        // TL has focus, yet this Enter clicks nothing: it moves focus to the higher canvas, and
        // the second Enter clicks there.
        g.Key(Key.Enter);
        Assert.Equal("OverlayClose", g.Focused);
        g.Key(Key.Enter);
        Assert.Equal(new[] { "OverlayClose" }, g.Clicks);
    }
}
