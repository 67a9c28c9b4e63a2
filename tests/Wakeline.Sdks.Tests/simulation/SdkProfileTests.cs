/*
 * Checks how an SDK profile is built and how its rules turn into settings for one network and ad
 * format. Profiles come from defaults, merged JSON, the configuration or a file named there, and
 * Resolve then settles each field by itself. Bad input is checked through the engine log, since it
 * is reported there and not thrown. One test goes further and loads ads on an engine to show that
 * a fill rate repeats with its seed.
 */
using Wakeline.Platform;
using Wakeline.Sdks.AdMob;

namespace Wakeline.Sdks.Tests.Simulation;

public class SdkProfileTests
{
    [Fact]
    public void Default_profile_fills_every_load_after_half_a_second()
    {
        var r = SdkProfile.CreateDefault().Resolve("admob", "interstitial");
        Assert.Equal((1.0, 0.5, 0.0, 0.0, false), (r.Fill, r.Latency, r.ShowFails, r.Click, r.StartThrows));
    }

    [Fact]
    public void Rules_resolve_most_specific_first_field_by_field_and_bad_values_keep_defaults()
    {
        var log = new EngineLog(null, false);
        var p = new SdkProfile().Merge((System.Text.Json.Nodes.JsonObject)System.Text.Json.Nodes.JsonNode.Parse("""
            { "autoCloseSeconds": 3, "default": { "latency": 2 },
              "rules": { "admob": { "fill": 0.25, "failureMessage": "Network Error" },
                         "admob.banner": { "fill": true, "latency": "oops", "bogus": 1 } } }
            """)!, log);
        Assert.Equal(3, p.AutoCloseSeconds);
        // No rule names admob.interstitial, so fill 0.25 and the message come from "admob" and
        // latency 2 from "default".
        var i = p.Resolve("admob", "interstitial");
        Assert.Equal((0.25, 2.0, "Network Error"), (i.Fill, i.Latency, i.FailureMessage));
        // The network name matches whatever its case. The banner rule's true reads as a fill of 1,
        // while its latency "oops" is rejected and falls back to the 2 of "default"; the message
        // still comes from "admob".
        var b = p.Resolve("AdMob", "banner");
        Assert.Equal((1.0, 2.0, "Network Error"), (b.Fill, b.Latency, b.FailureMessage));
        Assert.Equal(2.0, p.Resolve("chartboost", "interstitial").Latency);
        Assert.True(log.Contains("'latency' wants a number"));
        Assert.True(log.Contains("unknown field 'bogus'"));
    }

    [Fact]
    public void Profile_file_named_in_the_config_wins_and_a_missing_file_is_only_logged()
    {
        var file = Path.Combine(Path.GetTempPath(), "sdk-profile-" + Guid.NewGuid().ToString("N") + ".json");
        // The file has an outer "sdks" object and a trailing comment, and both must be accepted.
        File.WriteAllText(file, """{ "sdks": { "rules": { "unityads": { "fill": false } } } } // wrapped like an override file""");
        try
        {
            var config = new Configuration();
            config.MergeJson("""{"sdks":{"rules":{"unityads":{"fill":true,"latency":1}}}}""");
            config.Set("sdks.profile", file);
            var p = SdkProfile.FromConfig(config, null);
            // The file is merged over the inline rules field by field: fill 0 comes from the file,
            // latency 1 from the configuration.
            Assert.Equal((0.0, 1.0), (p.Resolve("unityads", "video").Fill, p.Resolve("unityads", "video").Latency));
            var log = new EngineLog(null, false);
            config.Set("sdks.profile", "/no/such/profile.json");
            SdkProfile.FromConfig(config, log);
            Assert.True(log.Contains("SDK profile /no/such/profile.json ignored"));
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Fill_rate_draws_from_the_seeded_engine_random_so_runs_repeat()
    {
        // Returns one character per load, F for filled and - for failed. Latency 0 and one frame
        // per ad let each load settle before the next begins, so the text follows the order of the
        // draws.
        string Run(int seed)
        {
            using var h = new SdkTestHost("""{"rules":{"admob":{"fill":0.5,"latency":0}}}""", seed);
            var outcomes = new List<char>();
            for (int i = 0; i < 16; i++)
            {
                var ad = new AdMobInterstitial(h.Engine, "u");
                ad.Loaded += () => outcomes.Add('F');
                ad.FailedToLoad += _ => outcomes.Add('-');
                ad.LoadAd(new AdMobAdRequest());
                h.Frames(1);
            }
            return new string(outcomes.ToArray());
        }
        var a = Run(11);
        Assert.Equal(a, Run(11));
        // Both outcomes must occur, or a fill that ignored the random draw would also pass the
        // repeat check above.
        Assert.Contains('F', a);
        Assert.Contains('-', a);
    }

    [Fact]
    public void Shipped_sdks_json_is_the_default_profile()
    {
        // Climbs from the test's output folder until a parent holds the shipped file;
        // GetDirectoryName gives null above the root, which ends the loop and fails the next
        // assertion.
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "assets", "config", "sdks.json"))) dir = Path.GetDirectoryName(dir);
        Assert.NotNull(dir);
        var log = new EngineLog(null, false);
        var config = new Configuration(log).LoadFolder(Path.Combine(dir!, "assets", "config"));
        var p = SdkProfile.FromConfig(config, log);
        Assert.Equal(SdkProfile.CreateDefault().Resolve("admob", "interstitial"), p.Resolve("admob", "interstitial"));
        Assert.Equal(0, p.AutoCloseSeconds);
        // An empty log shows that no field of the shipped file was rejected or unknown.
        Assert.Empty(log.Recent());
    }
}
