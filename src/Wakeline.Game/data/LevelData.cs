/*
 * Describes one level as plain data filled by the JSON reader, with nested types for the things
 * placed on the course. A property that the file omits keeps its initialiser, so a file needs to
 * state only what differs. Checkpoints is the exception: GameData swaps a level that has none for
 * its built-in course.
 */
namespace Wakeline.Game;

/// <summary>Authored course and rules of one level (assets/levels/levelNN.json).
/// Positions are world x and z on the water; yaw in degrees.</summary>
public sealed class LevelData
{
    public string Title { get; set; } = "";
    public string Brief { get; set; } = "";
    public Place Spawn { get; set; } = new();
    /// <summary>
    /// Must start as a list, not null: the Checkpoints = { ... } initialiser in
    /// GameData.FallbackLevel adds to this instance instead of assigning a new one.
    /// </summary>
    public List<Gate> Checkpoints { get; set; } = new();
    public List<Opponent> Opponents { get; set; } = new();
    public int RequiredPosition { get; set; } = 1;
    public int StuntTotal { get; set; }
    public int TimeToDrop { get; set; } = 120;
    public int Reward { get; set; } = 100;
    public int RecommendedJetSki { get; set; }
    public List<Island> Islands { get; set; } = new();
    public List<Place> Buoys { get; set; } = new();
    public List<Place> Ramps { get; set; } = new();
    public List<Place> Barrels { get; set; } = new();
    public List<Rock> Rocks { get; set; } = new();
    public List<Place> ActionCams { get; set; } = new();
    public List<CutScene> CutScenes { get; set; } = new();
    public string Theme { get; set; } = "day";
    /// <summary>Race times in seconds that earn a medal; absent ones follow from the time limit (<see cref="MedalTimes.For"/>).</summary>
    public float? MedalGold { get; set; }
    /// <summary>
    /// Null records that the file gave no time, which a plain float could not tell apart from 0.
    /// </summary>
    public float? MedalSilver { get; set; }
    public float? MedalBronze { get; set; }

    /// <summary>
    /// Shared by the spawn point, buoys, ramps, barrels and action cameras; an entry with only x
    /// and z is unturned and at scale 1.
    /// </summary>
    public sealed class Place
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Yaw { get; set; }
        public float Scale { get; set; } = 1f;
    }

    /// <summary>
    /// The fallback course sets Z alone, so its gates stand at x = 0 with yaw 0 and the default
    /// width of 16.
    /// </summary>
    public sealed class Gate
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Yaw { get; set; }
        public float Width { get; set; } = 16f;
        public bool OffsetAllow { get; set; } = true;
    }

    /// <summary>
    /// These defaults are separate from those of JetSkiData: thrust is 900 here against 1000 there,
    /// and angle 70 against 60.
    /// </summary>
    public sealed class Opponent
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Yaw { get; set; }
        public float Thrust { get; set; } = 900f;
        public float Angle { get; set; } = 70f;
        public float TurnSpeed { get; set; } = 1.5f;
        public string Color { get; set; } = "#2c7be5";
    }

    public sealed class Island
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Radius { get; set; } = 12f;
        public int Palms { get; set; } = 2;
    }

    public sealed class Rock
    {
        public float X { get; set; }
        public float Z { get; set; }
        public float Size { get; set; } = 3f;
    }

    /// <summary>
    /// The From point has a height, 20 unless the file gives another, while the Look point has only
    /// x and z.
    /// </summary>
    public sealed class CutScene
    {
        public string Caption { get; set; } = "";
        public float FromX { get; set; }
        public float FromY { get; set; } = 20f;
        public float FromZ { get; set; }
        public float LookX { get; set; }
        public float LookZ { get; set; }
    }
}
