using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// The look of a jet ski on the water: a foam trail behind it while it touches the water, spray
/// thrown off the bow at speed and a burst of it when it lands. Purely visual: its emitter draws
/// from a random source of its own, so races repeat for a seed as they did without it.
/// </summary>
public sealed class JetSkiWake : Behaviour
{
    /// <summary>Distance travelled between two points of the trail.</summary>
    private const float Spacing = 0.9f;

    public WakeRibbon ribbon = null!;
    public ParticleEmitter bowSpray = null!;
    public JetSkiController ski = null!;

    private Vector3 _last;
    private bool _hasLast, _wasInAir;
    private float _distance;

    /// <summary>Adds the trail and the bow spray to a jet ski's root object.</summary>
    public static JetSkiWake Add(Engine e, SceneObject root)
    {
        var trail = e.CreateObject("Wake");
        var ribbon = trail.AddComponent<WakeRibbon>();
        var bow = e.CreateObject("BowSpray", root.Transform);
        bow.Transform.LocalPosition = new Vector3(0f, 0.05f, 1.25f);
        var spray = bow.AddComponent<ParticleEmitter>(p =>
        {
            p.OwnRandom = new SeededRandom(StableSeed(root.Name));
            p.Emit = false;
            p.StartColor = new ColorRgba(0.95f, 0.98f, 1f, 0.8f);
            p.EndColor = new ColorRgba(0.95f, 0.98f, 1f, 0f);
            p.LocalVelocity = new Vector3(0f, 1.4f, -0.6f);
            p.RandomVelocity = new Vector3(2.6f, 0.7f, 0.6f);
            p.Size = 0.22f;
            p.EndSize = 0.75f;
            p.MinLife = 0.3f;
            p.MaxLife = 0.6f;
            p.Gravity = 5f;
        });
        return root.AddComponent<JetSkiWake>(w => { w.ribbon = ribbon; w.bowSpray = spray; });
    }

    /// <summary>A seed from a name that is the same in every run (string hashes are not).</summary>
    private static int StableSeed(string name)
    {
        int h = 17;
        foreach (char c in name) h = unchecked(h * 31 + c);
        return h & 0x7fffffff;
    }

    protected override void Start() => ski ??= GetComponent<JetSkiController>()!;

    protected override void LateUpdate()
    {
        if (ski == null) return;
        float now = Time.GameTime;
        ribbon.Expire(now);
        var pos = Transform.Position;
        float speed = ski.currentVelocity;
        bool onWater = !ski.inAir && ski.HeightAboveWater() < 0.35f;

        if (_wasInAir && onWater && speed > 4f) bowSpray.EmitBurst(Math.Min(40, (int)(speed * 1.2f)));
        _wasInAir = ski.inAir;

        float share = Math.Clamp((speed - 9f) / 25f, 0f, 1f);
        bowSpray.Emit = onWater && share > 0f;
        bowSpray.MinEmission = bowSpray.MaxEmission = 70f * share;

        if (!onWater || speed < 1.5f)
        {
            if (_hasLast) ribbon.Break();
            _hasLast = false;
            return;
        }
        var flat = new Vector3(pos.X, 0f, pos.Z);
        if (_hasLast && Vector3.Distance(flat, _last) < Spacing) return;
        if (_hasLast) _distance += Vector3.Distance(flat, _last);
        var fwd = Transform.Forward;
        var side = Vector3.Normalize(new Vector3(fwd.Z, 0f, -fwd.X) + new Vector3(1e-6f, 0f, 0f));
        // The trail starts at the stern.
        var stern = flat - new Vector3(fwd.X, 0f, fwd.Z) * 1.2f;
        ribbon.Add(new WakeRibbon.Point
        {
            Position = stern, Side = side, Born = now, Distance = _distance,
            Strength = Math.Clamp(0.35f + speed / 30f, 0f, 1f),
        });
        _last = flat;
        _hasLast = true;
    }
}
