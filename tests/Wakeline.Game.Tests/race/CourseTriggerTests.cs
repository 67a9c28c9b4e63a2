using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Race;

public class CourseTriggerTests
{
    private static (StuntManager set, StuntBox[] boxes, Collider sensor) Stunts(RaceFixture f)
    {
        var set = f.Engine.FindObjectOfType<StuntManager>()!;
        var boxes = set.allPoints.Select(p => p.GetComponent<StuntBox>()!).ToArray();
        return (set, boxes, set.GetComponent<Collider>()!);
    }

    public static TheoryData<int[], int> Sequences => new()
    {
        // box indexes entered in order (0 top, 1 back, 2 bottom, 3 front/General), stunts counted
        { new[] { 0, 1, 2, 3 }, 1 },
        { new[] { 3, 0, 1, 2, 3 }, 1 },   // a General box first starts nothing
        { new[] { 3, 0, 1, 2 }, 0 },      // ...so the front box is still pending
        { new[] { 0, 0, 1, 1, 2, 3 }, 1 },// the same box twice counts once
        { new[] { 0, 1, 2 }, 0 },
        { new[] { 0, 1, 2, 3, 0, 1, 2, 3 }, 2 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_stunt_counts_once_the_sensor_has_entered_all_four_boxes(int[] order, int expected)
    {
        using var f = new RaceFixture(level: 14);
        f.StartRace();
        var (_, boxes, sensor) = Stunts(f);
        foreach (var i in order) Contacts.Enter(boxes[i], sensor);
        Assert.Equal(expected, f.Level.stuntCurrent);
    }

    [Fact]
    public void An_unfinished_stunt_carries_over_to_the_next_jump()
    {
        using var f = new RaceFixture(level: 14);
        f.StartRace();
        var (set, boxes, sensor) = Stunts(f);
        foreach (var i in new[] { 0, 1, 2 }) Contacts.Enter(boxes[i], sensor);
        f.Step(5f);
        Assert.True(set.isStarted);
        Contacts.Enter(boxes[3], sensor);
        Assert.Equal(1, f.Level.stuntCurrent);
        Assert.False(set.isStarted);
    }

    [Fact]
    public void Only_the_stunt_sensor_counts()
    {
        using var f = new RaceFixture(level: 14);
        f.StartRace();
        var (set, boxes, _) = Stunts(f);
        foreach (var b in boxes) Contacts.Enter(b, Contacts.Hull(f.Gc.currentBoat));
        Assert.False(set.isStarted);
    }

    [Fact]
    public void The_action_camera_freezes_the_game_for_5_s_of_real_time_and_rearms_1_s_later()
    {
        using var f = new RaceFixture(level: 3);
        f.StartRace();
        var cam = f.Level.SceneObject.Transform.Children.Select(c => c.SceneObject.GetComponent<ActionCam>()).First(c => c != null)!;
        var hull = Contacts.Hull(f.Gc.currentBoat);
        var game = f.Engine.Time.GameTime;
        Contacts.Enter(cam, hull);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.False(cam.GetComponent<Collider>()!.Enabled);
        Contacts.Enter(cam, hull); // re-entering while the shot runs does nothing
        f.Step(2.5f);
        Assert.False(f.Ui.InGame.ActiveSelf);
        Assert.True(f.Gc.motionBlur!.ExtraBlur);
        Assert.Equal(game, f.Engine.Time.GameTime, 3);
        f.Step(2.6f);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.True(f.Ui.InGame.ActiveSelf);
        Assert.True(cam.isActive);
        f.Step(1f);
        Assert.False(cam.isActive);
        Assert.True(cam.GetComponent<Collider>()!.Enabled);
    }
}
