/*
 * Load reads the jet ski list first, then level files 1 to LevelCount in order, and returns both
 * as one GameData. Each reader deals with its own bad input, so one damaged level file costs only
 * that level and both lists keep their full length. Level n therefore sits at index n - 1 of
 * Levels. Parsing goes through the GameDataJson context, which ignores the letter case of property
 * names and accepts comments and trailing commas.
 */
using System.Text.Json;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Loads the jet skis and levels from assets/. A missing or damaged file is logged and
/// replaced by a built-in fallback, so a race can always be built.</summary>
public sealed class GameData
{
    public const int LevelCount = 15;
    public const int JetSkiCount = 3;


    public GameData(IReadOnlyList<JetSkiData> jetSkis, IReadOnlyList<LevelData> levels)
    {
        JetSkis = jetSkis;
        Levels = levels;
    }

    public IReadOnlyList<JetSkiData> JetSkis { get; }
    public IReadOnlyList<LevelData> Levels { get; }

    public static GameData Load(string assetsDir, EngineLog log)
    {
        var skis = ReadJetSkis(Path.Combine(assetsDir, "jetskis.json"), log);
        var levels = new List<LevelData>();
        // The number is padded to two digits, so level 3 is read from level03.json.
        for (int n = 1; n <= LevelCount; n++)
            levels.Add(ReadLevel(Path.Combine(assetsDir, "levels", $"level{n:D2}.json"), n, log));
        return new GameData(skis, levels);
    }

    private static List<JetSkiData> ReadJetSkis(string path, EngineLog log)
    {
        try
        {
            var list = JsonSerializer.Deserialize(File.ReadAllText(path), GameDataJson.Default.ListJetSkiData);
            // Entries beyond JetSkiCount are dropped, while a shorter list is rejected whole
            // instead of being topped up.
            if (list != null && list.Count >= JetSkiCount) return list.Take(JetSkiCount).ToList();
            log.Warning($"{path} lists fewer than {JetSkiCount} jet skis; using built-in jet skis.");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.Warning($"Jet skis not read from {path} ({e.Message}); using built-in jet skis.");
        }
        // Prices come out as 0, 1000 and 2000 for i = 1, 2 and 3; the other values are the
        // defaults of JetSkiData.
        return Enumerable.Range(1, JetSkiCount).Select(i => new JetSkiData { Name = $"Jet ski {i}", Price = (i - 1) * 1000 }).ToList();
    }

    private static LevelData ReadLevel(string path, int number, EngineLog log)
    {
        try
        {
            var level = JsonSerializer.Deserialize(File.ReadAllText(path), GameDataJson.Default.LevelData);
            if (level != null && level.Checkpoints.Count > 0) return level;
            log.Warning($"{path} has no checkpoints; level {number} uses a built-in course.");
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log.Warning($"Level {number} not read from {path} ({e.Message}); using a built-in course.");
        }
        // Reached both after a caught error and after a file without checkpoints; level 3 then
        // gets a reward of 100 + 3 * 20 = 160.
        return FallbackLevel(number);
    }

    /// <summary>A straight course of three gates.</summary>
    public static LevelData FallbackLevel(int number) => new()
    {
        Title = $"Level {number}",
        Brief = "Pass every checkpoint before the time runs out.",
        Checkpoints = { new() { Z = 80 }, new() { Z = 160 }, new() { Z = 240 } },
        TimeToDrop = 90,
        Reward = 100 + number * 20,
    };
}
