using System.Numerics;
using Wakeline.Game;
using Wakeline.Platform;
using Wakeline.Sdks;

namespace Wakeline.Bench;

/// <summary>The pointer model on the menu scene with the settings panel open: one hit test (a walk of
/// every shown element), the focus scope a key press builds, and a whole frame with the pointer
/// moving against one with it still (the walk is skipped while nothing changes).</summary>
public static class PointerBench
{
    public static int Run(string[] args)
    {
        using var engine = new Engine(new EngineOptions { DataDir = null, LogToConsole = false, Seed = 1 });
        SdkStandIns.Install(engine);
        WakelineGame.Setup(engine, AssetPaths.Find());
        engine.Prefs.SetInt(ProgressKeys.ShowConsent, 1);
        engine.Prefs.SetInt(ProgressKeys.SetConsent, 1);
        engine.Scenes.LoadNow(WakelineGame.MenuScene);
        for (int i = 0; i < 60 * 8; i++) engine.RunFrame(1f / 60f);
        engine.UI.ClickByName("AdClose");
        engine.UI.ClickByName("SettingsButton");
        for (int i = 0; i < 60; i++) engine.RunFrame(1f / 60f);

        int shown = engine.UI.ShownButtons().Count;
        var p = new Vector2(450, 318);
        var hit = new Sampler("hit test");
        Sampler.WarmUp(() => engine.UI.HitTest(p), 2000);
        hit.Measure(() => engine.UI.HitTest(p), 20000);
        var focus = new Sampler("focus scope");
        focus.Measure(() => engine.UI.FocusScope(), 5000);
        var still = new Sampler("frame, still");
        still.Measure(() => engine.RunFrame(1f / 60f), 3000);
        int k = 0;
        var moving = new Sampler("frame, moving");
        moving.Measure(() => { engine.Input.SetPointer(new Vector2(300 + (k++ & 255), 300), false); engine.RunFrame(1f / 60f); }, 3000);

        Console.WriteLine($"pointer: menu scene, settings panel open, {shown} shown buttons");
        foreach (var s in new[] { hit, focus, still, moving })
            Console.WriteLine($"  {s.Name,-14} median {s.Percentile(50):F2} us, p90 {s.Percentile(90):F2} us, p99 {s.Percentile(99):F2} us");
        return 0;
    }
}
