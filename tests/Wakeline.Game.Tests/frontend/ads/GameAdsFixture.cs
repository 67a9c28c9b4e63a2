using Wakeline.Mediation;
using Wakeline.Mediation.Server;
using Wakeline.Platform;
using Wakeline.Sdks;

namespace Wakeline.Game.Tests.Frontend.Ads;

/// <summary>
/// The game as the desktop starts it: the shipped configuration (with the server link pointed at
/// <c>baseUrl</c>), the SDK stand-ins, the real ad services and the menu scene, consent already
/// answered. HTTP is real, so waits poll frames with short real sleeps.
/// </summary>
internal sealed class GameAdsFixture : IDisposable
{
    public readonly Engine Engine;
    public readonly List<string> Lines = new();

    public GameAdsFixture(string baseUrl, string? signingKey = null, Action<Engine>? setup = null, bool consent = true)
    {
        MainMenuController.isLS = false;
        Engine = VirtualClock.NewEngine();
        Engine.Log.Written += (_, text) => { lock (Lines) Lines.Add(text); };
        var assets = AssetPaths.Find();
        Engine.Config.LoadFolder(Path.Combine(assets, "config"));
        Engine.Config.Set("vonariads.baseUrl", baseUrl);
        if (signingKey != null) Engine.Config.Set("vonariads.signingKey", signingKey);
        // The shipped game keeps the mediation log off; these tests read its lines.
        Engine.Config.Set("ads.showLog", true);
        SdkStandIns.Install(Engine);
        WakelineGame.Setup(Engine, assets);
        Engine.Prefs.SetInt(ProgressKeys.ShowConsent, 1);
        Engine.Prefs.SetInt(ProgressKeys.SetConsent, consent ? 1 : 0);
        setup?.Invoke(Engine);
        Engine.Scenes.LoadNow(WakelineGame.MenuScene);
        Engine.RunFrame(1 / 60f);
    }

    public VonariAds Ads => VonariAds.For(Engine) ?? throw new InvalidOperationException("no facade");
    public SettingsStore Prefs => Engine.Prefs;
    public SdkProfile Profile => SdkRuntime.Of(Engine).Profile;

    /// <summary>Steps frames of <paramref name="dt"/> game seconds until the condition holds or real time runs out.</summary>
    public bool RunUntil(Func<bool> done, float dt = 0.01f, int realMs = 20000) => Engine.RunUntil(done, dt, realMs);

    /// <summary>Steps <paramref name="seconds"/> of game time at once, without real waits.</summary>
    public void Step(float seconds, float dt = 1 / 60f) => Engine.StepAtLeast(seconds, dt);

    public void WaitReady() => Assert.True(RunUntil(() => Ads.IsReady), "the ad system did not become ready");

    /// <summary>Waits until no statistics upload of the facade is in flight.</summary>
    public void WaitUploads() =>
        Assert.True(RunUntil(() => !Ads.IsRoutineRunning("sendMediationStats"), dt: 0.001f), "the upload did not end");

    public bool Logged(string fragment)
    {
        lock (Lines) return Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>The network codes of a place's interstitial list as the facade holds it now.</summary>
    public int[] Interstitials(int sceneIndex) =>
        Ads.scenesArray[sceneIndex].interstitialAndVideoDetails!.networkList!.Select(n => (int)n).ToArray();

    public void Dispose()
    {
        Engine.Dispose();
        MainMenuController.isLS = false;
        VALogManager.Instance.EnableLog(false);
    }
}
