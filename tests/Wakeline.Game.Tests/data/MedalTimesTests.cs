/*
 * Pins down how gold, silver and bronze times follow from a level's optional values and its time
 * limit, and when given values are thrown out with a log line. The table drives the derivation,
 * and a second test checks that the values can be read from level JSON.
 */
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Data;

public class MedalTimesTests
{
    /// <summary>
    /// The serializer matches names by exact case unless told otherwise, and the JSON keys here
    /// start in lower case.
    /// </summary>
    private static readonly System.Text.Json.JsonSerializerOptions CaseInsensitive = new() { PropertyNameCaseInsensitive = true };

    /// <summary>
    /// With nothing given, gold is 75 of the 100 s, bronze is the limit and silver lies midway, (75
    /// + 100) / 2 = 87.5. One bad value discards the whole set: a lone bronze of 50 is faster than
    /// the derived gold of 75, so even that 50 gives way to 100.
    /// </summary>
    public static TheoryData<float?, float?, float?, float, float, float, bool> Cases => new()
    {
        // gold, silver, bronze in the level file (limit 100 s), the times used, a log line
        { null, null, null, 75f, 87.5f, 100f, false },
        { 40f, 50f, 60f, 40f, 50f, 60f, false },
        { 30f, null, null, 30f, 65f, 100f, false },  // silver halfway from gold to the limit
        { 40f, null, 60f, 40f, 50f, 60f, false },    // silver halfway between the two given
        { 80f, 60f, 90f, 75f, 87.5f, 100f, true },   // out of order
        { 0f, 50f, 60f, 75f, 87.5f, 100f, true },    // not positive
        { null, null, 50f, 75f, 87.5f, 100f, true }, // a bronze faster than the derived gold
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Medal_times_come_from_the_level_or_from_its_time_limit(float? gold, float? silver, float? bronze,
        float expectGold, float expectSilver, float expectBronze, bool logged)
    {
        using var log = new EngineLog(null, console: false);
        var lines = new List<string>();
        log.Written += (_, text) => lines.Add(text);
        var d = new LevelData { TimeToDrop = 100, MedalGold = gold, MedalSilver = silver, MedalBronze = bronze };
        var t = MedalTimes.For(d, 7, log);
        Assert.Equal(expectGold, t.Gold, 3);
        Assert.Equal(expectSilver, t.Silver, 3);
        Assert.Equal(expectBronze, t.Bronze, 3);
        Assert.Equal(logged, lines.Any(l => l.Contains("Level 7: medal times")));
        // The limits are inclusive: a time equal to gold still earns gold, and only a time past
        // bronze earns nothing.
        Assert.Equal(Medal.Gold, t.For(t.Gold));
        Assert.Equal(Medal.None, t.For(t.Bronze + 0.01f));
    }

    [Fact]
    public void A_level_file_sets_its_medal_times_in_keys_of_their_own()
    {
        var d = System.Text.Json.JsonSerializer.Deserialize<LevelData>("""{"timeToDrop": 120, "medalGold": 50, "medalSilver": 70, "medalBronze": 100}""",
            CaseInsensitive)!;
        Assert.Equal(new MedalTimes(50f, 70f, 100f), MedalTimes.For(d, 1));
    }
}
