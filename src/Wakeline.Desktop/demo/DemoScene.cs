/*
 * Builds the whole demo scene in code: Build places the water, scenery, jet ski, course and
 * cameras, then passes the ski's sound source to BuildHud for the canvas. Prim, UI and Text are
 * small factories that create an object, attach its components and return what the caller needs
 * for further wiring. The class keeps no state; later changes come from attached behaviours such
 * as DemoCircler and DemoHud and from the button handler. Order matters where one object refers to
 * another: the ski comes before its parts, its camera and the HUD.
 */
using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Desktop;

/// <summary>
/// A scene for trying the renderer without the game: water, an island, buoys, ramps and crates
/// of every primitive, an orbiting chase camera, a mini map, a spray emitter, an engine hum and a
/// HUD with gauges, sprites, thirty labels and a panel that "DemoToggle" opens and closes.
/// Opened with the hidden --demo switch; the benchmarks and end-to-end tests use it too.
/// </summary>
public sealed class DemoScene : ISceneBuilder
{
    public const int BuildIndex = 90;
    public string Name => "Demo";

    public void Build(Engine engine)
    {
        var water = engine.CreateObject("Water");
        water.Transform.LocalScale = new Vector3(40, 1, 40);
        water.AddComponent<MeshRenderer>(r => { r.Primitive = PrimitiveKind.Plane; r.Material = new Material(new ColorRgba(0.85f, 0.95f, 1f), "water") { TextureScale = new Vector2(60, 60) }; });
        water.AddComponent<DemoScroller>(s => s.Speed = new Vector2(0.03f, 0.05f));

        Prim(engine, "Island", PrimitiveKind.Sphere, new Vector3(-30, -6, 60), new Vector3(40, 14, 30), new ColorRgba(1, 1, 1), "sand");
        Prim(engine, "Palm", PrimitiveKind.Cylinder, new Vector3(-28, 4, 58), new Vector3(0.8f, 8, 0.8f), new ColorRgba(0.55f, 0.38f, 0.22f), "wood");
        Prim(engine, "PalmTop", PrimitiveKind.Sphere, new Vector3(-28, 8.5f, 58), new Vector3(5, 1.6f, 5), new ColorRgba(0.2f, 0.6f, 0.25f), "grass");
        Prim(engine, "Rock", PrimitiveKind.Sphere, new Vector3(25, 0, 45), new Vector3(8, 6, 7), new ColorRgba(1, 1, 1), "rock");

        // The player's jet ski: a hull, a seat and a handlebar, circling.
        var ski = engine.CreateObject("PlayerJetSki", new Vector3(0, 0.4f, 0));
        ski.Tag = "PlayerMesh";
        // DemoCircler writes the position on every update, so the starting point above lasts only
        // until the first one, which puts the ski near x = 14. At 0.35 radians per second a lap
        // takes about 18 seconds.
        ski.AddComponent<DemoCircler>(c => { c.Radius = 14; c.Speed = 0.35f; });
        Prim(engine, "Hull", PrimitiveKind.Capsule, Vector3.Zero, new Vector3(1.4f, 0.7f, 3.2f), new ColorRgba(0.9f, 0.2f, 0.15f), null, ski.Transform, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        Prim(engine, "Seat", PrimitiveKind.Box, new Vector3(0, 0.45f, -0.3f), new Vector3(0.6f, 0.3f, 1.2f), new ColorRgba(0.15f, 0.15f, 0.18f), null, ski.Transform);
        // The quarter turn about Z lays the cylinder's long Y axis (1.1) along X, so the bar runs
        // across the ski.
        Prim(engine, "Bar", PrimitiveKind.Cylinder, new Vector3(0, 0.8f, 0.6f), new Vector3(0.1f, 1.1f, 0.1f), new ColorRgba(0.8f, 0.8f, 0.85f), "metal", ski.Transform, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        // Parented to the ski so that the spray travels with it. It sits at z = -1.7, behind the
        // seat and bar, and throws particles up and further back (2.2 and -3). They grow from 0.35
        // to 1.1 while their alpha falls to 0, so they fade out instead of vanishing at full
        // strength.
        var spray = engine.CreateObject("Spray", new Vector3(0, 0.1f, -1.7f), ski.Transform);
        spray.AddComponent<ParticleEmitter>(e =>
        {
            e.MinEmission = 40; e.MaxEmission = 60; e.LocalVelocity = new Vector3(0, 2.2f, -3f); e.RandomVelocity = new Vector3(1, 0.6f, 0.6f);
            e.Gravity = 6; e.Size = 0.35f; e.EndSize = 1.1f; e.StartColor = new ColorRgba(1, 1, 1, 0.8f); e.EndColor = new ColorRgba(0.8f, 0.9f, 1f, 0);
        });
        // The source is only set up here. DemoHud plays it when it starts and then moves its pitch
        // between 0.83 and 1.37 with the simulated speed.
        var hum = ski.AddComponent<AudioSource>(a => { a.Clip = ClipSynth.Get(ClipSynth.EngineHum); a.Loop = true; a.Volume = 0.25f; });

        // A course of buoys, gates and ramps: about fifty primitives in all.
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 30 degrees on a circle of radius 20, six units outside the ski's
            // path. For example i = 3 gives a quarter turn, so Buoy4 stands at about (0, 0.3, 20)
            // and, i being odd, is a yellow cone.
            float a = i * MathF.PI * 2 / 12;
            var p = new Vector3(MathF.Cos(a) * 20, 0.3f, MathF.Sin(a) * 20);
            Prim(engine, $"Buoy{i + 1}", i % 2 == 0 ? PrimitiveKind.Sphere : PrimitiveKind.Cone, p, new Vector3(1.1f, 1.3f, 1.1f), i % 2 == 0 ? new ColorRgba(1f, 0.55f, 0.1f) : new ColorRgba(1f, 0.9f, 0.2f));
        }
        for (int i = 0; i < 4; i++)
        {
            // Four gates a quarter turn apart, shifted by 0.4 radians, with their centres on the
            // ski's own radius of 14.
            float a = i * MathF.PI / 2 + 0.4f;
            var p = new Vector3(MathF.Cos(a) * 14, 0, MathF.Sin(a) * 14);
            // The angle is negated so that the gate's local X axis points out from the centre of
            // the circle. The post offsets of -3 and 3 then land at radii 11 and 17, and the ski
            // passes midway between them. With +a the gates would no longer stand square across
            // the path.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -a);
            Prim(engine, $"GatePostL{i + 1}", PrimitiveKind.Cylinder, p + Vector3.Transform(new Vector3(-3, 2, 0), rot), new Vector3(0.4f, 4, 0.4f), new ColorRgba(1, 1, 1), "stripes", rot: rot);
            Prim(engine, $"GatePostR{i + 1}", PrimitiveKind.Cylinder, p + Vector3.Transform(new Vector3(3, 2, 0), rot), new Vector3(0.4f, 4, 0.4f), new ColorRgba(1, 1, 1), "stripes", rot: rot);
            // The offset is purely vertical, so it needs no turning. The beam is 6.6 wide against
            // 6 between the post centres, so it reaches 0.3 beyond each.
            Prim(engine, $"GateTop{i + 1}", PrimitiveKind.Box, p + new Vector3(0, 4.2f, 0), new Vector3(6.6f, 0.5f, 0.5f), new ColorRgba(1, 1, 1), "finish", rot: rot);
        }
        for (int i = 0; i < 3; i++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 2.1f);
            Prim(engine, $"Ramp{i + 1}", PrimitiveKind.Wedge, new Vector3(-8 + i * 8, 0.5f, 28), new Vector3(3, 1.4f, 4), new ColorRgba(1, 1, 1), "wood", rot: rot);
        }
        // Two layers of three: the remainder picks the column and the integer division the layer.
        // For i = 4 that is column 1, layer 1, at (9.3, 1.6, 34).
        for (int i = 0; i < 6; i++)
            Prim(engine, $"Crate{i + 1}", PrimitiveKind.Box, new Vector3(8 + (i % 3) * 1.3f, 0.5f + (i / 3) * 1.1f, 34), Vector3.One, new ColorRgba(1, 1, 1), "wood");
        for (int i = 0; i < 4; i++)
        {
            var ring = Prim(engine, $"Ring{i + 1}", PrimitiveKind.Torus, new Vector3(-12 + i * 8, 0.2f, -18), new Vector3(2.5f, 2.5f, 2.5f), new ColorRgba(1f, 0.3f, 0.35f));
            // Each ring gets its own rate, 40, 50, 60 and 70, so their turning can be told apart.
            ring.AddComponent<DemoSpinner>(s => s.DegreesPerSecond = new Vector3(0, 40 + i * 10, 0));
        }
        Prim(engine, "Dock", PrimitiveKind.Box, new Vector3(18, 0.3f, -10), new Vector3(4, 0.4f, 10), new ColorRgba(1, 1, 1), "wood");
        Prim(engine, "Barrel", PrimitiveKind.Cylinder, new Vector3(12, 0.6f, -4), new Vector3(1, 1.2f, 1), new ColorRgba(0.85f, 0.15f, 0.1f), null);
        // The one primitive here with an explicit alpha, 0.4, which gives the renderer a
        // see-through surface to draw.
        Prim(engine, "Glass", PrimitiveKind.Box, new Vector3(-4, 1.5f, -8), new Vector3(2, 2, 0.2f), new ColorRgba(0.6f, 0.8f, 1f, 0.4f));
        Prim(engine, "Checker", PrimitiveKind.Box, new Vector3(-18, 0.2f, -6), new Vector3(4, 0.2f, 4), new ColorRgba(1, 1, 1), "checker");

        // Cameras: a chase camera with effects, and a framed mini map in the top right corner.
        var cam = engine.CreateObject("MainCamera", new Vector3(0, 6, -20));
        cam.AddComponent<Camera>(c => { c.FieldOfView = 60; c.FarClip = 600; });
        cam.AddComponent<FollowCamera>(f => { f.Target = ski.Transform; f.Distance = 10; f.Height = 4; });
        cam.AddComponent<MotionBlur>(m => m.ExtraBlur = false);
        cam.AddComponent<RadialBlur>();
        cam.AddComponent<CameraShake>();
        var mini = engine.CreateObject("MiniMapCamera", new Vector3(0, 80, 0));
        // The quarter turn about X swings the +Z axis to point straight down, for a view from 80
        // units up. The clip range of 1 to 200 set below takes in the ground at that distance.
        mini.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        mini.AddComponent<Camera>(c =>
        {
            c.Depth = 1; c.OrthographicSize = 30; c.Framed = true; c.ClearColor = new ColorRgba(0.12f, 0.35f, 0.55f);
            // Viewport values are fractions of the window: 0.78 + 0.2 leaves a margin of 0.02 at
            // the right edge.
            c.ViewportX = 0.78f; c.ViewportY = 0.03f; c.ViewportWidth = 0.2f; c.ViewportHeight = 0.3f; c.NearClip = 1; c.FarClip = 200;
        });

        BuildHud(engine, hum);
    }

    /// <summary>
    /// Elements are pinned by giving anchor and pivot the same corner. Offsets then point inwards:
    /// negative from an anchor of 1, positive from 0. Direct children of the canvas are also what
    /// StateSnapshot.OpenPanels lists by name, so renaming one changes the snapshot.
    /// </summary>
    private static void BuildHud(Engine engine, AudioSource hum)
    {
        var canvas = engine.CreateObject("DemoCanvas");
        canvas.AddComponent<UICanvas>();
        var root = canvas.Transform;

        // Same rectangle as the gauge that follows, and created first so that it lies behind; as
        // the gauge's fill shrinks, this dark bar shows through.
        UI(engine, "SpeedGaugeBack", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(240, 26), new ColorRgba(0, 0, 0, 0.45f), radius: 13);
        var speed = UI(engine, "SpeedGauge", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(240, 26), new ColorRgba(0.2f, 0.85f, 0.35f), radius: 13);
        // DemoHud drives FillAmount on this image. The null-forgiving operator holds because UI
        // adds a UIImage to everything it creates.
        speed.GetComponent<UIImage>()!.Fill = FillMethod.Horizontal;
        var nos = UI(engine, "NOS_Filler", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -130), new Vector2(90, 90), new ColorRgba(0.2f, 0.6f, 1f, 0.8f), sprite: "circle");
        nos.GetComponent<UIImage>()!.Fill = FillMethod.Radial;
        // Centred on the radial gauge: 50 + 70 / 2 and 40 + 90 / 2 both give 85 from the right,
        // and likewise 175 vertically. The gauge therefore shows as a rim 10 wide; move or resize
        // the two together.
        var nosButton = UI(engine, "NOS_Button", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-50, -140), new Vector2(70, 70), new ColorRgba(1, 1, 1), sprite: "nos");
        // No handler is attached to this, the flip or the pause button; their clicks show only in
        // the "clicks" count that DemoHud keeps from AnyClicked.
        nosButton.AddComponent<UIButton>();
        var flip = UI(engine, "BF_button", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-150, -40), new Vector2(70, 70), new ColorRgba(1, 0.9f, 0.3f), sprite: "flip");
        flip.AddComponent<UIButton>();
        var pause = UI(engine, "PauseButton", root, new Vector2(0, 0), new Vector2(0, 0), new Vector2(20, 20), new Vector2(56, 56), new ColorRgba(1, 1, 1, 0.9f), sprite: "pause");
        pause.AddComponent<UIButton>();

        // Each entry serves both as the sprite key and as the end of the object's name. Icons are
        // 40 wide at a step of 46, which leaves gaps of 6.
        string[] sprites = { "coin", "lock", "star", "trophy", "heart", "gear", "home", "check" };
        for (int i = 0; i < sprites.Length; i++)
            UI(engine, $"Icon_{sprites[i]}", root, new Vector2(0, 0), new Vector2(0, 0), new Vector2(100 + i * 46, 26), new Vector2(40, 40), i % 2 == 0 ? new ColorRgba(1f, 0.8f, 0.2f) : new ColorRgba(0.95f, 0.95f, 1f), sprite: sprites[i]);

        var toggle = UI(engine, "DemoToggle", root, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(220, 54), new ColorRgba(0.1f, 0.45f, 0.9f), radius: 14);
        Text(engine, "DemoToggleText", toggle.Transform, "Show panel", 24);
        // Kept for later: the handler can be attached only once the panel below exists.
        var b = toggle.AddComponent<UIButton>();

        var panel = UI(engine, "DemoPanel", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 300), new ColorRgba(0.05f, 0.1f, 0.2f, 0.85f), radius: 20);
        panel.GetComponent<UIImage>()!.Outline = new ColorRgba(1, 1, 1, 0.7f);
        // The UIPanel decides how the snapshot treats this object: it is listed while open and
        // left out while closed, unlike plain elements, which are listed whenever they are active.
        var p = panel.AddComponent<UIPanel>();
        Text(engine, "DemoPanelTitle", panel.Transform, "Level Complete", 38, new Vector2(0, -100), new Vector2(420, 50), new ColorRgba(1f, 0.85f, 0.3f));
        Text(engine, "DemoPanelBody", panel.Transform, "Every label here is drawn with the game's own font, scaled to the window and wrapped to its box.", 20, new Vector2(0, -20), new Vector2(400, 90));
        var stars = UI(engine, "DemoStars", panel.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(60, 60), new ColorRgba(1f, 0.85f, 0.2f), sprite: "star");
        _ = stars;
        b.Clicked += () => p.Toggle();
        // The panel is not closed by this line; the call is handed to a DemoStarter as its Init
        // action. It matches the button's "Show panel" caption, which expects a closed panel.
        engine.CreateObject("DemoPanelInit").AddComponent<DemoStarter>(s => s.Init = () => p.SetOpenImmediate(false));

        // Thirty labels: the race screen's usual load of counters and captions.
        var labels = new List<UIText>();
        for (int i = 0; i < 24; i++)
        {
            // Four columns and six rows. For i = 5, column 1 and row 1 give (140, 104). These 24
            // and the six texts below make up the thirty.
            int col = i % 4, row = i / 4;
            labels.Add(Text(engine, $"Label{i + 1}", root, $"Label {i + 1}", 16, new Vector2(20 + col * 120, 80 + row * 24), new Vector2(115, 22), new ColorRgba(1, 1, 1), TextAlign.Left, new Vector2(0, 0)));
        }
        // The starting texts of the timer and checkpoint labels equal what DemoHud writes for
        // second 0, so its first update does not visibly change them.
        var timer = Text(engine, "timerText", root, "00:00", 34, new Vector2(0, 20), new Vector2(200, 44), new ColorRgba(1, 1, 1), TextAlign.Center, new Vector2(0.5f, 0));
        var checkpoints = Text(engine, "CheckPoints", root, "1/12", 26, new Vector2(-160, 24), new Vector2(140, 36), new ColorRgba(1, 1, 1), TextAlign.Right, new Vector2(1, 0));
        var speedText = Text(engine, "JetSkiSpeed", root, "0 km/h", 22, new Vector2(270, -20), new Vector2(140, 30), new ColorRgba(1, 1, 1), TextAlign.Left, new Vector2(0, 1));
        Text(engine, "Title", root, "Wakeline", 30, new Vector2(0, -90), new Vector2(300, 40), new ColorRgba(1, 1, 1, 0.9f), TextAlign.Center, new Vector2(0.5f, 1));
        Text(engine, "Hint", root, "W/S throttle   Space NOS   F flip   F11 full screen", 16, new Vector2(0, -76), new Vector2(600, 24), new ColorRgba(1, 1, 1, 0.8f), TextAlign.Center, new Vector2(0.5f, 1));
        Text(engine, "Coins", root, "Coins 1250", 20, new Vector2(-30, 80), new Vector2(200, 26), new ColorRgba(1, 0.85f, 0.3f), TextAlign.Right, new Vector2(1, 0));

        // Comes last because it needs the gauges, labels and sound made above. DemoHud skips any
        // reference that is null, so a forgotten one stops that part moving without an error;
        // without Timer the checkpoint text stops too, as both are updated in the same branch.
        engine.CreateObject("DemoHud").AddComponent<DemoHud>(h =>
        {
            h.Speed = speed.GetComponent<UIImage>(); h.Nos = nos.GetComponent<UIImage>(); h.Timer = timer; h.SpeedText = speedText;
            h.Checkpoints = checkpoints; h.Hum = hum;
        });
    }

    /// <summary>
    /// Makes one mesh object with a Material of its own, so changing one object's colour later
    /// leaves the others alone.
    /// </summary>
    private static SceneObject Prim(Engine engine, string name, PrimitiveKind kind, Vector3 pos, Vector3 scale, ColorRgba colour,
        string? texture = null, Transform? parent = null, Quaternion? rot = null)
    {
        var o = engine.CreateObject(name, pos, parent);
        o.Transform.LocalScale = scale;
        // A null rotation keeps the one the object was created with. The parameter is nullable
        // because a default Quaternion is all zeros, which is not a valid rotation.
        if (rot is Quaternion q) o.Transform.LocalRotation = q;
        o.AddComponent<MeshRenderer>(r => { r.Primitive = kind; r.Material = new Material(colour, texture); });
        return o;
    }

    /// <summary>
    /// Gives each element both a UIRect and a UIImage; callers rely on this when they fetch the
    /// image afterwards. Text does not come through here, so labels have no image behind them.
    /// </summary>
    private static SceneObject UI(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size,
        ColorRgba colour, string? sprite = null, float radius = 0)
    {
        var o = engine.CreateObject(name, parent);
        o.AddComponent<UIRect>(r => { r.Anchor = anchor; r.Pivot = pivot; r.Position = pos; r.Size = size; });
        o.AddComponent<UIImage>(i => { i.Color = colour; i.Sprite = sprite; i.CornerRadius = radius; });
        return o;
    }

    /// <summary>
    /// Returns the UIText rather than the object, since callers keep it to change the wording
    /// later. Position, box, colour and anchor are nullable because struct values like these cannot
    /// be default arguments; null means centred, 200 by 40 and white.
    /// </summary>
    private static UIText Text(Engine engine, string name, Transform parent, string text, int size, Vector2? pos = null, Vector2? box = null,
        ColorRgba? colour = null, TextAlign align = TextAlign.Center, Vector2? anchor = null)
    {
        var o = engine.CreateObject(name, parent);
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        o.AddComponent<UIRect>(r =>
        {
            // The anchor doubles as the pivot, so the position is measured from the matching
            // corner of the box: anchor (1, 0) with x = -160 puts the box's right edge 160 in from
            // the parent's right edge.
            r.Anchor = a; r.Pivot = a; r.Position = pos ?? Vector2.Zero; r.Size = box ?? new Vector2(200, 40);
        });
        return o.AddComponent<UIText>(t => { t.Text = text; t.FontSize = size; t.Color = colour ?? ColorRgba.White; t.Align = align; });
    }
}
