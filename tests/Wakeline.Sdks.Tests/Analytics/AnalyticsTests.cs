using System.Text.Json;
using Wakeline.Platform;
using Wakeline.Sdks.Analytics;

namespace Wakeline.Sdks.Tests.Analytics;

public class AnalyticsTests
{
    [Fact]
    public void Services_append_json_lines_and_fill_the_state_section()
    {
        var dir = Path.Combine(Path.GetTempPath(), "wakeline-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var e = new Engine(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 1 }))
            {
                SdkStandIns.Install(e);
                // Game time moves before any event is logged. The 0.5 second frame counts as
                // 0.333, the time expected in the file below.
                e.RunFrame(0.5f);
                EngineAnalytics.Of(e).CustomEvent("Level Started : 3");
                FirebaseAnalytics.Of(e).LogEvent("UserConsent", "YesClicked", "ConsentScript");
                // Switches off Firebase alone: the next Firebase event is lost, while the
                // GameAnalytics events after it are still recorded.
                FirebaseAnalytics.Of(e).SetAnalyticsCollectionEnabled(false);
                FirebaseAnalytics.Of(e).LogEvent("dropped");
                GameAnalytics.Of(e).NewProgressionEvent(GAProgressionStatus.Complete, "Mode1", "Level", "1");
                GameAnalytics.Of(e).NewDesignEvent("UserOpenedStore");
                EngineAnalytics.Of(e).CustomEvent(""); // ignored with a log line
                // Six events were sent and four remain, in call order across services.
                var section = (AnalyticsEvent[])e.StateSections[AnalyticsLog.StateSection]()!;
                Assert.Equal(new[] { "engine:Level Started : 3", "firebase:UserConsent", "gameanalytics:Complete:Mode1:Level:1", "gameanalytics:UserOpenedStore" },
                    section.Select(x => $"{x.Service}:{x.Name}"));
            }
            var lines = File.ReadAllLines(Path.Combine(dir, AnalyticsLog.FileName));
            Assert.Equal(4, lines.Length);
            // Index 1 is the Firebase event, whose second and third arguments became one name and
            // value pair under params.
            using var doc = JsonDocument.Parse(lines[1]);
            Assert.Equal("firebase", doc.RootElement.GetProperty("service").GetString());
            Assert.Equal("ConsentScript", doc.RootElement.GetProperty("params").GetProperty("YesClicked").GetString());
            Assert.Equal(0.333, doc.RootElement.GetProperty("time").GetDouble(), 3); // game time, capped frame
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Without_a_data_folder_events_stay_in_memory()
    {
        using var h = new SdkTestHost();
        FirebaseAnalytics.Of(h.Engine).LogEvent("LevelProgression", "Started", "Level0");
        Assert.Null(AnalyticsLog.Of(h.Engine).FilePath);
        Assert.Single(AnalyticsLog.Of(h.Engine).Events);
        Assert.True(h.Engine.StateSections.ContainsKey("analytics"));
    }
}
