/*
 * Checks the bidding exchange of RTBNetworkManager: the JSON it sends, how an answer becomes a
 * VAScene, and how a listener learns the outcome. BuildRequest and HandleAnswer are called
 * directly, with the fixture's preferences supplying the region and receiving the session token.
 * The last two tests go through SendPostRequest and read the outcome from a Results listener,
 * either at once or after running frames.
 */
using Wakeline.Mediation;
using Wakeline.Mediation.Server;

namespace VonariAds.Tests.Mediation.Server;

public class RTBNetworkManagerTests
{
    /// <summary>
    /// Records each callback as a line of text in call order, so one comparison covers the format,
    /// the scene index and the number of calls. ReferenceServerTests uses it too.
    /// </summary>
    internal sealed class Results : IRTBRequestListener
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Stays null until a request succeeds; a failure does not touch it.
        /// </summary>
        public VAScene? Scene;
        public void onRequestSucceedWithScene(AdFormat requestedAdType, int sceneIndex, VAScene caScene) { Calls.Add($"ok {requestedAdType} {sceneIndex}"); Scene = caScene; }
        public void onRequestFailed(AdFormat requestedAdType, int sceneIndex) => Calls.Add($"failed {requestedAdType} {sceneIndex}");
    }

    [Fact]
    public void Request_has_its_keys_in_order_and_an_empty_region_when_none_is_stored()
    {
        using var fx = new AdsFixture();
        // Enum values travel as quoted numbers, here 6 for OnPause and 1 for INTERSTITIAL, and the
        // region key is sent even when its value is empty.
        Assert.Equal("{\"package\":\"com.wakeline.jetski\", \"sdkVersion\":\"91\", \"region\":\"\", \"store\":\"41\", \"sceneID\":\"6\", \"adType\":\"1\"}",
            RTBNetworkManager.BuildRequest(fx.Host, fx.Prefs, AdFormat.INTERSTITIAL, PlaceholderName.OnPause));
        fx.Prefs.SetString("VonariAds_Region", "EU");
        Assert.Contains("\"region\":\"EU\"", RTBNetworkManager.BuildRequest(fx.Host, fx.Prefs, AdFormat.REWARDED, PlaceholderName.onReward));
    }

    /// <summary>
    /// In the first row only the first sequence counts: 33, 0 and 7 are kept in order and the 5 of
    /// the second sequence is left out. An adID that is not a number, such as x, reads as 0.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.INTERSTITIAL, """{"message":"completed","sequences":[{"interstitialAndVideo":[{"adID":"33"},{"adID":"0"},{"adID":"7"}]},{"interstitialAndVideo":[{"adID":"5"}]}]}""", "33,0,7")]
    [InlineData(AdFormat.REWARDED, """{"message":"completed","sequences":[{"interstitialAndVideo":[{"adID":"33"}]}]}""", "")]
    [InlineData(AdFormat.REWARDED, """{"message":"completed","sequences":[{"rewardedVideo":[{"adID":"35"},{"adID":"x"}]}]}""", "35,0")]
    [InlineData(AdFormat.INTERSTITIAL, """{"message":"completed"}""", "")]
    [InlineData(AdFormat.INTERSTITIAL, """{"message":"completed","sequences":"none"}""", "")]
    public void Completed_answers_give_a_scene_with_only_the_formats_list(AdFormat format, string answer, string expected)
    {
        using var fx = new AdsFixture();
        var scene = RTBNetworkManager.HandleAnswer(fx.Prefs, answer, format);
        // A completed answer with missing or wrongly typed sequences still gives a scene, with an
        // empty list; null is the result for answers that are not completed.
        Assert.NotNull(scene);
        Assert.Equal(0, (int)scene!.placeholderName);
        if (format == AdFormat.INTERSTITIAL)
        {
            // The details of the format that was not requested stay null, so a reader of the scene
            // must go by the requested format.
            Assert.Null(scene.rewardedVideoDetails);
            Assert.Equal(expected, string.Join(",", scene.interstitialAndVideoDetails!.networkList!.Select(x => (int)x)));
        }
        else
        {
            Assert.Null(scene.interstitialAndVideoDetails);
            Assert.Equal(expected, string.Join(",", scene.rewardedVideoDetails!.networkList!.Select(x => (int)x)));
        }
    }

    /// <summary>
    /// The first row carries a token and a usable list and differs only in its message, which shows
    /// that the message is checked before anything is stored.
    /// </summary>
    [Theory]
    [InlineData("""{"message":"ok","sessionToken":"t","sequences":[{"interstitialAndVideo":[{"adID":"33"}]}]}""")]
    [InlineData("""{"sessionToken":"t"}""")]
    [InlineData("garbage")]
    [InlineData("")]
    public void Answers_that_are_not_completed_fail_and_store_no_token(string answer)
    {
        using var fx = new AdsFixture();
        Assert.Null(RTBNetworkManager.HandleAnswer(fx.Prefs, answer, AdFormat.INTERSTITIAL));
        Assert.False(fx.Prefs.HasKey("sessionToken"));
    }

    [Fact]
    public void The_logged_answer_does_not_show_the_session_token()
    {
        using var fx = new AdsFixture();
        RTBNetworkManager.HandleAnswer(fx.Prefs, """{"message":"completed","sessionToken":"tok-secret"}""", AdFormat.INTERSTITIAL);
        Assert.Equal("tok-secret", fx.Prefs.GetString("sessionToken"));
        // The expected line has a space after the comma that the received text lacks: the log
        // shows the JSON written out again with the token masked, not the raw answer.
        Assert.True(fx.Logs.Any("RTBNetworkManager(convertResponseToScene): Response  : {\"message\":\"completed\", \"sessionToken\":\"***\"}"));
        Assert.False(fx.Logs.Any("tok-secret"));
    }

    [Fact]
    public void Without_a_transport_or_an_active_host_the_request_fails_at_once()
    {
        using var fx = new AdsFixture(withLayer: false);
        var r = new Results();
        RTBNetworkManager.Instance.SendPostRequest(fx.Host, r, AdFormat.REWARDED, 3, PlaceholderName.OnSuccess);
        fx.Host.SceneObject.SetActive(false);
        RTBNetworkManager.Instance.SendPostRequest(fx.Host, r, AdFormat.INTERSTITIAL, 1, PlaceholderName.OnSuccess);
        // No frame runs before this check, so both failures must reach the listener before
        // SendPostRequest returns.
        Assert.Equal(new[] { "failed REWARDED 3", "failed INTERSTITIAL 1" }, r.Calls);
    }

    [Fact]
    public void A_slow_server_times_out_after_three_seconds_of_game_time_but_not_while_time_stands()
    {
        using var stub = new StubServer(_ => (200, new(), "{\"message\":\"completed\"}")) { Delay = TimeSpan.FromSeconds(30) };
        using var fx = new AdsFixture(stub.Origin + "/admin");
        var r = new Results();
        RTBNetworkManager.Instance.SendPostRequest(fx.Host, r, AdFormat.INTERSTITIAL, 2, PlaceholderName.Gameplay);
        // At time scale 0 these 30 frames add up to 7.5 s of frame time but no game time, so the 3
        // s limit is not reached.
        fx.Engine.Time.TimeScale = 0f;
        for (int i = 0; i < 30; i++) fx.Engine.RunFrame(0.25f);
        Assert.Empty(r.Calls);
        fx.Engine.Time.TimeScale = 1f;
        for (int i = 0; i < 11; i++) fx.Engine.RunFrame(0.25f);   // 2.75 s: still waiting
        Assert.Empty(r.Calls);
        // Three more frames bring the game time from 2.75 s to 3.5 s, past the limit, and the
        // listener must be told just once.
        for (int i = 0; i < 3; i++) fx.Engine.RunFrame(0.25f);
        Assert.Equal(new[] { "failed INTERSTITIAL 2" }, r.Calls);
        Assert.True(fx.Logs.Any("RTBNetworkManager(RTB API Response Timed Out...):  , "));
    }
}
