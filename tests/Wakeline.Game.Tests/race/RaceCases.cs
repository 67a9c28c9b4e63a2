using Wakeline.Game;

namespace Wakeline.Game.Tests.Race;

/// <summary>The races that the whole-course tables run: every level with seeds 1 to 3.</summary>
public static class RaceCases
{
    public static TheoryData<int, int> LevelsAndSeeds()
    {
        var data = new TheoryData<int, int>();
        for (int level = 1; level <= GameData.LevelCount; level++)
            for (int seed = 1; seed <= 3; seed++) data.Add(level, seed);
        return data;
    }
}
