using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// Fills the race screen's mini map from the level being raced: the line from the start through
/// every gate, the gates (taken, the next one, those ahead), and each jet ski where it is now, the
/// player's with its heading. The area shown is the whole course, framed once per level. Runs after
/// all updates; allocates nothing per frame once the lists have grown.
/// </summary>
public sealed class CourseMap : Behaviour
{
    public static readonly ColorRgba PlayerColor = SceneKit.Hex("#ffd400");

    public GameController gc = null!;
    public UIMiniMap map = null!;

    /// <summary>Half the width of each gate in world units, as the course builder made it.</summary>
    public readonly Dictionary<Checkpoint, float> GateHalfWidths = new();
    /// <summary>The hull colour of each rival, as the course builder painted it.</summary>
    public readonly Dictionary<SceneObject, ColorRgba> RivalColors = new();

    private LevelManager? _framed;
    private int _gatesShownFor = -1;
    // The gates do not move: placed on the map once per level, only their states change.
    private MiniMapGate[] _gates = Array.Empty<MiniMapGate>();

    protected override void LateUpdate()
    {
        var level = gc.Levels.Length >= gc.LevelNo && gc.LevelNo > 0 ? gc.CurrentLevel : null;
        if (level == null || gc.currentBoat == null) return;
        if (_framed != level) FrameCourse(level);
        FillGates(level);
        FillMarkers(level);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private void FrameCourse(LevelManager level)
    {
        _framed = level;
        var start = Flat(level.SpawnPosition.Position);
        Vector2 min = start, max = start;
        foreach (var g in level.Gates)
        {
            var p = Flat(g.Transform.Position);
            float half = GateHalfWidths.GetValueOrDefault(g, 6f);
            min = Vector2.Min(min, p - new Vector2(half)); max = Vector2.Max(max, p + new Vector2(half));
        }
        foreach (var s in level.AISpawnPosition)
        {
            var p = Flat(s.Transform.Position);
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        map.Frame(min, max);
        map.Route.Clear();
        map.Route.Add(map.ToMap(start));
        foreach (var g in level.Gates) map.Route.Add(map.ToMap(Flat(g.Transform.Position)));
        _gates = new MiniMapGate[level.Gates.Length];
        for (int i = 0; i < _gates.Length; i++)
        {
            var g = level.Gates[i];
            _gates[i] = new MiniMapGate(map.ToMap(Flat(g.Transform.Position)), UIMiniMap.DirectionToMap(Flat(g.Transform.Right)),
                map.LengthToMap(GateHalfWidths.GetValueOrDefault(g, 6f)), MiniMapGateState.Ahead, i == _gates.Length - 1);
        }
        _gatesShownFor = -1;
    }

    private void FillGates(LevelManager level)
    {
        int taken = level.currentCheckPoint;
        if (taken == _gatesShownFor) return;
        _gatesShownFor = taken;
        map.Gates.Clear();
        for (int i = 0; i < _gates.Length; i++)
        {
            int number = i + 1;
            var state = number <= taken ? MiniMapGateState.Taken : number == taken + 1 ? MiniMapGateState.Next : MiniMapGateState.Ahead;
            map.Gates.Add(_gates[i] with { State = state });
        }
    }

    private void FillMarkers(LevelManager level)
    {
        map.Markers.Clear();
        foreach (var rival in level.Opponents)
        {
            if (!rival.ActiveInHierarchy) continue;
            var t = rival.Transform;
            map.Markers.Add(new MiniMapMarker(map.ToMap(Flat(t.Position)), UIMiniMap.DirectionToMap(Flat(t.Forward)),
                RivalColors.GetValueOrDefault(rival, ColorRgba.White), false));
        }
        // Last, so it is drawn over the rivals.
        var player = gc.currentBoat.Transform;
        map.Markers.Add(new MiniMapMarker(map.ToMap(Flat(player.Position)), UIMiniMap.DirectionToMap(Flat(player.Forward)), PlayerColor, true));
    }
}
