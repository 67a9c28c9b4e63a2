using Wakeline.Mediation;
using static VonariAds.Tests.Mediation.MediationRig;
using I = Wakeline.Mediation.AdNetworkNameInterstitial;

namespace VonariAds.Tests.Mediation.Events;

public class FrequencyCapTests
{
    private static VAScene[] Table() => new[]
    {
        Scene(PlaceholderName.OnPause, new[] { I.ADMOBINTERSTITIAL }),
        Scene(PlaceholderName.MainMenu, new[] { I.FACEBOOKINTERSTITIAL }),
    };

    /// <summary>
    /// A script of steps: "P" and "M" ask for an interstitial at the pause place (scene 0, the
    /// capped one) and the menu place (scene 1, never capped); "+N" lets N seconds of game time
    /// pass; "zN" lets N seconds pass with the time scale at 0. The result has one letter per
    /// request: S shown, - held back.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "P +1 P +1 P", "SSS")]                           // no rule: the show path as before
    [InlineData(2, 0, "P +5 P +5 P +500 P", "SS--")]
    [InlineData(0, 60, "P +30 P +31 P +59 P +2 P", "S-S-S")]
    [InlineData(2, 60, "P +61 P +61 P", "SS-")]
    [InlineData(0, 60, "P z100 P +61 P", "S-S")]                       // a paused game does not wait off the interval
    [InlineData(1, 60, "P M P M +61 M", "SS-SS")]                       // another place is not held back
    public void Shows_are_held_back_by_the_place_cap_and_interval_in_game_time(int max, double interval, string script, string expected)
    {
        using var rig = new MediationRig();
        rig.Start(Table());
        if (max > 0 || interval > 0) rig.Ads.frequencyCaps.Set(PlaceholderName.OnPause, max, interval);
        var held = new List<VAAdEvent>();
        Action<VAAdEvent> onFailed = held.Add;
        Wakeline.Mediation.VonariAds.onAdFailedToShowEvent += onFailed;
        try
        {
            var result = "";
            foreach (var step in script.Split(' '))
            {
                if (step is "P" or "M")
                {
                    int scene = step == "P" ? 0 : 1;
                    var adapter = rig.Adapter(scene == 0 ? AdNetworkName.ADMOBINTERSTITIAL : AdNetworkName.FACEBOOKINTERSTITIAL);
                    int before = adapter.Shows;
                    rig.Ads.ShowInterstitial(scene);
                    rig.Step();
                    result += adapter.Shows > before ? "S" : "-";
                }
                else
                {
                    rig.Engine.Time.TimeScale = step[0] == 'z' ? 0 : 1;
                    for (double left = double.Parse(step[1..]); left > 1e-6; left -= 0.25) rig.Engine.RunFrame(0.25f);
                    rig.Engine.Time.TimeScale = 1;
                }
            }
            Assert.Equal(expected, result);
            Assert.Equal(expected.Count(c => c == '-'), held.Count);
            Assert.All(held, e =>
            {
                Assert.Equal(PlaceholderName.OnPause, e.Place);
                Assert.Equal(AdNetworkName.EMPTY, e.Network);
                Assert.Matches("^(frequency cap|pacing): ", e.Reason);
            });
        }
        finally { Wakeline.Mediation.VonariAds.onAdFailedToShowEvent -= onFailed; }
    }

    [Fact]
    public void The_game_configuration_caps_its_pause_and_menu_places()
    {
        var config = new Wakeline.Platform.Configuration();
        config.LoadFolder(Path.Combine(FindAssets(), "config"));
        using var rig = new MediationRig();
        rig.Start(Table(), initialize: false);
        VonariAdsEditorValues.Apply(rig.Ads, config, null);
        var rules = rig.Ads.frequencyCaps.Rules;
        Assert.Equal(new[] { PlaceholderName.MainMenu, PlaceholderName.OnPause }, rules.Keys.Order());
        Assert.All(rules.Values, r => Assert.True(r.MaxPerSession > 0 && r.MinIntervalSeconds >= 30));
    }

    private static string FindAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "assets", "config"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("assets");
    }
}
