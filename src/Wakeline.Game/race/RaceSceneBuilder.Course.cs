/*
 * Builds the objects of one level from its LevelData. BuildLevel makes an inactive root with a
 * LevelManager, copies the level's figures into it and leaves the rest of the work to its
 * BuildContent callback. When that callback runs, the Build methods fill the root with gates,
 * scenery, foam, opponents, camera volumes and cut scenes, and hand the arrays they make to the
 * LevelManager. Gates and opponents are also entered in the screen's course map, so the screen and
 * the player camera must exist by then.
 */
using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

public sealed partial class RaceSceneBuilder
{
    /// <summary>
    /// Body colours for opponents whose level data names none, taken in turn by index: with five
    /// entries, the sixth opponent gets the first colour again.
    /// </summary>
    private static readonly string[] OpponentColors = { "#2c7be5", "#2fbf71", "#ffb020", "#9b51e0", "#00b3b3" };

    /// <summary>One level object, inactive: start point, gates, scenery, hazards, opponents,
    /// action-camera volumes and cut scenes.</summary>
    private LevelManager BuildLevel(Engine e, int number, LevelData d, GameController gc, UIController ui)
    {
        var root = e.CreateObject($"Level_{number}");
        var t = root.Transform;
        var spawn = SceneKit.Empty(e, "SpawnPoint", t, new Vector3(d.Spawn.X, 0.2f, d.Spawn.Z), d.Spawn.Yaw);

        var level = root.AddComponent<LevelManager>(l =>
        {
            l.Number = number;
            l.Title = d.Title;
            l.SpawnPosition = spawn.Transform;
            l.TotalCheckPoint = d.Checkpoints.Count;
            l.stuntTotal = d.StuntTotal;
            // Places count from 1, so a required position of zero or less becomes 1.
            l.RequiredPosition = Math.Max(1, d.RequiredPosition);
            l.TimeToDrop = d.TimeToDrop;
            // With an 80 s limit and no times in the level data this gives gold 60, silver 70 and
            // bronze 80. The number and the log serve only the warning about unusable times.
            l.Medals = MedalTimes.For(d, number, e.Log);
            l.LevelRewardCoins = d.Reward;
            l.RecommendedJetSki = d.RecommendedJetSki;
            l.levelBrief = d.Brief;
            l.uic = ui;
            l.gc = gc;
            l.RecommendedPanel = ui.RecommendedPanel;
            l.RecommendedImage = ui.RecommendedImage;
            // The value is joined to the name, so a recommendation of 2 gives the sprite
            // "jetski2".
            l.recommendedSprite = "jetski" + d.RecommendedJetSki;
        });
        // Added after AddComponent has returned, because the handler captures level, which is not
        // yet assigned inside the configuring lambda.
        level.GameStartEvents.Add(() => ui.ShowRaceStarted(level));
        level.SceneObject.AddComponent<LevelIntro>(i => { i.Level = level; i.Data = d; i.Skis = _data.JetSkis; });

        // Only the raced level needs its course; the director asks for it before activating the level.
        level.BuildContent = () =>
        {
            // Meant to run once per level: each run creates new objects under the root and
            // replaces the LevelManager's arrays.
            BuildGates(e, t, d, level, ui.courseMap);
            BuildScenery(e, t, d);
            BuildFoam(e, t, d);
            BuildOpponents(e, t, d, level, gc, ui.courseMap);
            BuildActionCams(e, t, d, gc, ui);
            BuildCutScenes(e, t, d, level);
        };
        root.SetActive(false);
        return level;
    }

    /// <summary>
    /// Works in two passes: the first creates the gates, the second links each to its follower.
    /// Checkpoint numbers count from 1, so gate n sits at index n - 1 of level.Gates. A level
    /// without checkpoints gets an empty array, not null.
    /// </summary>
    private static void BuildGates(Engine e, Transform parent, LevelData d, LevelManager level, CourseMap? map)
    {
        var gates = new Checkpoint[d.Checkpoints.Count];
        for (int i = 0; i < gates.Length; i++)
        {
            var g = d.Checkpoints[i];
            // With a single checkpoint the same gate is first and last: it looks like the finish
            // and can be taken at once.
            bool last = i == gates.Length - 1;
            var o = SceneKit.Empty(e, $"CheckPoint_{i + 1}", parent, new Vector3(g.X, 0f, g.Z), g.Yaw);
            // The first child is the marker of the gate to take next.
            var marker = e.CreateObject("Marker", o.Transform);
            // The half turn about X stands the cone on its head above the gate.
            SceneKit.Prim(e, "Arrow", marker.Transform, PrimitiveKind.Cone, new(0, 7.5f, 0), new(1.6f, 2.2f, 1.6f), SceneKit.Hex("#ffd400"), new(180f, 0, 0))
                .AddComponent<AxisRotator>(a => a.Axis = new Vector3(0, 120f, 0));
            SceneKit.Prim(e, "Glow", marker.Transform, PrimitiveKind.Box, new(0, 0.06f, 0), new(g.Width, 0.05f, 2.5f), SceneKit.Hex("#ffe66d", 0.45f));
            // Must agree with CanBeTaken below: gate 1 alone starts with its marker shown and can
            // be taken.
            marker.SetActive(i == 0);

            // Width is measured between the post centres. A width of 20 puts the posts at -10 and
            // 10, while the trigger below is 32 wide and so reaches 6 past each post.
            float half = g.Width / 2f;
            var post = last ? SceneKit.Hex("#f2f2f2") : SceneKit.Hex("#ff5a36");
            SceneKit.Prim(e, "PostL", o.Transform, PrimitiveKind.Cylinder, new(-half, 2.2f, 0), new(0.7f, 4.6f, 0.7f), post);
            SceneKit.Prim(e, "PostR", o.Transform, PrimitiveKind.Cylinder, new(half, 2.2f, 0), new(0.7f, 4.6f, 0.7f), post);
            SceneKit.Prim(e, "FloatL", o.Transform, PrimitiveKind.Sphere, new(-half, 0.1f, 0), new(1.4f, 0.8f, 1.4f), SceneKit.Hex("#ffffff"))
                .GetComponent<MeshRenderer>()!.Mesh = SceneryModels.GateFloat();
            SceneKit.Prim(e, "FloatR", o.Transform, PrimitiveKind.Sphere, new(half, 0.1f, 0), new(1.4f, 0.8f, 1.4f), SceneKit.Hex("#ffffff"))
                .GetComponent<MeshRenderer>()!.Mesh = SceneryModels.GateFloat();
            // The extra 0.7 is the thickness of one post, so the banner ends level with the outer
            // sides of both.
            SceneKit.Prim(e, "Banner", o.Transform, PrimitiveKind.Box, new(0, 4.7f, 0), new(g.Width + 0.7f, 0.9f, 0.25f),
                last ? SceneKit.Hex("#ffffff") : SceneKit.Hex("#1d4e89"), texture: last ? "checker" : null);

            // Wider than the posts: a jet ski circling a gate it overshot at full throttle still takes it.
            o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(g.Width + 12f, 16f, 3f); c.Center = new Vector3(0, 5f, 0); c.IsTrigger = true; });
            // A fresh local for each pass; a lambda that captured i itself would share the one
            // loop variable, which goes on changing.
            int number = i + 1;
            var gate = o.AddComponent<Checkpoint>(c =>
            {
                c.CheckPointNumber = number;
                c.lm = level;
                c.CanBeTaken = number == 1;
                c.OffSetAllow = g.OffsetAllow;
            });
            gates[i] = gate;
            // The map gets the half width between the posts, not that of the wider trigger.
            if (map != null) map.GateHalfWidths[gate] = g.Width / 2f;
        }
        // Needs its own pass, since the next gate does not exist while the current one is being
        // built. The last gate gets no follower, and with no gate or one the loop does nothing.
        for (int i = 0; i + 1 < gates.Length; i++) gates[i].NextCheckPoint = gates[i + 1].SceneObject;
        level.Gates = gates;
    }

    /// <summary>
    /// The counter n restarts for each kind. It names the objects and also feeds mesh shapes,
    /// angles and colours, so reordering entries in the level data changes how they look.
    /// </summary>
    private static void BuildScenery(Engine e, Transform parent, LevelData d)
    {
        int n = 0;
        foreach (var isl in d.Islands)
        {
            n++;
            var o = SceneKit.Empty(e, $"Island_{n}", parent, new Vector3(isl.X, 0f, isl.Z));
            Built(e, "Ground", o.Transform, Vector3.Zero, SceneryModels.Island(isl.Radius, n), ColorRgba.White, texture: "sand");
            // Centred on y = 0, so half of the height lies below the water line.
            o.AddComponent<CylinderCollider>(c => { c.Radius = isl.Radius; c.Height = 4f; c.Center = new Vector3(0, 0f, 0); });
            for (int p = 0; p < isl.Palms; p++)
            {
                // The angle is in radians. Steps of 2.4, about 137 degrees, spread the palms
                // around the ring, and adding n turns the pattern from island to island: island 1
                // has palms at 1.0, 3.4 and 5.8.
                float a = p * 2.4f + n;
                const float ring = 0.45f;
                // The ring is a share of the radius, 9 from the centre on an island of radius 20.
                // The height is asked for at that same share, so a palm stands on the ground
                // there; change both together.
                var at = new Vector3(MathF.Cos(a) * isl.Radius * ring, SceneryModels.IslandHeight(isl.Radius, ring), MathF.Sin(a) * isl.Radius * ring);
                var palm = SceneKit.Empty(e, $"Palm_{p + 1}", o.Transform, at, a * 40f);
                Built(e, "Palm", palm.Transform, Vector3.Zero, SceneryModels.Palm(p + n), ColorRgba.White);
            }
        }
        n = 0;
        foreach (var r in d.Rocks)
        {
            n++;
            var o = SceneKit.Prim(e, $"Rock_{n}", parent, PrimitiveKind.Sphere, new(r.X, 0.2f, r.Z), new(r.Size, r.Size * 0.7f, r.Size), SceneKit.Hex("#e4e4ea"), new(0, n * 37f, 0));
            o.GetComponent<MeshRenderer>()!.Mesh = SceneryModels.Rock(n);
            // In the rock's own units, which its scale enlarges: a Size of 6 gives a radius of 3,
            // the same as its foam ring in BuildFoam.
            o.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        }
        n = 0;
        foreach (var b in d.Buoys)
        {
            n++;
            var o = SceneKit.Empty(e, $"Buoy_{n}", parent, new Vector3(b.X, 0f, b.Z));
            Built(e, "Float", o.Transform, Vector3.Zero, SceneryModels.Buoy(), SceneKit.Hex(n % 2 == 0 ? "#ff7a00" : "#ffffff"));
            o.AddComponent<SphereCollider>(c => { c.Radius = 0.55f; c.Center = new Vector3(0, 0.3f, 0); });
        }
        n = 0;
        foreach (var r in d.Ramps)
        {
            n++;
            // A plank rising toward its yaw, front edge at the water line.
            var o = SceneKit.Empty(e, $"Ramp_{n}", parent, new Vector3(r.X, 0f, r.Z), r.Yaw);
            // Tilted 15 degrees about its centre at 0.75, the 10 long plank has its low edge near
            // -0.54 and its high edge near 2.04.
            var plank = SceneKit.Prim(e, "Plank", o.Transform, PrimitiveKind.Box, new(0, 0.75f, 0), new(10f, 0.4f, 10f), SceneKit.Hex("#c8894d"), new(-15f, 0, 0), "wood");
            plank.Tag = "Ramp";
            plank.GetComponent<MeshRenderer>()!.Mesh = SceneryModels.Plank();
            plank.AddComponent<BoxCollider>();
            // The air just over the plank, where a jet ski is still riding the ramp: no air pitch there.
            var zone = SceneKit.Empty(e, "RampZone", o.Transform, new Vector3(0, 0.75f, 0));
            // Same centre and tilt as the plank, so the zone lies parallel to it; a change to one
            // slope needs the same change to the other.
            zone.Transform.LocalEulerAngles = new Vector3(-15f, 0f, 0f);
            zone.Tag = JetSkiController.RampZoneTag;
            zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(11f, 2.6f, 11f); c.Center = new Vector3(0f, 1.2f, 0f); c.IsTrigger = true; });
            // The stripe is 0.2 wide and centred at 5.1, so it starts just where the 10 wide plank
            // ends.
            SceneKit.Prim(e, "StripeL", o.Transform, PrimitiveKind.Box, new(-5.1f, 0.8f, 0), new(0.2f, 0.45f, 10f), SceneKit.Hex("#ffd400"), new(-15f, 0, 0))
                .GetComponent<MeshRenderer>()!.Mesh = SceneryModels.Plank();
            SceneKit.Prim(e, "StripeR", o.Transform, PrimitiveKind.Box, new(5.1f, 0.8f, 0), new(0.2f, 0.45f, 10f), SceneKit.Hex("#ffd400"), new(-15f, 0, 0))
                .GetComponent<MeshRenderer>()!.Mesh = SceneryModels.Plank();
        }
        n = 0;
        foreach (var b in d.Barrels)
        {
            n++;
            var o = SceneKit.Prim(e, $"Barrel_{n}", parent, PrimitiveKind.Cylinder, new(b.X, 0.4f, b.Z), new(1.2f, 1.6f, 1.2f), SceneKit.Hex("#d62828"));
            o.Tag = "Explosion";
            o.AddComponent<CylinderCollider>(c => { c.Radius = 0.5f; c.Height = 1f; });
            // Child sizes are multiples of the barrel's own scale: 1.04 makes the band slightly
            // wider than the barrel, so it shows on the outside.
            SceneKit.Prim(e, "Band", o.Transform, PrimitiveKind.Cylinder, new(0, 0.15f, 0), new(1.04f, 0.12f, 1.04f), SceneKit.Hex("#ffd400"));
            SceneKit.Prim(e, "Mark", o.Transform, PrimitiveKind.Box, new(0, 0.35f, 0.5f), new(0.45f, 0.2f, 0.02f), SceneKit.Hex("#111111"));
        }
    }

    /// <summary>
    /// Makes a child that only draws the given mesh. It adds no collider, so the callers put one on
    /// the parent where riders should hit something.
    /// </summary>
    private static SceneObject Built(Engine e, string name, Transform parent, Vector3 localPos, MeshData mesh, ColorRgba color, string? texture = null)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = localPos;
        o.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = new Material(color, texture); });
        return o;
    }

    /// <summary>
    /// Index i means the same rival in both arrays, so they must keep equal length and order. The
    /// skis are not moved to their start here; the spawn objects hold place and yaw for the
    /// LevelManager.
    /// </summary>
    private static void BuildOpponents(Engine e, Transform parent, LevelData d, LevelManager level, GameController gc, CourseMap? map)
    {
        var opponents = new SceneObject[d.Opponents.Count];
        var spawns = new SceneObject[d.Opponents.Count];
        for (int i = 0; i < opponents.Length; i++)
        {
            var od = d.Opponents[i];
            spawns[i] = SceneKit.Empty(e, $"AISpawn_{i + 1}", parent, new Vector3(od.X, 0.2f, od.Z), od.Yaw);
            var data = new JetSkiData { Thrust = od.Thrust, Angle = od.Angle, TurnSpeed = od.TurnSpeed, HasNos = false, HasStuntFeature = false, TrimColor = "#f2f2f2" };
            var color = SceneKit.Hex(string.IsNullOrEmpty(od.Color) ? OpponentColors[i % OpponentColors.Length] : od.Color);
            var ski = JetSkiFactory.Build(e, $"Opponent_{i + 1}", parent, data, isAI: true, gc, color);
            ski.SceneObject.SetActive(false);
            opponents[i] = ski.SceneObject;
            // Keyed by the ski's object and given its body colour, so the map and the water show
            // the same rival alike.
            if (map != null) map.RivalColors[ski.SceneObject] = color;
        }
        level.Opponents = opponents;
        level.AISpawnPosition = spawns;
    }

    private static void BuildActionCams(Engine e, Transform parent, LevelData d, GameController gc, UIController ui)
    {
        int n = 0;
        foreach (var a in d.ActionCams)
        {
            n++;
            var o = SceneKit.Empty(e, $"ActionCam_{n}", parent, new Vector3(a.X, 0f, a.Z), a.Yaw);
            o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(24f, 10f, 4f); c.Center = new Vector3(0, 4f, 0); c.IsTrigger = true; });
            // Read when the level's content is built, so the GameController must have its player
            // camera by then, with both camera components on that one object.
            var main = gc.PlayerCamComponent.SceneObject;
            o.AddComponent<ActionCam>(c =>
            {
                c.freeLookCam = main.GetComponent<FreeLookCamera>()!;
                c.autoCam = main.GetComponent<FollowCamera>()!;
                c.uicontroller = ui;
                c.gm = gc;
                c.ActionFlash = SceneKit.Sound(e, "FlashSound", o.Transform, ClipSynth.Click, volume: 0.8f);
                c.PlayMusic = SceneKit.Sound(e, "ShotMusic", o.Transform, ClipSynth.Music, loop: true, volume: 0.5f);
                c.PlayMusic.IsMusic = true;
            });
        }
    }

    private static void BuildCutScenes(Engine e, Transform parent, LevelData d, LevelManager level)
    {
        var scenes = new List<SceneObject>();
        int n = 0;
        foreach (var c in d.CutScenes)
        {
            n++;
            var o = e.CreateObject($"CutScene_{n}", parent);
            o.Transform.Position = new Vector3(c.FromX, c.FromY, c.FromZ);
            // Position has to be set first, because the direction to the look point is worked out
            // from where the camera stands.
            o.Transform.LookAt(new Vector3(c.LookX, 0f, c.LookZ));
            o.AddComponent<Camera>(cam => { cam.Depth = 5f; cam.FieldOfView = 55f; });
            o.AddComponent<CutSceneDrift>(s => s.Caption = c.Caption);
            o.SetActive(false);
            scenes.Add(o);
        }
        // Array and flag come from the same list and so agree: without cut scenes the array is
        // empty and the flag false.
        level.CutScenes = scenes.ToArray();
        level.hasCutscene = scenes.Count > 0;
    }
}
