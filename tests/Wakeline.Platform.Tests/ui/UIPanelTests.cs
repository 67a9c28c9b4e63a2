/*
 * Checks that a panel built closed starts inactive, becomes active as soon as Toggle opens it, and
 * is inactive again half a second after a second Toggle, once its closing animation has run.
 */
using System.Numerics;

namespace Wakeline.Platform.Tests.UI;

public sealed class UIPanelTests
{
    [Fact]
    public void Toggle_opens_a_panel_made_closed_outside_a_scene_build()
    {
        using var e = TestEngine.Create();
        var canvas = UiBuilder.Canvas(e, "Canvas", 0);
        var panel = UiBuilder.Panel(e, "Panel", canvas.Transform, new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        Assert.False(panel.SceneObject.ActiveSelf);

        panel.Toggle();
        Assert.True(panel.IsOpen);
        Assert.True(panel.SceneObject.ActiveSelf);

        panel.Toggle();
        e.StepSeconds(0.5f);
        Assert.False(panel.SceneObject.ActiveSelf);
    }
}
