using Wakeline.Platform;

namespace Wakeline.Sdks;

/// <summary>
/// What the stand-ins of one engine share: the simulation profile, the scheduler of delayed
/// answers (real time, main thread) and the ad overlays. One per engine, found with
/// <see cref="Of"/>; created on first use from the engine's configuration.
/// </summary>
public sealed class SdkRuntime
{
    private SdkHost? _host;
    private SdkProfile _profile;

    private SdkRuntime(Engine engine)
    {
        Engine = engine;
        _profile = SdkProfile.FromConfig(engine.Config, engine.Log);
        Overlays = new AdOverlays(this);
    }

    public Engine Engine { get; }

    public static SdkRuntime Of(Engine engine) => engine.Services.GetOrAdd(static e => new SdkRuntime(e));

    /// <summary>The simulation profile; tests and the desktop may replace it before the SDKs start.</summary>
    public SdkProfile Profile
    {
        get => _profile;
        set => _profile = value ?? SdkProfile.CreateDefault();
    }

    public AdOverlays Overlays { get; }

    public SdkRule Rule(string sdk, string format) => _profile.Resolve(sdk, format);

    /// <summary>Draws whether something with that rate happens; certain outcomes draw nothing, so
    /// the default profile leaves the seeded sequence untouched.</summary>
    public bool Chance(double rate) => rate >= 1 || (rate > 0 && Engine.Random.Chance(rate));

    /// <summary>Throws when the profile makes this SDK's start fail; the adapters must survive it.</summary>
    public void ThrowIfStartFails(string sdk, string what)
    {
        if (Rule(sdk, "start").StartThrows)
            throw new InvalidOperationException($"{what} failed to start (simulated by the SDK profile).");
    }

    /// <summary>Runs <paramref name="action"/> on the main thread after the real-time delay
    /// (at least one frame later), unless the ticket was cancelled in the meantime.</summary>
    public void After(double realSeconds, SdkTicket? ticket, Action action) => Host.After(realSeconds, ticket, action);

    /// <summary>Next frame, on the main thread.</summary>
    public void Soon(SdkTicket? ticket, Action action) => Host.After(0, ticket, action);

    /// <summary>Calls a game handler as an SDK does: a throwing handler is logged and does not
    /// break the SDK's own bookkeeping.</summary>
    public void Raise(string sdk, string evt, Action? handler)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception e) { Engine.Log.Error($"{sdk} handler of {evt} threw: {e}"); }
    }

    internal void Trace(string sdk, string message) => Engine.Log.Info($"[{sdk}] {message}");

    internal SdkHost Host
    {
        get
        {
            if (_host == null || _host.IsDestroyed)
            {
                var go = Engine.CreateObject(SdkHost.ObjectName);
                Engine.DontDestroyOnLoad(go);
                _host = go.AddComponent<SdkHost>();
            }
            return _host;
        }
    }
}
