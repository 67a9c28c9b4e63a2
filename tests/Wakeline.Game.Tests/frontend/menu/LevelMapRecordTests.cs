/*
 * Seeds best times and medals for some levels, opens the level map and reads the record texts
 * built under each level button. Three cases are covered: a time with a medal, a time without one,
 * and an unlocked level with no record. The values must be stored before the scene starts, hence
 * the prefs callback.
 */
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Frontend.Menu;

[Collection("Menu")]
public sealed class LevelMapRecordTests
{
    [Fact]
    public void The_level_map_shows_each_levels_medal_and_best_time_inside_its_button()
    {
        using var f = new MenuFixture(answered: true, prefs: p =>
        {
            p.SetInt(ProgressKeys.LevelsUnlocked, 5);
            // Times are in milliseconds: 83,450 is 1 min 23.45 s, shown with one decimal as
            // 1:23.4.
            p.SetInt(LevelRecords.BestTimeKey(3), 83_450);
            p.SetInt(LevelRecords.MedalKey(3), (int)Medal.Silver);
            p.SetInt(LevelRecords.BestTimeKey(4), 131_000); // won, but too slow for a medal
        });
        f.ToMainMenu();
        f.Click("PlayButton");
        f.Step(1.1f);

        var button = f.Engine.Find("Level3Button")!;
        var record = button.Transform.Find("Record")!;
        var medal = record.Find("MedalText")!.SceneObject.GetComponent<UIText>()!;
        var best = record.Find("BestTimeText")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal("SILVER", medal.Text);
        Assert.Equal("1:23.4", best.Text);
        var (box, _) = f.Engine.UI.Layout(button.GetComponent<UIRect>()!);
        foreach (var text in new[] { medal, best })
        {
            var (r, _) = f.Engine.UI.Layout(text.GetComponent<UIRect>()!);
            // X and Y are the rectangle's corner, Z and W its width and height, so both far edges
            // are compared as sums.
            Assert.True(r.X >= box.X && r.Y >= box.Y && r.X + r.Z <= box.X + box.Z && r.Y + r.W <= box.Y + box.W, $"{text.SceneObject.Name} leaves the button");
        }

        var slow = f.Engine.Find("Level4Button")!.Transform.Find("Record")!;
        Assert.Null(slow.Find("MedalText"));
        Assert.Equal("2:11.0", slow.Find("BestTimeText")!.SceneObject.GetComponent<UIText>()!.Text);
        // Level 5 is unlocked but was never won, so the whole Record child is absent, not just its
        // texts.
        Assert.Null(f.Engine.Find("Level5Button")!.Transform.Find("Record"));
    }
}
