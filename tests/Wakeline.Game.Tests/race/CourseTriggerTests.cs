/*
 * Checks the stunt boxes and the action camera of a course, mostly by calling their trigger
 * methods through Contacts rather than flying a jet ski into them. A test builds its own
 * RaceFixture, starts the race, enters colliders in a chosen order, and then reads the stunt
 * count, the clock or the UI. The box tests get the boxes and the sensor from Stunts and pick
 * boxes by index. One_flip_in_one_jump_is_one_stunt makes no Contacts calls and flies a jump frame
 * by frame.
 */
using System.Numerics;
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Race;

public class CourseTriggerTests
{
    /// <summary>
    /// The boxes keep the order of allPoints, so an index in a test picks a fixed box. The sensor
    /// is the collider on the StuntManager's own object.
    /// </summary>
    private static (StuntManager set, StuntBox[] boxes, Collider sensor) Stunts(RaceFixture f)
    {
        var set = f.Engine.FindObjectOfType<StuntManager>()!;
        var boxes = set.allPoints.Select(p => p.GetComponent<StuntBox>()!).ToArray();
        return (set, boxes, set.GetComponent<Collider>()!);
    }

    /// <summary>
    /// The last row shows that a finished stunt clears the boxes: entries 0 to 3 give one stunt,
    /// and the same four have to be entered again for the second.
    /// </summary>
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
        // Counting stops at the level's stuntTotal, so the row that expects 2 needs a level that
        // asks for at least two stunts.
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
        // Five seconds without a contact must not drop the three boxes already entered, so the
        // front box alone completes the stunt afterwards.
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
        // The hull enters the boxes in an order that would count for the sensor, so only the
        // choice of collider can keep the stunt from starting.
        foreach (var b in boxes) Contacts.Enter(b, Contacts.Hull(f.Gc.currentBoat));
        Assert.False(set.isStarted);
    }

    [Fact]
    public void The_action_camera_freezes_the_game_for_5_s_of_real_time_and_rearms_1_s_later()
    {
        using var f = new RaceFixture(level: 3);
        f.StartRace();
        // The camera is searched for among the level's direct children; First throws if the level
        // has none.
        var cam = f.Level.SceneObject.Transform.Children.Select(c => c.SceneObject.GetComponent<ActionCam>()).First(c => c != null)!;
        var hull = Contacts.Hull(f.Gc.currentBoat);
        // Read before the contact, because the clock stops within that call and game time must
        // still have this value 2.5 s later.
        var game = f.Engine.Time.GameTime;
        Contacts.Enter(cam, hull);
        Assert.Equal(0f, f.Engine.Time.TimeScale);
        Assert.False(cam.GetComponent<Collider>()!.Enabled);
        Contacts.Enter(cam, hull); // re-entering while the shot runs does nothing
        f.Step(2.5f);
        Assert.False(f.Ui.InGame.ActiveSelf);
        Assert.True(f.Gc.motionBlur!.ExtraBlur);
        Assert.Equal(game, f.Engine.Time.GameTime, 3);
        // 2.5 + 2.6 = 5.1 s, just past the 5 s freeze, with the camera still active. One more
        // second makes 6.1 s, just past the moment it rearms.
        f.Step(2.6f);
        Assert.Equal(1f, f.Engine.Time.TimeScale);
        Assert.True(f.Ui.InGame.ActiveSelf);
        Assert.True(cam.isActive);
        f.Step(1f);
        Assert.False(cam.isActive);
        Assert.True(cam.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void One_flip_in_one_jump_is_one_stunt()
    {
        // The stunt sensor rides on the flipping model, so the flip also sweeps it through all four boxes.
        using var f = new RaceFixture(level: 6, jetSki: 2);
        f.StartRace();
        // Height and upward speed leave time for a whole flip. The short step then lets the
        // controller see that it is in the air, since a flip requested on the water is ignored.
        f.Boat.rb.Position += new Vector3(0, 8f, 0);
        f.Boat.rb.Velocity = new Vector3(0, 5f, 0);
        f.Step(0.2f);
        f.PressKey(Key.F);
        // Stops once the jet ski is both down and out of the flip, or after 240 frames. The phase
        // check that follows proves that the landing was no crash.
        for (int i = 0; i < 60 * 4 && (f.Boat.inAir || f.Boat.inStunt); i++) f.Engine.RunFrame(RaceFixture.Dt);
        Assert.Equal(RacePhase.Racing, f.Gc.Phase);
        Assert.Equal(1, f.Level.stuntCurrent);
    }

    [Fact]
    public void The_action_camera_flashes_three_times_one_second_apart_and_leaves_the_flash_closed()
    {
        using var f = new RaceFixture(level: 3);
        f.StartRace();
        var cam = f.Level.SceneObject.Transform.Children.Select(c => c.SceneObject.GetComponent<ActionCam>()).First(c => c != null)!;
        var flash = f.Ui.ActionFlash;
        var opened = new List<double>();
        // Starting from the state before the contact, only changes from closed to open are
        // recorded. They are timed in real time because game time stands still during the shot.
        bool wasOpen = flash.IsOpen;
        Contacts.Enter(cam, Contacts.Hull(f.Gc.currentBoat));
        for (int i = 0; i < 60 * 7; i++)
        {
            f.Engine.RunFrame(RaceFixture.Dt);
            if (flash.IsOpen && !wasOpen) opened.Add(f.Engine.Time.RealTimeD);
            wasOpen = flash.IsOpen;
        }
        Assert.Equal(3, opened.Count);
        Assert.Equal(1.0, opened[1] - opened[0], 2);
        Assert.Equal(1.0, opened[2] - opened[1], 2);
        Assert.False(flash.IsOpen);
        Assert.False(flash.SceneObject.ActiveSelf);
        Assert.True(f.Ui.InGame.ActiveSelf);
        Assert.True(f.Ui.timerText.SceneObject.ActiveInHierarchy);
        Assert.All(f.Ui.ActionBars, bar => Assert.False(bar.IsOpen));
    }
}
