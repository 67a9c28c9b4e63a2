/*
 * Checks the JSON state that StateSnapshot builds from a running engine and writes to disk. The
 * tests start from TinyEngine, which loads a small UI scene and runs one frame, then set prefs,
 * time scale, log lines or section providers before taking the snapshot, because it reflects the
 * engine at the moment of the call. Assertions read the resulting JSON by key, so they pin the
 * names and value types that readers of the state depend on.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Wakeline.Desktop;
using Wakeline.Platform;

namespace Wakeline.Desktop.Tests.Automation;

public class StateSnapshotTests
{
    /// <summary>
    /// A UI tree with one case for each panel rule: a plain top-level element, an open panel, a
    /// closed panel, a panel nested under another element, and an inactive object.
    /// </summary>
    private sealed class TinyScene : ISceneBuilder
    {
        public string Name => "Tiny";

        public void Build(Engine engine)
        {
            var canvas = engine.CreateObject("Canvas");
            canvas.AddComponent<UICanvas>();
            var hud = engine.CreateObject("InGame", canvas.Transform);
            hud.AddComponent<UIRect>();
            var open = engine.CreateObject("PausePanel", canvas.Transform);
            open.AddComponent<UIRect>();
            open.AddComponent<UIPanel>();
            var closed = engine.CreateObject("LevelFailed", canvas.Transform);
            closed.AddComponent<UIRect>();
            // SetOpenImmediate(false) closes the panel before the first frame, so the snapshot
            // must leave LevelFailed out although its object stays active.
            closed.AddComponent<UIPanel>().SetOpenImmediate(false);
            // Created after PausePanel but parented to InGame, so the expected list shows that
            // order follows the tree and not creation: InGame, BriefPanel, PausePanel.
            var nested = engine.CreateObject("BriefPanel", hud.Transform);
            nested.AddComponent<UIRect>();
            nested.AddComponent<UIPanel>();
            engine.CreateObject("Hidden", canvas.Transform).SetActive(false);
        }
    }

    private static Engine TinyEngine()
    {
        var engine = new Engine(new EngineOptions { LogToConsole = false, Seed = 3 });
        engine.Scenes.Register(1, new TinyScene());
        engine.Scenes.LoadNow(1);
        // One frame of 0.25 s gives the clock a known value for the time assertion.
        engine.RunFrame(0.25f);
        return engine;
    }

    [Fact]
    public void The_snapshot_has_every_field_the_automation_reads()
    {
        using var engine = TinyEngine();
        engine.Prefs.SetInt("LevelNo", 3);
        engine.Prefs.SetString("Name", "ace");
        // The key, not the value, is what marks this pref for masking; Name is a string too and
        // comes through unchanged.
        engine.Prefs.SetString("sessionToken", "tok-3f9a-secret");
        engine.Time.TimeScale = 0.5f;
        engine.Log.Warning("something to see");

        var s = StateSnapshot.Build(engine);

        Assert.Equal("Tiny", (string?)s["scene"]!["name"]);
        Assert.Equal(1, (int)s["scene"]!["index"]!);
        Assert.Equal(0.5, (double)s["timeScale"]!);
        // The only frame ran before TimeScale was set to 0.5, so the clock still shows the whole
        // 0.25 s step.
        Assert.Equal(0.25, (double)s["time"]!, 3);
        Assert.Equal(3, (int)s["prefs"]!["LevelNo"]!);
        Assert.Equal("ace", (string?)s["prefs"]!["Name"]);
        Assert.Equal("***", (string?)s["prefs"]!["sessionToken"]);
        // Searches the whole document, so the value may not turn up in another section such as the
        // log either.
        Assert.DoesNotContain("tok-3f9a-secret", s.ToJsonString());
        // Open panels and shown top-level elements, in draw order; closed and inactive ones are left out.
        Assert.Equal(new[] { "InGame", "BriefPanel", "PausePanel" }, s["panels"]!.AsArray().Select(n => (string?)n));
        // No provider is registered here, yet the keys must exist with a null value, so a reader
        // can tell an idle section from a misspelt one.
        foreach (var section in new[] { "race", "ads", "analytics" })
        {
            Assert.True(s.ContainsKey(section));
            Assert.Null(s[section]);
        }
        Assert.Contains(s["log"]!.AsArray(), l => ((string?)l)!.Contains("something to see"));
    }

    [Fact]
    public void Sections_come_from_their_providers_and_a_failing_one_is_null_with_a_log_line()
    {
        using var engine = TinyEngine();
        // Providers may return an anonymous object, a ready JsonObject or a dictionary; the three
        // kinds used here must all end up as readable JSON nodes.
        engine.StateSections["race"] = () => new { state = "racing", checkpoint = 2, player = new { speed = 12.5f, inAir = false } };
        engine.StateSections["ads"] = () => new JsonObject { ["initialized"] = true };
        // Throws while the snapshot is being built; the other sections must still be filled in.
        engine.StateSections["analytics"] = () => throw new InvalidOperationException("broken");
        // A name outside the three fixed sections is added to the snapshot under its own key.
        engine.StateSections["extra"] = () => new Dictionary<string, int> { ["n"] = 1 };

        var s = StateSnapshot.Build(engine);

        Assert.Equal("racing", (string?)s["race"]!["state"]);
        Assert.Equal(2, (int)s["race"]!["checkpoint"]!);
        Assert.False((bool)s["race"]!["player"]!["inAir"]!);
        Assert.True((bool)s["ads"]!["initialized"]!);
        Assert.Null(s["analytics"]);
        Assert.Equal(1, (int)s["extra"]!["n"]!);
        Assert.True(engine.Log.Contains("State section 'analytics' failed: broken"));
    }

    [Fact]
    public void Writing_creates_the_folder_and_a_bad_path_is_logged_not_thrown()
    {
        using var engine = TinyEngine();
        var dir = Path.Combine(Path.GetTempPath(), "wl-state-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither the temporary folder nor its "sub" child exists yet, so Write has to create
            // both levels.
            var path = Path.Combine(dir, "sub", "state.json");
            Assert.True(StateSnapshot.Write(engine, path));
            var parsed = JsonNode.Parse(File.ReadAllText(path))!;
            Assert.Equal("Tiny", (string?)parsed["scene"]!["name"]);

            // A regular file now stands where the next path needs a folder, so the folder cannot
            // be created and Write must return false.
            File.WriteAllText(Path.Combine(dir, "file"), "");
            Assert.False(StateSnapshot.Write(engine, Path.Combine(dir, "file", "state.json")));
            Assert.True(engine.Log.Contains("not written"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
