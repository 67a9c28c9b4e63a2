/*
 * Checks how a level counts gates, stunts, time and places, and when it settles the race. Gate
 * finds a checkpoint by number and Contacts enters it with the hull of the player or a rival, so
 * no course has to be driven. TakeAll passes the player through the whole course, which brings on
 * the settlement; places, stunts and the required position must therefore be set up before it.
 */
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Race;

public class LevelRulesTests
{
    /// <summary>
    /// Numbers start at 1, as in the object names; a number without a gate throws.
    /// </summary>
    private static Checkpoint Gate(RaceFixture f, int n) =>
        f.Level.SceneObject.Transform.Find($"CheckPoint_{n}")!.SceneObject.GetComponent<Checkpoint>()!;

    /// <summary>
    /// Goes in ascending order because a gate entered before its turn counts nothing.
    /// </summary>
    private static void TakeAll(RaceFixture f)
    {
        for (int n = 1; n <= f.Level.TotalCheckPoint; n++) Contacts.Enter(Gate(f, n), Contacts.Hull(f.Gc.currentBoat));
    }

    [Fact]
    public void Gates_taken_out_of_order_count_nothing_until_their_turn()
    {
        using var f = new RaceFixture(level: 1);
        f.StartRace();
        var hull = Contacts.Hull(f.Gc.currentBoat);
        // The count goes 0 after gate 3, 1 after gate 1 (its repeat adds nothing), still 1 after
        // gate 3 again, and 3 once gates 2 and 3 follow in order.
        Contacts.Enter(Gate(f, 3), hull);
        Assert.Equal(0, f.Level.currentCheckPoint);
        Contacts.Enter(Gate(f, 1), hull);
        Contacts.Enter(Gate(f, 1), hull);
        Assert.Equal(1, f.Level.currentCheckPoint);
        Assert.Equal("1 / 5", f.Ui.CheckPoints.Text);
        // Taking a gate moves both the boat's waypoint and the visible first child on to the next
        // gate.
        Assert.Same(Gate(f, 2).Transform, f.Boat.Waypoint);
        Assert.True(Gate(f, 2).Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.False(Gate(f, 1).Transform.GetChild(0).SceneObject.ActiveSelf);
        Contacts.Enter(Gate(f, 3), hull);
        Assert.Equal(1, f.Level.currentCheckPoint);
        Contacts.Enter(Gate(f, 2), hull);
        Contacts.Enter(Gate(f, 3), hull);
        Assert.Equal(3, f.Level.currentCheckPoint);
    }

    /// <summary>
    /// With one rival finished the player is second, which wins when place 2 is required and loses
    /// when place 1 is. With two finished the player is third and misses place 2.
    /// </summary>
    public static TheoryData<int, int, int, int, bool> Finishes => new()
    {
        // opponents finished before the player, required position, stunts short, level, won
        { 0, 1, 0, 2, true },
        { 1, 1, 0, 2, false },
        { 1, 2, 0, 3, true },
        { 2, 2, 0, 3, false },
        { 0, 2, 1, 4, false },  // first place but one stunt short
        { 0, 2, 0, 4, true },
    };

    [Theory]
    [MemberData(nameof(Finishes))]
    public void The_last_gate_settles_by_place_and_stunts(int aheadOfPlayer, int required, int stuntsShort, int level, bool won)
    {
        using var f = new RaceFixture(level);
        // Overrides the level's own requirement, so that each row decides which place is enough.
        f.Level.RequiredPosition = required;
        f.StartRace();
        // The player's place is the number of finishers already listed plus one, so filling the
        // list directly stands for rivals that came in earlier.
        for (int i = 0; i < aheadOfPlayer; i++) f.Level.FinishingPosition.Add(f.Level.Opponents[i]);
        for (int i = 0; i < f.Level.stuntTotal - stuntsShort; i++) f.Level.StuntDone();
        TakeAll(f);
        Assert.Equal(aheadOfPlayer + 1, f.Level.currentPosition);
        Assert.Equal(won ? RacePhase.Won : RacePhase.Lost, f.Gc.Phase);
        if (!won) Assert.Equal(LevelManager.LostReason, f.Gc.FailReason);
    }

    [Fact]
    public void A_flip_across_the_finish_line_counts_when_the_jet_ski_lands()
    {
        using var f = new RaceFixture(level: 4);
        f.StartRace();
        f.Boat.rb.Position += new System.Numerics.Vector3(0, 8f, 0);
        f.Boat.rb.Velocity = new System.Numerics.Vector3(0, 5f, 0);
        f.Step(0.2f);
        f.PressKey(Key.F);
        f.Step(0.3f);
        // The gates are taken in mid-flip: the place is fixed at once, but the settlement waits,
        // because the flip still has to count towards the required stunts.
        TakeAll(f);
        Assert.Equal(RacePhase.Racing, f.Gc.Phase);   // still in the air, flipping
        Assert.Equal(1, f.Level.currentPosition);
        // Leaves time to land; the flip is then counted and the race is won.
        f.Step(2.5f);
        Assert.Equal(1, f.Level.stuntCurrent);
        Assert.Equal(RacePhase.Won, f.Gc.Phase);
    }

    [Fact]
    public void Stunts_beyond_the_requirement_are_not_counted()
    {
        using var f = new RaceFixture(level: 4);
        Assert.True(f.Ui.stuntCountText.SceneObject.ActiveSelf);
        // StuntDone counts without a started race, so the fixture can stay in the waiting phase.
        for (int i = 0; i < 5; i++) f.Level.StuntDone();
        Assert.Equal(f.Level.stuntTotal, f.Level.stuntCurrent);
        Assert.Equal($"{f.Level.stuntTotal} / {f.Level.stuntTotal}", f.Ui.stuntCountText.Text);
    }

    [Fact]
    public void A_90_s_limit_counts_down_from_00_01_29_and_loses_at_91_s()
    {
        using var f = new RaceFixture(level: 1);
        Assert.Equal(90, f.Level.TimeToDrop);
        f.StartRace();
        // One tick has passed, 90 - 1 = 89 s, shown as 1:29. After 90.02 s the clock reads zero
        // and the race still runs; only the tick to -1, at 91 s, loses it.
        f.Step(1.02f);
        Assert.Equal("00:01:29", f.Ui.timerText.Text);
        f.Step(89f);
        Assert.Equal("00:00:00", f.Ui.timerText.Text);
        Assert.Equal(RacePhase.Racing, f.Gc.Phase);
        f.Step(1f);
        Assert.Equal("00:00:-01", f.Ui.timerText.Text);
        Assert.Equal(RacePhase.Lost, f.Gc.Phase);
        Assert.Equal(LevelManager.TimeOutReason, f.Gc.FailReason);
        f.Step(3f);
        Assert.Equal("00:00:-01", f.Ui.timerText.Text); // the settlement stopped the clock
    }

    [Fact]
    public void An_opponent_takes_gates_only_in_its_own_turn_and_finishes_into_the_order()
    {
        using var f = new RaceFixture(level: 2);
        f.StartRace();
        var rival = f.Level.Opponents[0];
        var ski = rival.GetComponent<JetSkiController>()!;
        var hull = Contacts.Hull(rival);
        // Gate 2 is out of turn, so currentCheckPointNo, the number of the rival's next gate,
        // stays at 1.
        Contacts.Enter(Gate(f, 2), hull);
        Assert.Equal(1, ski.currentCheckPointNo);
        for (int n = 1; n <= f.Level.TotalCheckPoint; n++) Contacts.Enter(Gate(f, n), hull);
        Assert.Equal(f.Level.TotalCheckPoint, ski.TakenCheckPoints);
        Assert.Equal(new[] { rival }, f.Level.FinishingPosition);
        // Finishing switches the rival's controller off, as a crash does, but only a finisher
        // enters FinishingPosition.
        Assert.False(ski.enabled);
        Assert.Equal(0, f.Level.currentCheckPoint); // the player's own count is untouched
    }

    [Fact]
    public void Opponents_leave_within_one_second_of_the_start()
    {
        using var f = new RaceFixture(level: 8, seed: 7);
        f.Click("StartButton");
        // At 4.0 s no rival has been let go; 1.05 s later the one-second window has passed and all
        // of them must be running.
        f.Step(4.0f);
        Assert.All(f.Level.Opponents, o => Assert.False(o.GetComponent<JetSkiController>()!.enabled));
        f.Step(1.05f);
        Assert.All(f.Level.Opponents, o => Assert.True(o.GetComponent<JetSkiController>()!.enabled));
    }

    [Fact]
    public void A_rival_that_crashes_out_of_a_flip_never_takes_a_place()
    {
        using var f = new RaceFixture(level: 2);
        f.StartRace();
        // Rivals are switched on within a second of the start. Without this wait the controller
        // could still be off, and the check after the crash would prove nothing.
        f.Step(1.1f);
        var rival = f.Level.Opponents[0].GetComponent<JetSkiController>()!;
        // Touching the water while inStunt is set is a crash, so the flag is set by hand instead
        // of flying a flip.
        rival.inStunt = true;
        Contacts.Enter(rival, WaterCollider(f));
        Assert.False(rival.enabled);
        Assert.Equal(RacePhase.Racing, f.Gc.Phase);
        TakeAll(f);
        // The crashed rival is missing from the finishing order, so the player still comes first.
        Assert.Equal(1, f.Level.currentPosition);
        Assert.Equal(RacePhase.Won, f.Gc.Phase);
    }

    internal static Collider WaterCollider(RaceFixture f) => f.Engine.FindWithTag("Water")!.GetComponent<Collider>()!;
}
