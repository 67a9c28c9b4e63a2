using System.Diagnostics;

namespace Wakeline.Mediation;

/// <summary>
/// An adapter's stopwatch: logs at DEV when an operation starts and how long it took when the
/// matching callback arrives. <see cref="Stop"/> does not reset, so a second stop reports the
/// same interval again. Measures real time.
/// </summary>
public sealed class CodeProfiler
{
    public bool isDebug = true;
    public Stopwatch? myStopWatch;

    public CodeProfiler()
    {
        if (isDebug) myStopWatch = new Stopwatch();
    }

    public void Start(string className, string methodName, string extra)
    {
        if (!isDebug || myStopWatch == null) return;
        myStopWatch.Stop();
        myStopWatch.Reset();
        myStopWatch.Start();
        VALogManager.Instance.Log(VALogManager.LogType.DEV, className, methodName,
            extra + ": " + LogMessages.STOPWATCH_START, "");
    }

    public void Stop(string className, string methodName, string extra)
    {
        if (!isDebug || myStopWatch == null) return;
        myStopWatch.Stop();
        VALogManager.Instance.Log(VALogManager.LogType.DEV, className, methodName,
            extra + ": " + LogMessages.STOPWATCH_TIME_LAPSED,
            myStopWatch.ElapsedMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Reset()
    {
        if (isDebug) myStopWatch?.Reset();
    }

    public bool IsRunning() => isDebug && myStopWatch != null && myStopWatch.IsRunning;
}
