using Wakeline.Mediation;
using Wakeline.Platform;
using Wakeline.Sdks;
using Facade = Wakeline.Mediation.VonariAds;

namespace VonariAds.Tests.Mediation.Adapters;

/// <summary>
/// Real adapters on the SDK stand-ins of one engine, made by the factory from the facade's ids
/// and started as the manager starts them, reporting to a <see cref="RecordingListener"/> that
/// forwards to a facade that was never initialised (so no strategy interferes).
/// </summary>
internal sealed class AdapterRig : IDisposable
{
    public const float Dt = 1 / 60f;
    public readonly Engine Engine = VirtualClock.NewEngine();
    public readonly SdkRuntime Sdk;
    public readonly Facade Facade;
    public readonly RecordingListener Recorder;
    public readonly LogCapture Log;
    private readonly List<AdNetwork> _adapters = new();

    public AdapterRig(Action<SdkProfile>? profile = null)
    {
        Log = new LogCapture(Engine.Log);
        Sdk = SdkStandIns.Install(Engine);
        profile?.Invoke(Sdk.Profile);
        Facade = Facade.Create(Engine, f =>
        {
            foreach (var suffix in VAInspectorAdNetworkIDs.Suffixes) f.adIDList.Set("gp", suffix, "test-" + suffix);
        });
        Recorder = Facade.SceneObject.AddComponent<RecordingListener>(r =>
        {
            r.Facade = Facade;
            r.StateOf = n => _adapters.FirstOrDefault(a => a.networkName == n)?.isAdLoaded ?? RequestState.Idle;
        });
        Engine.RunFrame(Dt);
    }

    /// <summary>Creates the network's adapter and runs its start routine to its end.</summary>
    public T Make<T>(AdNetworkName network, bool consent = true) where T : AdNetwork
    {
        var factory = new AdNetworkFactory(Facade, AdNetworkRegistry.Default);
        factory.setupAdNetworkIDs();
        var adapter = factory.getAdNetworkInstance(network) ?? factory.getBannerInstance(network) ?? factory.getNativeAdInstance(network)
            ?? throw new InvalidOperationException("no adapter for " + network);
        adapter.listener = Recorder;
        _adapters.Add(adapter);
        Recorder.StartRoutine("initialize", adapter.initialize(Facade.gameObjectName, "device-1", consent));
        return Assert.IsAssignableFrom<T>(adapter);
    }

    public void Step(float seconds) => Engine.StepAtLeast(seconds, Dt);

    public FullscreenAdView? Showing => Sdk.Overlays.Fullscreen is { IsClosed: false } v ? v : null;

    /// <summary>The player closes the full-window ad, then the frames that deliver its events.</summary>
    public void CloseAd()
    {
        Assert.NotNull(Showing);
        Showing!.Close();
        Step(0.1f);
    }

    public void Dispose()
    {
        Log.Dispose();
        Engine.Dispose();
    }
}
