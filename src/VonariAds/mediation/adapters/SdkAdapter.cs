using System.Collections;
using Wakeline.Platform;

namespace Wakeline.Mediation.Adapters;

/// <summary>
/// The shell of every adapter over an outside SDK. It owns the start routine: the stopwatch
/// (as <see cref="StartTiming"/> says), the SDK's start guarded so that an SDK that throws leaves
/// only its own adapter unstarted (logged in the adapter's words, <see cref="StartFailureLog"/>),
/// and the routine's single "success" step. It also finds what every adapter needs: the facade's
/// engine (where the SDK stand-ins live), its component (where routines run), its scene object
/// (the receiver SDKs call back through) and the adapter's ids. A concrete adapter says only how
/// its SDK starts (<see cref="Start"/>), which SDK calls its operations make, and how the SDK's
/// events map to the reports of <see cref="AdNetwork"/>. Main thread only.
/// </summary>
/// <typeparam name="TSdk">What the start hands the adapter to talk to: the SDK object, the
/// network's shared start-up object, or the engine for an SDK whose ads are made on it.</typeparam>
public abstract class SdkAdapter<TSdk> : AdNetwork where TSdk : class
{
    private const string NoFacade = "no facade";

    private readonly StartTiming _timing;
    private readonly StartFailureLog? _startFailure;

    /// <param name="className">The name the adapter logs under.</param>
    /// <param name="timing">How much of the start its stopwatch times.</param>
    /// <param name="startFailure">How a start that throws is logged; null for a start that cannot throw.</param>
    protected SdkAdapter(string className, StartTiming timing, StartFailureLog? startFailure)
    {
        LogName = className;
        _timing = timing;
        _startFailure = startFailure;
    }

    protected string LogName { get; }

    /// <summary>What the start returned; null before it and after a start that threw (unless the
    /// adapter keeps hold of its SDK before the part that may throw).</summary>
    protected TSdk? Sdk { get; set; }

    /// <summary>True when a successful start makes the adapter usable at once; false where an SDK
    /// report does (or, for banners, nothing needs it).</summary>
    protected virtual bool ReadyWhenStarted => true;

    /// <summary>True when a start that failed ends the routine without its "success" step.</summary>
    protected virtual bool EndsWhenStartFails => false;

    /// <summary>The engine of the facade the adapter reports to; null without one.</summary>
    protected Engine? Engine => (listener as Component)?.Engine;

    /// <summary>The engine, for a start that needs one: without a facade the start fails with the
    /// "no facade" error, logged as any other failure of that SDK's start.</summary>
    protected Engine RequireEngine() => Engine ?? throw new InvalidOperationException(NoFacade);

    /// <summary>The facade's component, on which the adapter's routines run.</summary>
    protected Behaviour? Host => listener as Behaviour;

    /// <summary>The facade's scene object: the receiver the SDKs are told to call back through.</summary>
    protected SceneObject? Receiver => (listener as Component)?.SceneObject;

    protected string Id(string key) => adIDs.TryGetValue(key, out var v) ? v ?? "" : "";

    protected string AppId => Id(VAConstants.ADAPP_ID);

    protected string AdUnitId => Id(VAConstants.ADUNIT_ID);

    /// <summary>Starts the SDK and returns what the adapter talks to; throws when the SDK's start does
    /// (the base logs it). Runs within the first step of the start routine.</summary>
    protected abstract TSdk? Start(string gameObjectName, string uniqueDeviceID, bool userConsent);

    public sealed override IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        if (_timing != StartTiming.None) myProfiler = new CodeProfiler();
        if (_timing >= StartTiming.Started) myProfiler!.Start(LogName, "initialize", "");
        bool started = TryStart(gameObjectName, uniqueDeviceID, userConsent);
        if (_timing == StartTiming.Timed) myProfiler!.Stop(LogName, "initialize", "");
        if (started || !EndsWhenStartFails) yield return "success";
    }

    private bool TryStart(string gameObjectName, string uniqueDeviceID, bool userConsent)
    {
        try
        {
            Sdk = Start(gameObjectName, uniqueDeviceID, userConsent);
            if (ReadyWhenStarted) isInitialized = true;
            return true;
        }
        catch (Exception e)
        {
            _startFailure?.Write(LogName, e);
            return false;
        }
    }

    /// <summary>Starts the stopwatch for an operation.</summary>
    protected void Time(string method) => myProfiler?.Start(LogName, method, "");

    /// <summary>Starts the stopwatch unless it runs: a load asked again keeps its first start time.</summary>
    protected void TimeUnlessRunning(string method)
    {
        if (myProfiler != null && !myProfiler.IsRunning()) myProfiler.Start(LogName, method, "");
    }

    protected void StopTiming(string method) => myProfiler?.Stop(LogName, method, "");

    /// <summary>The show of an SDK that says whether it has an ad: without one, false and no SDK call.</summary>
    protected bool ShowIf(bool available, Action show)
    {
        if (!available) return false;
        Time("showAd");
        show();
        return true;
    }

    protected void Log(VALogManager.LogType type, string method, string message, string value) =>
        VALogManager.Instance.Log(type, LogName, method, message, value);
}
