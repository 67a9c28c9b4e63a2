using System.Numerics;
using Wakeline.Game;
using Wakeline.Platform;

namespace Wakeline.Game.Tests;

public class MiniMapTests
{
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    [Fact]
    public void Map_shows_the_gate_line_the_gates_and_every_jet_ski_where_it_is_now()
    {
        using var f = new RaceFixture(level: 15, autopilot: true);
        f.StartRace();
        f.Step(6f);
        var map = f.Engine.FindObjectOfType<UIMiniMap>()!;
        var level = f.Level;

        // The line runs from the start through every gate, all inside the map.
        Assert.Equal(level.Gates.Length + 1, map.Route.Count);
        Assert.Equal(map.ToMap(Flat(level.SpawnPosition.Position)), map.Route[0]);
        foreach (var p in map.Route) Assert.True(p.X >= 0f && p.X <= map.Aspect && p.Y >= 0f && p.Y <= 1f, $"{p} outside the map");

        // Gates: those the player took, the next one, the rest ahead; the last is the finish.
        Assert.True(level.currentCheckPoint >= 1, "the autopilot passed a gate in 6 s");
        Assert.Equal(level.Gates.Length, map.Gates.Count);
        for (int i = 0; i < map.Gates.Count; i++)
        {
            var expected = i < level.currentCheckPoint ? MiniMapGateState.Taken : i == level.currentCheckPoint ? MiniMapGateState.Next : MiniMapGateState.Ahead;
            Assert.Equal(expected, map.Gates[i].State);
            Assert.Equal(map.ToMap(Flat(level.Gates[i].Transform.Position)), map.Gates[i].Position);
        }
        Assert.True(map.Gates[^1].Finish);

        // One marker per racing jet ski, each at its own place; the player's last, along its heading.
        var rivals = level.Opponents.Where(o => o.ActiveInHierarchy).ToArray();
        Assert.Equal(rivals.Length + 1, map.Markers.Count);
        for (int i = 0; i < rivals.Length; i++)
        {
            Assert.False(map.Markers[i].IsPlayer);
            Assert.True(Vector2.Distance(map.ToMap(Flat(rivals[i].Transform.Position)), map.Markers[i].Position) < 1e-4f);
        }
        Assert.Equal(rivals.Length, map.Markers.Select(m => m.Color).Distinct().Count() - 1);
        var player = map.Markers[^1];
        Assert.True(player.IsPlayer);
        var boat = f.Gc.currentBoat.Transform;
        Assert.True(Vector2.Distance(map.ToMap(Flat(boat.Position)), player.Position) < 1e-4f);
        // Up the map is +z, right is +x: the heading points where the nose does.
        var nose = Flat(boat.Forward);
        Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(nose.X, -nose.Y)), player.Heading) > 0.999f);

        // The markers follow the jet skis as they move.
        var before = player.Position;
        f.Step(1f);
        Assert.True(Vector2.Distance(before, map.Markers[^1].Position) > map.LengthToMap(10f), "the player's marker moved with it");
    }

    [Fact]
    public void No_map_camera_renders_the_world_a_second_time()
    {
        using var f = new RaceFixture(level: 1);
        Assert.DoesNotContain(f.Engine.FindObjectsOfType<Camera>(), c => c.OrthographicSize > 0f);
        Assert.DoesNotContain(f.Engine.FindObjectsOfType<MeshRenderer>(), m => m.MapOnly);
    }
}
