using Wakeline.Mediation;
using Wakeline.Mediation.Adapters;
using Wakeline.Sdks;
using Wakeline.Sdks.AdMob;
using Wakeline.Sdks.Chartboost;
using Wakeline.Sdks.Heyzap;
using Wakeline.Sdks.IronSource;
using Wakeline.Sdks.Lumio;

namespace Wakeline.Game.Tests.Frontend.Ads;

/// <summary>Every ad network starts with the player's stored consent answer, and a changed answer
/// reaches the networks that take one while running.</summary>
[Collection("Menu")]
public sealed class ConsentReachesNetworksTests
{
    private const string NoServer = "http://127.0.0.1:1/admin";

    /// <summary>What each network was given, as one line per network.</summary>
    private static string[] Seen(GameAdsFixture fx)
    {
        var e = fx.Engine;
        return new[]
        {
            "facade " + fx.Ads.getUserConsent(),
            "manager " + fx.Ads.getMediationManager()!.userConsent,
            "heyzap " + HeyzapSdk.Of(e).GdprConsent,
            "ironsource " + IronSourceSdk.Of(e).Consent,
            "chartboost " + !ChartboostSdk.Of(e).DataCollectionRestricted,
            "house " + LumioPlugin.Of(e).UserConsent,
            "admob " + !VAAdmob.Of(e).createAdRequest().NonPersonalized,
        }.Concat(AdsManager.admobBanner?.LastRequest is { } banner ? new[] { "admob banner " + !banner.NonPersonalized } : []).ToArray();
    }

    private static string[] All(bool consent, bool banners = true) =>
        new[] { "facade", "manager", "heyzap", "ironsource", "chartboost", "house", "admob" }
            .Concat(banners ? new[] { "admob banner" } : []).Select(n => $"{n} {consent}").ToArray();

    [Theory]
    // showConsent, setConsent (absent: -1), consent every network must start with
    [InlineData(-1, -1, false)] // fresh: not answered yet
    [InlineData(1, 0, false)]   // No
    [InlineData(0, 0, false)]   // Decline: asked again later
    [InlineData(1, 1, true)]    // Yes
    public void Every_network_starts_with_the_stored_answer(int show, int set, bool consent)
    {
        using var fx = new GameAdsFixture(NoServer, setup: e =>
        {
            if (show < 0) e.Prefs.DeleteKey(ProgressKeys.ShowConsent); else e.Prefs.SetInt(ProgressKeys.ShowConsent, show);
            if (set < 0) e.Prefs.DeleteKey(ProgressKeys.SetConsent); else e.Prefs.SetInt(ProgressKeys.SetConsent, set);
        });
        fx.WaitReady();
        fx.Step(1f);
        Assert.True(HeyzapSdk.Of(fx.Engine).IsStarted && IronSourceSdk.Of(fx.Engine).IsInitialized, "the networks did not start");
        // While the dialog holds the game time, the game's own banners are not made yet.
        Assert.Equal(All(consent, banners: show == 1), Seen(fx));
        // No network was ever started with the other answer.
        Assert.False(fx.Logged("setting userConsent " + (consent ? "False" : "True")));
    }

    [Fact]
    public void A_changed_answer_reaches_the_running_networks_and_the_next_start()
    {
        using var fx = new GameAdsFixture(NoServer, consent: false);
        fx.WaitReady();
        fx.Step(1f);
        Assert.Equal(All(false), Seen(fx));

        // The privacy choices reopen the dialog; the player now says yes.
        var consentScript = fx.Engine.FindObjectOfType<ConsentScript>()!;
        consentScript.ShowConsentDialog();
        Assert.True(fx.Engine.UI.ClickByName("ConsentYes"));
        fx.Step(1f);
        Assert.Equal(All(true).Where(l => !l.StartsWith("house")), Seen(fx).Where(l => !l.StartsWith("house")));
        Assert.Equal("house False", Seen(fx).Single(l => l.StartsWith("house"))); // takes it at its next start
        Assert.Equal(1, fx.Prefs.GetInt(ProgressKeys.SetConsent));
    }
}
