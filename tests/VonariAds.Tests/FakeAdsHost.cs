/*
 * Sets up an engine in which the server link can be tested without the real facade. AdsFixture
 * creates the engine, captures its log, puts a FakeAdsHost and, if asked, a NetworkLayer on one
 * "VonariAds" object, and runs one frame. A test then starts a routine on the host, for example
 * with Fetch, drives it with RunUntil, and reads what the link wrote into the host. The capture
 * switches the process-wide mediation log, so a fixture must be disposed before the next one is
 * made.
 */
using System.Diagnostics;
using Wakeline.Mediation;
using Wakeline.Mediation.Server;
using Wakeline.Platform;

namespace VonariAds.Tests;

/// <summary>The facade as the server link sees it: editor values, the applied switches, and a
/// pause that starts a statistics upload as the facade does.</summary>
internal sealed class FakeAdsHost : Behaviour, IVonariAdsHost
{
    public Behaviour RoutineHost => this;
    public string bundleIdentifier { get; set; } = "com.wakeline.jetski";
    public string productName { get; set; } = "Editor title";
    public string userSignature { get; set; } = "sig";
    public Platform platform { get; set; } = Platform.Google;
    public string gpRateUsURL { get; set; } = "https://play.google.com/store/apps/details?id=";
    public string asRateUsURL { get; set; } = "";
    public string gpMoreAppsURL { get; set; } = "editor-more";
    public string asMoreAppsURL { get; set; } = "";
    public string supportEmail { get; set; } = "editor@example.invalid";
    public bool isHideAds { get; set; }
    public bool ShowLog { get; set; } = true;
    public bool ChildDirected { get; set; }
    public VAScene[] scenesArray { get; set; } = { new() { placeholderName = PlaceholderName.MainMenu } };
    public VAInspectorAdNetworkIDs adIDList { get; } = new();
    public string DeviceId = "device-1";
    /// <summary>
    /// This field, IsRtb and PostFetchCalls only record what the link calls on the host; nothing
    /// here acts on them, so a test can assert them directly.
    /// </summary>
    public VonariAdsShowAdMechanism Mechanism = VonariAdsShowAdMechanism.RoundRobin;
    public bool IsRtb;
    public int PostFetchCalls;
    public bool UploadOnPause;

    public string getDeviceUniqueIdentifier() => DeviceId;
    /// <summary>
    /// Also switches the process-wide mediation log, so turning it off stops the capture from
    /// receiving mediation lines.
    /// </summary>
    public void EnableLog(bool value) { ShowLog = value; VALogManager.Instance.EnableLog(value); }
    public void setShowAdMechanism(VonariAdsShowAdMechanism type) => Mechanism = type;
    public void setAutoMediation(bool isEnabled) => IsRtb = isEnabled;
    public void onPostFetchMediation() => PostFetchCalls++;
    public WebRequest postAppJson(WebRequest www) => NetworkLayer.postAppJson(this, www);

    protected override void OnApplicationPause(bool paused)
    {
        // Runs on pausing, not on resuming, and only when the test opts in, so other tests can
        // pause without starting an upload.
        if (paused && UploadOnPause) StartRoutine("sendMediationStats", ServerConfig.Instance.sendMediationStats(this, 2));
    }
}

/// <summary>An engine with the "VonariAds" object carrying the host and the transport.</summary>
internal sealed class AdsFixture : IDisposable
{
    public readonly Engine Engine;
    public readonly FakeAdsHost Host;
    public readonly NetworkLayer Layer;
    public readonly LogCapture Logs;

    /// <summary>
    /// Without a baseUrl, requests go to a loopback port and so stay on this machine. With
    /// withLayer false, Layer is null and the object has no transport, for tests of that case.
    /// </summary>
    public AdsFixture(string? baseUrl = null, string key = "Wk7q2Z", string keyId = "wkl", bool withLayer = true)
    {
        Engine = new Engine(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1 });
        // Attached before the components are added, so lines they log while being created are
        // captured too.
        Logs = new LogCapture(Engine.Log);
        var go = Engine.CreateObject("VonariAds");
        Host = go.AddComponent<FakeAdsHost>();
        Layer = withLayer ? go.AddComponent<NetworkLayer>() : null!;
        if (withLayer)
            Layer.Settings = new VonariAdsServerSettings
            {
                BaseUrl = baseUrl ?? "http://127.0.0.1:9/admin", KeyId = keyId, SigningKey = key,
                GpRateUsPrefix = "https://play.google.com/store/apps/details?id=",
                RequestTimeout = TimeSpan.FromSeconds(10), ToolingTimeout = TimeSpan.FromSeconds(10),
            };
        Engine.RunFrame(0f);
    }

    public SettingsStore Prefs => Engine.Prefs;

    /// <summary>Steps small frames (1 ms of game time each) until the routine ends or real time runs out.</summary>
    public void RunUntil(Routine r, float dt = 0.001f, int realMs = 15000)
    {
        var sw = Stopwatch.StartNew();
        // Two clocks run here: dt advances game time, realMs limits real time. At 1 ms per frame
        // and a sleep of about 1 ms or more, the default 15000 ms allows roughly 15 seconds of
        // game time at most.
        while (!r.IsDone && sw.ElapsedMilliseconds < realMs)
        {
            Engine.RunFrame(dt);
            // Gives real network replies time to arrive; without it the frames would spin and game
            // time would run far ahead of them.
            Thread.Sleep(1);
        }
        Assert.True(r.IsDone, "routine did not end");
    }

    public Routine Fetch() => Host.StartRoutine("fetch", ServerConfig.Instance.fetchMediationFromServer(Host));

    public void Dispose()
    {
        // Detaches from the engine's log while the engine still exists.
        Logs.Dispose();
        Engine.Dispose();
    }
}
