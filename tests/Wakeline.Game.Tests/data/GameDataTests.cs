/*
 * Checks that loading game data survives missing, malformed or incomplete asset files, and that a
 * race can start on built-in data alone. Each test works in its own temporary directory, which the
 * theory fills with bad files and the race test leaves empty; Dispose deletes it afterwards.
 */
using Wakeline.Game;
using Wakeline.Platform;
using Wakeline.Sdks;

namespace Wakeline.Game.Tests.Data;

public sealed class GameDataTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wakeline-assets-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(null, "not read")]
    [InlineData("{ this is not json", "not read")]
    [InlineData("[ { \"name\": \"Only one\" } ]", "fewer than 3")]
    public void Damaged_or_missing_jet_skis_fall_back_to_built_in_ones_with_a_log_line(string? jetSkis, string logged)
    {
        Directory.CreateDirectory(Path.Combine(_dir, "levels"));
        // Null writes no file at all, which is the missing-file case.
        if (jetSkis != null) File.WriteAllText(Path.Combine(_dir, "jetskis.json"), jetSkis);
        // This is valid JSON with an empty course, so the level is turned down for its content and
        // not for a parse error.
        File.WriteAllText(Path.Combine(_dir, "levels", "level03.json"), "{ \"checkpoints\": [] }");
        var log = new EngineLog(null, console: false);

        var data = GameData.Load(_dir, log);

        Assert.Equal(GameData.JetSkiCount, data.JetSkis.Count);
        Assert.Equal(GameData.LevelCount, data.Levels.Count);
        Assert.All(data.Levels, l => Assert.NotEmpty(l.Checkpoints));
        Assert.True(log.Contains(logged));
        Assert.True(log.Contains("level 3 uses a built-in course"));
    }

    [Fact]
    public void A_race_builds_and_starts_on_built_in_data()
    {
        using var engine = new Engine(new EngineOptions { DataDir = null, LogToConsole = false });
        SdkStandIns.Install(engine);
        WakelineGame.Setup(engine, _dir);
        engine.Scenes.LoadNow(WakelineGame.RaceScene);
        engine.RunFrame(1f / 60f);
        var gc = engine.Services.Get<GameController>()!;
        // The directory given to Setup is empty, so these three checkpoints can only come from a
        // built-in course.
        Assert.Equal(3, gc.CurrentLevel.TotalCheckPoint);
        Assert.NotNull(engine.UI.FindButton("StartButton"));
    }
}
