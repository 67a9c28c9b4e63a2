using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Wakeline.EndToEnd.Tests;

/// <summary>
/// A headless race is a function of its seed and level: two runs with the same ones end in the
/// same state snapshot, and another seed ends elsewhere (so the hash does cover the race). Offline,
/// so no server's timing enters the game; the log is left out of the hash because it carries the
/// data folder and wall-clock measurements.
/// </summary>
public class ReproducibilityTests
{
    [Fact]
    public void Two_seeded_headless_races_end_in_the_same_snapshot()
    {
        var first = RaceSnapshot(seed: 7, level: 15);
        var again = RaceSnapshot(seed: 7, level: 15);
        var otherSeed = RaceSnapshot(seed: 8, level: 15);

        Assert.Equal("racing", (string?)first["race"]!["state"]);
        Assert.True((double)first["race"]!["raceTime"]! > 5, "the race had not been under way long enough to say much");
        Assert.Equal(Hash(first), Hash(again));
        Assert.NotEqual(Hash(first), Hash(otherSeed));
    }

    private static JsonObject RaceSnapshot(int seed, int level)
    {
        using var dir = new TempFolder();
        var r = DesktopProgram.Run(new[]
        {
            "--headless", "--offline", "--race", $"{level}:1", "--seed", seed.ToString(), "--autopilot", "--quit-after", "25",
            "--data-dir", dir.File("data"), "--state-out", dir.File("end.json"),
        });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var snapshot = JsonNode.Parse(File.ReadAllText(dir.File("end.json")))!.AsObject();
        Assert.True(snapshot.Remove("log"), "the snapshot has no log section");
        return snapshot;
    }

    private static string Hash(JsonObject snapshot) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(snapshot.ToJsonString())));
}
