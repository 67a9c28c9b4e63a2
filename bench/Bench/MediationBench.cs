/*
 * Builds two rigs, one per strategy, each with its own engine, data folder and scripted adapter,
 * and times Show on them in turn. Run warms both up, samples them over the rounds beside a bare
 * settings write, then measures allocation and reads back the stored request counter. The log
 * switch is shared by both rigs, so it is set before each group of samples. The exit code is 0
 * only if both log-off medians are under 30 µs, the round-robin rig's stored counter equals its
 * adapter's count, and a settings file exists.
 */
using Wakeline.Mediation;
using Wakeline.Platform;

namespace Wakeline.Bench;

/// <summary>
/// One interstitial request from the game's call to the SDK's show: the facade's guards, the
/// strategy's pick, the show attempt with its durable request statistic (one SQLite upsert in a
/// temporary data folder) and the scripted SDK's show. Rounds alternate the round-robin and the
/// priority strategy, with the mediation log off (as the server's configuration leaves it) and on.
/// Options: --shows N (timed samples per round, default 5000), --rounds N (default 3).
/// </summary>
public static class MediationBench
{
    /// <summary>An SDK that always holds a loaded ad and agrees to show it.</summary>
    private sealed class ReadyAdapter : AdNetwork
    {
        /// <summary>
        /// Counts from the rig's creation, warm-up included, so that it can be held against the
        /// stored request counter.
        /// </summary>
        public int Shows;

        public override System.Collections.IEnumerator initialize(string gameObjectName, string uniqueDeviceID, bool userConsent)
        {
            // Runs only once the iterator is advanced, not when initialize is called.
            isInitialized = true;
            yield return "success";
        }

        public override void requestAd(PlaceholderName placeholder) => isAdLoaded = RequestState.Completed;

        public override bool showAd()
        {
            Shows++;
            return true;
        }
    }

    private sealed class Rig : IDisposable
    {
        public readonly Engine Engine;
        public readonly VonariAds Ads;
        public readonly ReadyAdapter Adapter;
        private readonly string _dir;

        public Rig(VonariAdsShowAdMechanism mechanism)
        {
            _dir = Path.Combine(Path.GetTempPath(), "wakeline-mediation-bench-" + Guid.NewGuid().ToString("N"));
            Engine = new Engine(new EngineOptions { DataDir = _dir, LogToConsole = false, Seed = 1 });
            var registry = new AdNetworkRegistry().Register<ReadyAdapter>();
            registry.Register("VAAdmobInterstitial", () => new ReadyAdapter());
            var scene = new VAScene
            {
                placeholderName = PlaceholderName.OnSuccess,
                interstitialAndVideoDetails = new VAInterstitialMediationDetails
                {
                    networkList = new[] { AdNetworkNameInterstitial.ADMOBINTERSTITIAL },
                },
                rewardedVideoDetails = new VARewardedVideoMediationDetails(),
                bannerDetails = new VABannerMediationDetails(),
                nativeDetails = new VANativeMediationDetails(),
            };
            Ads = VonariAds.Create(Engine, f =>
            {
                f.adapterRegistry = registry;
                f.showAdMechanism = mechanism;
                // The scene under test has to sit at index 4, the number Show passes; the four
                // before it fill the places.
                f.scenesArray = new[] { new VAScene { placeholderName = PlaceholderName.MainMenu }, new VAScene(), new VAScene(), new VAScene(), scene };
            });
            Ads.initialize(true);
            Engine.RunFrame(1 / 60f);
            // Looked up only after initialize and one frame. A null result would pass the cast and
            // surface as a failure in the first Show.
            Adapter = (ReadyAdapter)Ads.getFromAdNetworkList(AdNetworkName.ADMOBINTERSTITIAL)!;
        }

        /// <summary>The race screen's call at a won race; the ad is loaded again between calls, as
        /// the SDK does after each close.</summary>
        public void Show()
        {
            Adapter.isAdLoaded = RequestState.Completed;
            Ads.ShowInterstitial(4);
        }

        public void Dispose()
        {
            // The engine is closed before its data folder is deleted; an IOException there only
            // leaves the folder behind.
            Engine.Dispose();
            try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        }
    }

    public static int Run(string[] args)
    {
        int shows = IntOption(args, "--shows", 5000);
        int rounds = IntOption(args, "--rounds", 3);

        using var rr = new Rig(VonariAdsShowAdMechanism.RoundRobin);
        using var priority = new Rig(VonariAdsShowAdMechanism.Priority);
        var rrOff = new Sampler("ShowInterstitial, round robin, log off");
        var prOff = new Sampler("ShowInterstitial, priority, log off");
        var rrOn = new Sampler("ShowInterstitial, round robin, log on");
        var write = new Sampler("baseline: the settings write alone (SetInt)");
        var prefs = rr.Engine.Prefs;
        int n = 0;
        // Stores a new number on each call, through the same settings store as the round-robin
        // rig.
        void Write() => prefs.SetInt("bench_counter", ++n);

        VALogManager.Instance.EnableLog(false);
        Sampler.WarmUp(rr.Show, 3000);
        Sampler.WarmUp(priority.Show, 3000);
        for (int r = 0; r < rounds; r++)
        {
            VALogManager.Instance.EnableLog(false);
            rrOff.Measure(rr.Show, shows);
            prOff.Measure(priority.Show, shows);
            VALogManager.Instance.EnableLog(true);
            // A fifth of the samples: 1000 at the default 5000. Below 5 shows this is 0 and the
            // summary prints NaN, but the verdict reads only the log-off samplers.
            rrOn.Measure(rr.Show, shows / 5);
            write.Measure(Write, shows);
        }
        VALogManager.Instance.EnableLog(false);
        // These calls count too, so they come before the counter is read: by default 3000 + 3 ×
        // (5000 + 1000) + 1000 = 22000 round-robin calls.
        long bytes = AllocatedPer(rr.Show, 1000);

        string key = Wakeline.Mediation.Server.VAAdnetworkUtils.CounterKey("Req", 0, (int)PlaceholderName.OnSuccess, true, false);
        int written = rr.Engine.Prefs.GetInt(key);
        bool durable = rr.Engine.Prefs.Path != null;
        Console.WriteLine(rrOff.Summary());
        Console.WriteLine(prOff.Summary());
        Console.WriteLine(rrOn.Summary());
        Console.WriteLine(write.Summary());
        Console.WriteLine($"allocated per show (log off): {bytes} B; SDK shows {rr.Adapter.Shows}; request counter {written}; settings file: {(durable ? "yes" : "no")}");
        bool met = rrOff.Median < 30 && prOff.Median < 30 && written == rr.Adapter.Shows && durable;
        Console.WriteLine(met ? "goal met: median under 30 µs with every request written" : "goal NOT met (30 µs median, every request written)");
        return met ? 0 : 1;
    }

    private static long AllocatedPer(Action action, int count)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++) action();
        // Covers the calling thread only, and integer division drops the fraction: 1999 bytes over
        // 1000 calls gives 1.
        return (GC.GetAllocatedBytesForCurrentThread() - before) / count;
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // "--shows 200" gives 200; a missing, non-numeric, zero or negative value gives the
        // fallback. Only the first occurrence of the name is looked at.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0 ? v : fallback;
    }
}
