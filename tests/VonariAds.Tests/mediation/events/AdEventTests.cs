using VonariAds.Tests;
using Wakeline.Mediation;
using Wakeline.Platform;
using Wakeline.Sdks;
using static VonariAds.Tests.Mediation.MediationRig;
using Facade = Wakeline.Mediation.VonariAds;
using I = Wakeline.Mediation.AdNetworkNameInterstitial;
using R = Wakeline.Mediation.AdNetworkNameRewardedVideo;

namespace VonariAds.Tests.Mediation.Events;

/// <summary>The events with data, through the real adapters on the SDK stand-ins.</summary>
public class AdEventTests
{
    private const float Dt = 1 / 60f;

    /// <summary>The facade started on the stand-ins with one network per place, and every event
    /// with data recorded.</summary>
    private sealed class StandInRig : IDisposable
    {
        public readonly Engine Engine = new(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 3 });
        public readonly SdkRuntime Sdk;
        public readonly Facade Ads;
        public readonly List<VAAdEvent> Events = new();
        private readonly LogCapture _log;

        /// <summary>
        /// No network appears in two places, so filtering the recorded events by network isolates
        /// one scenario even though the other scenes' interstitials preload in the same run.
        /// </summary>
        public static readonly VAScene[] Table =
        {
            Scene(PlaceholderName.MainMenu, new[] { I.ADMOBINTERSTITIAL }),
            Scene(PlaceholderName.OnPause, new[] { I.FACEBOOKINTERSTITIAL }),
            Scene(PlaceholderName.OnFailure, new[] { I.SUPERSONICINTERSTITIAL }),
            Scene(PlaceholderName.OnSuccess, rewarded: new[] { R.ADMOBREWARDEDVIDEO }),
            Scene(PlaceholderName.Gameplay, rewarded: new[] { R.UNITYADSREWARDEDVIDEO }),
            Scene(PlaceholderName.SelectionScene, rewarded: new[] { R.FACEBOOKREWARDEDVIDEO }),
        };

        public StandInRig(Action<SdkProfile>? profile)
        {
            _log = new LogCapture(Engine.Log);
            Sdk = SdkStandIns.Install(Engine);
            // Short enough that the "watch" case, which runs 0.1 s and then 0.6 s of frames,
            // passes the reward point. The caller's profile action runs after this line and can
            // override it.
            Sdk.Profile.RewardSeconds = 0.5;
            profile?.Invoke(Sdk.Profile);
            // Subscribed before Create because the preloads happen inside this constructor, and
            // the interstitial rows expect their Loaded or FailedToLoad event.
            Facade.onAdEvent += Events.Add;
            Ads = Facade.Create(Engine, f =>
            {
                foreach (var suffix in VAInspectorAdNetworkIDs.Suffixes) f.adIDList.Set("gp", suffix, "test-" + suffix);
                f.scenesArray = Table;
                // Only this place has its own reward, so the scene 4 row expects "1 level" while
                // the scene 3 row gets the network's "1 coins".
                f.rewardsByPlace[PlaceholderName.Gameplay] = new VAReward("level", 1);
                // Keyed by place and network together; only the first row matches, so only its
                // Shown line ends in "value 0.012".
                f.impressionValues[(PlaceholderName.MainMenu, AdNetworkName.ADMOBINTERSTITIAL)] = 0.012;
            });
            Ads.initialize(true);
            // Gives up after 600 frames, 10 s of engine time, so a start that never completes
            // fails the assertion below instead of looping forever.
            for (int i = 0; i < 600 && !Ads.IsReady; i++) Engine.RunFrame(Dt);
            Assert.True(Ads.IsReady);
            // The preloads of the interstitials answer after the profile's latency.
            Step(1.0f);
        }

        public void Step(float seconds)
        {
            // Rounds up so that no wait is cut short: 0.02 s is 1.2 frames and runs 2.
            for (int i = 0, n = (int)MathF.Ceiling(seconds / Dt); i < n; i++) Engine.RunFrame(Dt);
        }

        /// <summary>
        /// Fails the test when nothing is on screen, so use it only where an ad must be up; the
        /// null-conditional closes in the theory are for ads that may already have gone.
        /// </summary>
        public FullscreenAdView Showing => Assert.IsType<FullscreenAdView>(Sdk.Overlays.Fullscreen);

        public void Dispose()
        {
            // The event is static and would otherwise keep feeding this list after the test.
            // Removal works because both method groups name the same list and method, which makes
            // the delegates equal.
            Facade.onAdEvent -= Events.Add;
            _log.Dispose();
            Engine.Dispose();
        }
    }

    /// <summary>
    /// Preloads report place None, since no scene asked for them, while a rewarded load carries the
    /// place it was asked for. The UNITYADSREWARDEDVIDEO row expects no Closed event, unlike the
    /// other rewarded rows.
    /// </summary>
    public static TheoryData<string, int, string, string[]> Rows => new()
    {
        // place (scene index), what the player or the network does, the events of that network in order
        { "interstitial shown and closed", 0, "close", new[]
        {
            "Loaded None ADMOBINTERSTITIAL INTERSTITIAL",
            "Shown MainMenu ADMOBINTERSTITIAL INTERSTITIAL value 0.012",
            "Closed MainMenu ADMOBINTERSTITIAL INTERSTITIAL",
        } },
        { "interstitial clicked", 1, "click", new[]
        {
            "Loaded None FACEBOOKINTERSTITIAL INTERSTITIAL",
            "Shown OnPause FACEBOOKINTERSTITIAL INTERSTITIAL",
            "Clicked OnPause FACEBOOKINTERSTITIAL INTERSTITIAL",
            "Closed OnPause FACEBOOKINTERSTITIAL INTERSTITIAL",
        } },
        { "interstitial without fill", 2, "nofill", new[]
        {
            "FailedToLoad None SUPERSONICINTERSTITIAL INTERSTITIAL (No fill)",
            "FailedToShow OnFailure SUPERSONICINTERSTITIAL INTERSTITIAL (no ad loaded)",
        } },
        { "rewarded with the network's reward", 3, "watch", new[]
        {
            "Loaded OnSuccess ADMOBREWARDEDVIDEO REWARDED",
            "Shown OnSuccess ADMOBREWARDEDVIDEO REWARDED",
            "RewardGranted OnSuccess ADMOBREWARDEDVIDEO REWARDED reward 1 coins",
            "Closed OnSuccess ADMOBREWARDEDVIDEO REWARDED",
        } },
        { "rewarded with the place's reward", 4, "watch", new[]
        {
            "Loaded Gameplay UNITYADSREWARDEDVIDEO REWARDED",
            "Shown Gameplay UNITYADSREWARDEDVIDEO REWARDED",
            "RewardGranted Gameplay UNITYADSREWARDEDVIDEO REWARDED reward 1 level",
        } },
        { "rewarded skipped", 5, "skip", new[]
        {
            "Loaded SelectionScene FACEBOOKREWARDEDVIDEO REWARDED",
            "Shown SelectionScene FACEBOOKREWARDEDVIDEO REWARDED",
            "Closed SelectionScene FACEBOOKREWARDEDVIDEO REWARDED",
        } },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_event_comes_once_with_its_place_network_format_and_data(string _, int scene, string outcome, string[] expected)
    {
        // The fill setting has to go in through the constructor, because the preload it must
        // defeat is sent there.
        using var rig = new StandInRig(outcome == "nofill" ? p => p.Set("ironsource.interstitial", "{\"fill\": false}") : null);
        var place = rig.Ads.scenesArray[scene];
        var interstitials = place.interstitialAndVideoDetails?.networkList ?? [];
        var rewardedVideos = place.rewardedVideoDetails?.networkList ?? [];
        // Each scene fills exactly one of the two lists. The cast through int relies on the
        // per-format enums sharing their numbers with AdNetworkName.
        var network = (AdNetworkName)(interstitials.Length > 0 ? (int)interstitials[0] : (int)rewardedVideos[0]);
        bool rewarded = rewardedVideos.Length > 0;
        // Rewarded videos are not preloaded, so the test loads one and gives it a second to
        // answer; interstitials were loaded by the rig.
        if (rewarded)
        {
            rig.Ads.LoadRewarded(scene);
            rig.Step(1.0f);
            rig.Ads.ShowRewardedVideo(scene);
        }
        else rig.Ads.ShowInterstitial(scene);
        rig.Step(0.1f);

        // "nofill" has no case, because no ad came up to act on.
        switch (outcome)
        {
            case "close": rig.Showing.Close(); break;
            case "click": rig.Showing.Click(); rig.Step(0.1f); rig.Sdk.Overlays.Fullscreen?.Close(); break;
            case "watch": rig.Step(0.6f); rig.Sdk.Overlays.Fullscreen?.Close(); break;
            case "skip": rig.Showing.Close(); break;
        }
        // Lets the closing reports arrive. A closed interstitial requests again and the rows
        // expect no second Loaded, so a longer wait could let that answer in.
        rig.Step(0.2f);

        var events = rig.Events.Where(e => e.Network == network).ToList();
        Assert.Equal(expected, events.Select(e => e.ToString()));
        Assert.All(events, e => Assert.Equal(e.Place == PlaceholderName.None ? -1 : scene, e.SceneIndex));
    }

    [Fact]
    public void A_refused_show_is_reported_as_failed_to_show_with_the_refusal()
    {
        using var rig = new StandInRig(null);
        rig.Engine.Device.InternetReachable = false;
        rig.Ads.ShowInterstitial(1);
        // The refusal is raised inside the call, with no frame run. Scene 99 is outside the table
        // and must add no event for the EMPTY network.
        rig.Engine.Device.InternetReachable = true;
        rig.Ads.ShowRewardedVideo(99);
        Assert.Equal(new[]
        {
            "FailedToShow OnPause EMPTY INTERSTITIAL (Internet connectivity not found)",
        }, rig.Events.Where(e => e.Network == AdNetworkName.EMPTY).Select(e => e.ToString()));
    }
}
