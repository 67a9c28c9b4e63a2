using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

public sealed partial class RaceSceneBuilder
{
    private static void BuildWater(Engine e, GameController gc)
    {
        var water = e.CreateObject("WaterOcean");
        water.AddComponent<WaterSurface>();
        gc.waterOcean = water.Transform;

        // One trigger under the whole sea; its top sits just above the calm surface.
        const float top = 0.05f;
        var trigger = e.CreateObject("Water");
        trigger.Tag = "Water";
        trigger.Transform.Position = new Vector3(0f, top - 10f, 0f);
        trigger.AddComponent<BoxCollider>(c => { c.Size = new Vector3(6000f, 20f, 6000f); c.IsTrigger = true; });
    }

    /// <summary>Foam where the sea meets the course's islands, rocks, ramps and barrels.</summary>
    private static void BuildFoam(Engine e, Transform parent, LevelData d)
    {
        foreach (var isl in d.Islands) Foam(e, parent, new Vector3(isl.X, 0f, isl.Z), 0f, true, new Vector2(isl.Radius, 0f), 2.6f);
        foreach (var r in d.Rocks) Foam(e, parent, new Vector3(r.X, 0f, r.Z), 0f, true, new Vector2(r.Size * 0.5f, 0f), 1.2f);
        // The plank dips into the water along its low edge, 5 behind its centre.
        foreach (var r in d.Ramps) Foam(e, parent, new Vector3(r.X, 0f, r.Z), r.Yaw, false, new Vector2(5f, 4.9f), 1.4f);
        foreach (var b in d.Barrels) Foam(e, parent, new Vector3(b.X, 0f, b.Z), 0f, true, new Vector2(0.6f, 0f), 0.8f);
    }

    private static void Foam(Engine e, Transform parent, Vector3 at, float yaw, bool round, Vector2 size, float width)
    {
        var o = SceneKit.Empty(e, "Foam", parent, at, yaw);
        o.AddComponent<FoamMark>(m => { m.Round = round; m.Size = size; m.Width = width; });
    }
}
