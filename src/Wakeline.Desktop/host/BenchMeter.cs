using System.Diagnostics;

namespace Wakeline.Desktop;

/// <summary>
/// Which frames <c>--bench-frames</c> counts, so that the figures are those of what a player gets:
/// with <c>--bench-from S</c>, the frames from S seconds on the run's clock; in a race, only the
/// frames while racing (not the cut scenes, the brief or the count-down); otherwise (the menu, the
/// demo) the frames after a short warm-up that pays for the JIT and the first uploads. The run
/// ends once the count is measured, or when a race is settled before it (with what was measured).
/// Main thread.
/// </summary>
internal sealed class BenchMeter
{
    private readonly int _target;
    private readonly double? _from;
    private readonly long _warmup;
    private long _frames;
    private long _startTicks = -1, _endTicks;

    public BenchMeter(int target, double? from)
    {
        _target = target;
        _from = from;
        _warmup = Math.Clamp(target / 10, 1, 120);
    }

    public long Measured { get; private set; }

    /// <summary>"racing", "from S" or "after warm-up": what the figures cover.</summary>
    public string Span { get; private set; } = "after warm-up";

    public bool Done { get; private set; }

    /// <summary>Seconds over the measured frames.</summary>
    public double Seconds => _startTicks < 0 ? 0 : Stopwatch.GetElapsedTime(_startTicks, _endTicks).TotalSeconds;

    /// <param name="clock">The run's clock after the frame (real or virtual seconds).</param>
    /// <param name="race">Where a race scene stands: null outside a race, else whether it is racing and whether it is settled.</param>
    public void AfterFrame(double clock, (bool racing, bool settled)? race)
    {
        long now = Stopwatch.GetTimestamp();
        _frames++;
        bool counts;
        if (_from is double from) { counts = clock >= from - 1e-9; Span = FormattableString.Invariant($"from {from:0.###} s"); }
        else if (race is { } r) { counts = r.racing; Span = "racing"; if (r.settled && Measured > 0) Done = true; }
        else counts = _frames > _warmup;
        if (!counts || Done) return;
        // A frame counts from the end of the one before it, so the first counted frame only starts the clock.
        if (_startTicks < 0) { _startTicks = now; _endTicks = now; return; }
        Measured++;
        _endTicks = now;
        if (Measured >= _target) Done = true;
    }
}
