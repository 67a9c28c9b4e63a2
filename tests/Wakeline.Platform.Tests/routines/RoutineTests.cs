/*
 * Checks routines and delayed calls that a behaviour starts by name: which clock they wait on, how
 * stopping by name works and how nested waits are chained. Each test gets an engine and a host
 * from Make, starts local iterator functions on the host and steps the engine by hand. The
 * iterators report back through captured variables. Nothing resumes between steps, so the asserted
 * counts are exact.
 */
using System.Collections;
using Wakeline.Platform;

namespace Wakeline.Platform.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    private static (Engine e, Host h) Make()
    {
        var e = TestEngine.Create();
        var h = e.CreateObject("host").AddComponent<Host>();
        // Steps the engine once, so tests start with a host that has already been through a step.
        e.Step(1);
        return (e, h);
    }

    [Theory]
    [InlineData(false, 1f, 1.0f)]   // game-time wait at scale 1 resumes after 1 s
    [InlineData(true, 1f, 1.0f)]    // real-time wait at scale 1 also after 1 s
    [InlineData(true, 0f, 1.0f)]    // real-time wait goes on while the game is stopped
    [InlineData(false, 0.5f, 2.0f)] // game-time wait at half speed takes twice as long
    public void Waits_resume_by_their_own_clock(bool real, float scale, float expectedSeconds)
    {
        var (e, h) = Make();
        // With using, the underscore is a real variable and not a discard, so the engine is
        // disposed when the test ends.
        using var _ = e;
        e.Time.TimeScale = scale;
        double start = e.Time.RealTimeD;
        double? resumedAt = null;
        h.StartRoutine("w", Wait());
        e.StepSeconds(3f);
        Assert.NotNull(resumedAt);
        // A wait can only end when a frame runs, so it may be up to one frame of 1/60 s late, but
        // it must not be early. The 3 seconds stepped above leave room for the slowest case, 2
        // seconds.
        Assert.InRange(resumedAt!.Value - start, expectedSeconds - 0.001, expectedSeconds + 1 / 60.0 + 0.001);

        IEnumerator Wait()
        {
            yield return real ? new WaitRealSeconds(1f) : new WaitSeconds(1f);
            resumedAt = e.Time.RealTimeD;
        }
    }

    [Fact]
    public void Time_scale_zero_holds_game_waits_fixed_steps_and_delayed_calls()
    {
        var (e, h) = Make();
        using var _ = e;
        bool resumed = false, invoked = false;
        // Taken before time stops, to show that five real seconds add no fixed step.
        long steps = e.Time.FixedStepCount;
        h.StartRoutine("w", Wait());
        h.Invoke("call", () => invoked = true, 0.5f);
        e.Time.TimeScale = 0f;
        e.StepSeconds(5f);
        Assert.False(resumed);
        Assert.False(invoked);
        Assert.Equal(steps, e.Time.FixedStepCount);
        e.Time.TimeScale = 1f;
        // Long enough for the whole 1 s wait, so the test does not need time from the stopped
        // stretch to have counted.
        e.StepSeconds(1.1f);
        Assert.True(resumed);
        Assert.True(invoked);

        IEnumerator Wait() { yield return new WaitSeconds(1f); resumed = true; }
    }

    [Fact]
    public void Stopping_a_name_stops_every_instance_and_only_that_name()
    {
        var (e, h) = Make();
        using var _ = e;
        int ticksA = 0, ticksB = 0;
        h.StartRoutine("a", Count(() => ticksA++));
        h.StartRoutine("a", Count(() => ticksA++));
        h.StartRoutine("b", Count(() => ticksB++));
        e.Step(3);
        h.StopRoutine("a");
        // Taken after the stop: the count for "a" must now stand still, while "b" gains one per
        // step.
        int a = ticksA, b = ticksB;
        e.Step(3);
        Assert.Equal(a, ticksA);
        Assert.Equal(b + 3, ticksB);
        Assert.False(h.IsRoutineRunning("a"));
        Assert.True(h.IsRoutineRunning("b"));

        static IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
    }

    [Fact]
    public void A_routine_restarting_itself_by_name_chains_like_a_timer()
    {
        var (e, h) = Make();
        using var _ = e;
        int drains = 0;
        h.StartRoutine("drain", Drain());
        // Five waits of 0.2 s end at 1.0 s; the extra 0.01 leaves room for rounding.
        e.StepSeconds(1.01f);
        Assert.Equal(5, drains); // one per 0.2 s
        h.StopRoutine("drain");
        e.StepSeconds(1f);
        Assert.Equal(5, drains);

        IEnumerator Drain()
        {
            yield return new WaitSeconds(0.2f);
            drains++;
            // The routine starts its own name again while still running and then ends, so one link
            // of the chain is left waiting. Stopping the name must catch that link, although it is
            // not the instance the test started.
            h.StartRoutine("drain", Drain());
        }
    }

    [Fact]
    public void Nested_routines_and_instructions_are_awaited()
    {
        var (e, h) = Make();
        using var _ = e;
        var log = new List<string>();
        var gate = new Gate();
        h.StartRoutine("outer", Outer());
        // Five steps are more than Inner needs, so a missing "after-gate" shows that the closed
        // gate is what holds Outer.
        e.Step(5);
        Assert.Equal(new[] { "outer", "inner", "inner-done" }, log);
        gate.Open = true;
        e.Step(2);
        Assert.Equal("after-gate", log.Last());

        IEnumerator Outer()
        {
            log.Add("outer");
            // Yielding an enumerator runs it to its end before Outer goes on; yielding the gate
            // then holds Outer until KeepWaiting turns false.
            yield return Inner();
            yield return gate;
            log.Add("after-gate");
        }
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner-done");
        }
    }

    [Fact]
    public void Repeating_delayed_call_runs_until_cancelled()
    {
        var (e, h) = Make();
        using var _ = e;
        int n = 0;
        h.InvokeRepeating("tick", () => n++, 0.1f, 0.5f);
        e.StepSeconds(1.15f);
        Assert.Equal(3, n); // 0.1, 0.6, 1.1
        h.CancelInvoke("tick");
        // If cancelling had failed, four more calls would fall due here: at 1.6, 2.1, 2.6 and 3.1
        // s.
        e.StepSeconds(2f);
        Assert.Equal(3, n);
    }

    private sealed class Gate : IYieldInstruction
    {
        /// <summary>
        /// Switched by the test between steps, so the wait ends at a moment the test picks and not
        /// after a set time.
        /// </summary>
        public bool Open;
        public bool KeepWaiting => !Open;
    }
}
