using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Scene 0 until the menu exists: says so and offers the race of the stored level.</summary>
public sealed class PlaceholderMenuScene : ISceneBuilder
{
    public string Name => "Menu";

    public void Build(Engine e)
    {
        // Returns the game to normal speed, whatever time scale was in force before this scene.
        e.Time.TimeScale = 1f;
        var canvas = UiBuilder.Canvas(e, "MenuCanvas", 0);
        UiBuilder.Image(canvas, Wakeline.Game.SceneKit.Hex("#0d2a45"));
        UiBuilder.Text(e, "Title", canvas.Transform, "WAKELINE", 64, new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(800, 90), TextAlign.Center, Wakeline.Game.SceneKit.Hex("#ffb020"));
        UiBuilder.Text(e, "Note", canvas.Transform, "The main menu is on its way. Race the stored level:", 22, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(800, 40));
        // The click handler runs long after Build returns, so it holds on to the engine it was
        // given.
        UiBuilder.Button(e, "PlayButton", canvas.Transform, "RACE", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(220, 64),
            Wakeline.Game.SceneKit.Hex("#2fbf71"), () => e.Scenes.Load(WakelineGame.RaceScene), 28);
    }
}
