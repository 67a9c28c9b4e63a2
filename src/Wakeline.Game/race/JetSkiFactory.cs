/*
 * Build assembles one jet ski from the root outward: physics first, then model, shadow, particle
 * emitters and sounds, and last the controller, which receives references to nearly all of them.
 * BuildModel supplies the visible part, and Emitter is the shared base for the particle effects,
 * which Build adjusts afterwards where one differs. AddStuntSensor is a separate step that needs a
 * finished jet ski, because it attaches to the controller's MeshBody. The isAI flag decides tag,
 * livery, lean, extra abilities and sounds, and whether the controller starts enabled.
 */
using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Builds a jet ski with its rider: body, buoyancy, behaviour, model, shadow, emitters
/// and sounds. The root carries the rigid body and the tag its colliders answer to.</summary>
internal static class JetSkiFactory
{
    public static JetSkiController Build(Engine e, string name, Transform? parent, JetSkiData data, bool isAI, GameController gc, ColorRgba? hullOverride = null)
    {
        var root = e.CreateObject(name, parent);
        root.Tag = isAI ? "AI" : "PlayerMesh";
        // The override reaches the model only for rivals; the player's livery is read from data on
        // the next line.
        var hull = hullOverride ?? SceneKit.Hex(data.HullColor);
        var livery = isAI ? JetSkiLivery.Rival(hull) : JetSkiLivery.From(data);

        // Pitch and roll are frozen, so physics can only yaw the root. Flips and leaning are
        // turned on the child objects and leave the collider level.
        var rb = root.AddComponent<RigidBody>(b =>
        {
            b.Mass = data.Mass;
            b.Drag = 1f;
            b.AngularDrag = 2f;
            b.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        });
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.1f, 0.6f, 2.6f); c.Center = new Vector3(0, 0.1f, 0); });
        // Shares the rigid body and transform created above, so it has to be added after them.
        root.AddComponent<FloatingObject>(f =>
        {
            f.waterLevel = 0f;
            f.floatHeight = 0.8f;
            f.buoyancyCentreOffset = new Vector3(0, -0.1f, 0);
            f.bounceDamp = 0.3f;
            f.rb = rb;
            f._cacheTransform = root.Transform;
        });

        // The Model object is the mesh's first child, and the GetChild(0) below depends on that.
        // Anything BuildModel added ahead of it would receive the lean instead.
        var mesh = BuildModel(e, "Mesh", root.Transform, livery);
        // Rivals bank through their own attitude easing; the player's model leans here.
        if (!isAI) mesh.Transform.GetChild(0).SceneObject.AddComponent<JetSkiLean>(l => l.Body = root.Transform);
        AddShadow(e, root.Transform);

        // The collider is 2.6 long and centred, so its rear face is at z = -1.3; spray at -1.35
        // starts just behind it.
        var spray = Emitter(e, "EngineSpray", root.Transform, new(0, -0.05f, -1.35f), emit: true, color: new ColorRgba(0.95f, 0.98f, 1f, 0.85f),
            velocity: new(0, 1.6f, -3.5f), spread: new(0.8f, 0.6f, 0.8f), size: 0.25f, endSize: 0.9f, rate: 5f);
        // Emission is off and the rate is 0, so switching Emit on would give no stream; particles
        // have to come from a burst.
        var splash = Emitter(e, "Splash", root.Transform, new(0, 0, 0.6f), emit: false, color: new ColorRgba(0.9f, 0.96f, 1f, 0.9f),
            velocity: new(0, 3.5f, 0), spread: new(3f, 1.5f, 3f), size: 0.35f, endSize: 1.1f, rate: 0f);
        var sparks = Emitter(e, "Sparks", null, Vector3.Zero, emit: false, color: new ColorRgba(1f, 0.85f, 0.3f),
            velocity: new(0, 2f, 0), spread: new(3f, 2f, 3f), size: 0.12f, endSize: 0.02f, rate: 0f);
        // With keepWorld false the local position of zero is kept, which puts the sparks at the
        // jet ski's origin wherever the root stands.
        sparks.SceneObject.Transform.SetParent(root.Transform, keepWorld: false);
        // Unlike the splash, this has a rate of 18 ready, so setting Emit is enough to start it.
        var smoke = Emitter(e, "Smoke", root.Transform, new(0, 0.5f, -1.0f), emit: false, color: new ColorRgba(0.3f, 0.3f, 0.32f, 0.7f),
            velocity: new(0, 1.2f, -0.5f), spread: new(0.4f, 0.3f, 0.4f), size: 0.4f, endSize: 1.6f, rate: 18f);
        // Replaces the 4 that Emitter sets; the opposite sign makes smoke drift up instead of
        // falling.
        smoke.Gravity = -0.5f;

        var explosion = e.CreateObject("Explosion", root.Transform);
        SceneKit.Prim(e, "Fireball", explosion.Transform, PrimitiveKind.Sphere, new(0, 0.8f, 0), new(3.2f, 2.6f, 3.2f), new ColorRgba(1f, 0.45f, 0.08f, 0.85f))
            .AddComponent<AxisRotator>(a => a.Axis = new Vector3(0, 90, 0));
        var blast = Emitter(e, "Blast", explosion.Transform, new(0, 0.8f, 0), emit: true, color: new ColorRgba(1f, 0.6f, 0.1f),
            velocity: new(0, 4f, 0), spread: new(4f, 3f, 4f), size: 0.6f, endSize: 2.4f, rate: 40f);
        // Emitter would fade the blast to transparent orange; this makes it fade to grey.
        blast.EndColor = new ColorRgba(0.2f, 0.2f, 0.2f, 0f);
        // Fireball and blast hang under this object and the blast already emits, so activating the
        // one object shows both.
        explosion.SetActive(false);

        // Loops from the start at volume 0, so it stays silent until the volume is raised.
        var engineSound = SceneKit.Sound(e, "EngineSound", root.Transform, ClipSynth.EngineHum, loop: true, volume: 0f, playOnAwake: true);
        var ski = root.AddComponent<JetSkiController>(s =>
        {
            s.rb = rb;
            s._cacheTransform = root.Transform;
            s.MeshBody = mesh;
            s.gc = gc;
            s.isAI = isAI;
            // Realistic handling, NOS and stunts are withheld from rivals even when their data
            // grants them.
            s.isRealistic = !isAI && data.IsRealistic;
            s.MaxHealth = data.MaxHealth;
            s.thrust = data.Thrust;
            s.topSpeed = data.TopSpeed;
            s.NOS_Factor = data.NosFactor;
            s.angle = data.Angle;
            s.TurnSpeed = data.TurnSpeed;
            s.hasNOS = !isAI && data.HasNos;
            s.hasStuntFeature = !isAI && data.HasStuntFeature;
            s.engineSound = engineSound;
            s.particleEngine = spray;
            s.waterHitSplash = splash;
            s.collisionSparkle = sparks;
            s.smokeParticle = smoke;
            s.Explosion = explosion;
            // These three sounds stay unassigned on a rival, so code shared with rivals must not
            // rely on them.
            if (!isAI)
            {
                s.waterSplash = SceneKit.Sound(e, "WaterSplash", root.Transform, ClipSynth.Splash, volume: 0.7f);
                s.NOSSound = SceneKit.Sound(e, "NOSSound", root.Transform, ClipSynth.Whoosh, loop: true, volume: 0.6f);
                s.NOSOff = SceneKit.Sound(e, "NOSOff", root.Transform, ClipSynth.NosOff, volume: 0.6f);
            }
        });
        // A rival is returned disabled and its updates wait until something enables it.
        if (isAI) ski.enabled = false;
        return ski;
    }

    /// <summary>The hull and rider of a jet ski, without body or behaviour (also the garage's display
    /// models): an empty that flips and crashes turn, holding the built model that leans.</summary>
    public static SceneObject BuildModel(Engine e, string name, Transform? parent, JetSkiLivery livery)
    {
        // Two nested objects keep two rotations apart: a flip on the outer one does not overwrite
        // the lean on the inner.
        var mesh = e.CreateObject(name, parent);
        var model = e.CreateObject("Model", mesh.Transform);
        model.AddComponent<MeshRenderer>(m => m.Mesh = JetSkiModel.Get(livery));
        return mesh;
    }

    private static void AddShadow(Engine e, Transform body)
    {
        var shadow = e.CreateObject("Shadow", body);
        shadow.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = SceneryModels.BlobShadow();
            m.Material = new Material(new ColorRgba(0f, 0f, 0f, 0.5f));
            // The blob is itself the shadow, so it must not cast another.
            m.CastShadow = false;
        });
        shadow.AddComponent<BlobShadow>(b => b.Body = body);
    }

    /// <summary>The stunt sensor on the nose of the player's model: its own kinematic body so it
    /// sweeps through the stunt boxes as the model flips.</summary>
    public static StuntManager AddStuntSensor(Engine e, JetSkiController ski, GameController gc)
    {
        // Parented to the mesh rather than the root, because the root never pitches and would not
        // carry the sensor round in a flip.
        var sensor = e.CreateObject("StuntSensor", ski.MeshBody.Transform);
        sensor.Transform.LocalPosition = new Vector3(0, 0.3f, 1.6f);
        sensor.AddComponent<RigidBody>(b => { b.IsKinematic = true; b.UseGravity = false; });
        // A trigger reports overlaps without pushing. It reaches z = 1.6 + 0.35 = 1.95, ahead of
        // the hull collider's front at 1.3.
        sensor.AddComponent<SphereCollider>(c => { c.Radius = 0.35f; c.IsTrigger = true; });
        return sensor.AddComponent<StuntManager>(m => m.gc = gc);
    }

    /// <summary>
    /// Equal minimum and maximum emission give a constant rate, and the end colour is the start
    /// colour at zero alpha. Callers change the returned emitter when they need something else.
    /// </summary>
    private static ParticleEmitter Emitter(Engine e, string name, Transform? parent, Vector3 localPos, bool emit, ColorRgba color,
        Vector3 velocity, Vector3 spread, float size, float endSize, float rate)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = localPos;
        return o.AddComponent<ParticleEmitter>(p =>
        {
            p.Emit = emit;
            p.StartColor = color;
            p.EndColor = color.WithAlpha(0f);
            p.LocalVelocity = velocity;
            p.RandomVelocity = spread;
            p.Size = size;
            p.EndSize = endSize;
            p.MinEmission = rate;
            p.MaxEmission = rate;
            p.Gravity = 4f;
        });
    }
}
