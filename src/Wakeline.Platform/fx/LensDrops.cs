namespace Wakeline.Platform;

/// <summary>
/// Water drops on a camera's lens. A splash or a landing throws a few drops on; each clings for a
/// moment, then runs down the lens and fades, gone within <see cref="MaxLife"/> seconds of game time.
/// Positions are fractions of the camera's view (0..1, origin top left) and radii fractions of its
/// width. Off while <see cref="Enabled"/> is false or the device runs at low quality.
/// </summary>
public sealed class LensDrops : Behaviour
{
    public const int MaxDrops = 48;
    public const float MaxLife = 2f;

    private readonly Drop[] _drops = new Drop[MaxDrops];
    private int _count;

    public bool Enabled { get; set; } = true;
    public bool Active => Enabled && !Engine.Device.LowQuality;
    public int Count => _count;
    public ReadOnlySpan<Drop> Drops => _drops.AsSpan(0, _count);
    /// <summary>Splashes and landings that reached the lens, observable by tests.</summary>
    public int Splashes { get; private set; }

    protected internal override void Awake() => Engine.StateSections["lens"] = () => new { enabled = Active, drops = _count, splashes = Splashes };

    protected internal override void OnDestroy()
    {
        if (Engine.StateSections.TryGetValue("lens", out _)) Engine.StateSections.Remove("lens");
    }

    /// <summary>Water thrown at the lens; <paramref name="strength"/> 0..1 sets how many drops and how big.</summary>
    public void Splash(float strength)
    {
        if (!Active) return;
        strength = Math.Clamp(strength, 0f, 1f);
        Splashes++;
        var r = Engine.Random;
        int n = 4 + (int)(strength * 12f);
        for (int i = 0; i < n; i++)
        {
            if (_count == MaxDrops) { _drops[0] = _drops[--_count]; }
            _drops[_count++] = new Drop
            {
                X = r.Range(0.04f, 0.96f),
                // Water comes up from below: most drops land low on the lens.
                Y = 1f - MathF.Sqrt(r.Range(0.02f, 1f)) * 0.9f,
                Radius = r.Range(0.007f, 0.012f + 0.016f * strength),
                Life = r.Range(1.1f, MaxLife),
                Cling = r.Range(0.15f, 0.5f),
            };
        }
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || _count == 0) return;
        if (!Active) { _count = 0; return; }
        for (int i = 0; i < _count;)
        {
            ref var d = ref _drops[i];
            d.Age += dt;
            if (d.Age >= d.Cling)
            {
                // Bigger drops run faster, as on glass.
                d.Speed += (0.5f + d.Radius * 30f) * dt;
                d.Y += d.Speed * dt;
            }
            if (d.Age >= d.Life || d.Y - d.Radius > 1f) { _drops[i] = _drops[--_count]; continue; }
            i++;
        }
    }

    public struct Drop
    {
        public float X, Y, Radius, Age, Life, Cling, Speed;

        /// <summary>Opacity: full while it clings, fading to nothing over the rest of its life.</summary>
        public readonly float Alpha => Age <= Cling ? 1f : Math.Clamp(1f - (Age - Cling) / Math.Max(0.01f, Life - Cling), 0f, 1f);
    }
}
