using System.Numerics;

namespace Wakeline.Platform;

/// <summary>
/// The sea's moving surface: a sum of a few travelling sine waves, height = Σ aᵢ·sin(kᵢ·(dᵢ·p) − φᵢ(t))
/// over the horizontal position p = (x, z). The water's vertex shader evaluates the same sum from
/// the terms <see cref="Pack"/> hands it, so what floats on the water and what is drawn agree.
/// Phases are reduced modulo 2π in double precision, so the surface stays exact after hours.
/// Heights are relative to the calm level; waves run at deep-water speed (ω² = g·k).
/// </summary>
public sealed class WaveField
{
    public const int MaxWaves = 4;
    private const double Gravity = 9.81;

    public readonly record struct Wave(Vector2 Direction, float Wavelength, float Amplitude);

    private readonly Wave[] _waves;
    private readonly float[] _k;
    private readonly Vector2[] _dir;
    private readonly double[] _omega;

    public WaveField(params Wave[] waves)
    {
        if (waves.Length > MaxWaves) throw new ArgumentException($"At most {MaxWaves} waves.", nameof(waves));
        _waves = waves;
        _k = new float[waves.Length];
        _dir = new Vector2[waves.Length];
        _omega = new double[waves.Length];
        for (int i = 0; i < waves.Length; i++)
        {
            var w = waves[i];
            _dir[i] = w.Direction.LengthSquared() > 0f ? Vector2.Normalize(w.Direction) : Vector2.UnitX;
            _k[i] = w.Wavelength > 0f ? 2f * MathF.PI / w.Wavelength : 0f;
            _omega[i] = Math.Sqrt(Gravity * _k[i]);
            MaxAmplitude += MathF.Abs(w.Amplitude);
        }
    }

    /// <summary>A calm sea: no waves at all.</summary>
    public static readonly WaveField Calm = new();

    /// <summary>The race sea: a long swell and three shorter crossing waves, 0.1 high at most,
    /// gentle enough that a jet ski at racing speed skims it.</summary>
    public static WaveField Default()
    {
        // The whole pattern turned by the sea's heading.
        const float heading = 0.5f;
        static Vector2 R(float x, float y) { float c = MathF.Cos(heading), s = MathF.Sin(heading); return new(c * x - s * y, s * x + c * y); }
        return new(
        new Wave(R(0.8f, 0.6f), 38f, 0.045f),
        new Wave(R(-0.35f, 0.94f), 24f, 0.03f),
        new Wave(R(0.97f, -0.25f), 16f, 0.02f),
        new Wave(R(-0.7f, -0.7f), 11f, 0.01f));
    }

    public IReadOnlyList<Wave> Waves => _waves;
    public int Count => _waves.Length;
    /// <summary>Highest the surface can rise above (or sink below) the calm level.</summary>
    public float MaxAmplitude { get; }

    /// <summary>The terms for time <paramref name="time"/>: per wave (kᵢ·dᵢ.x, kᵢ·dᵢ.z, aᵢ, φᵢ).
    /// Unused slots are zero (no height).</summary>
    public void Pack(double time, Span<Vector4> terms)
    {
        for (int i = 0; i < terms.Length; i++)
        {
            if (i >= _waves.Length) { terms[i] = Vector4.Zero; continue; }
            double phase = _omega[i] * time % (2.0 * Math.PI);
            terms[i] = new Vector4(_k[i] * _dir[i].X, _k[i] * _dir[i].Y, _waves[i].Amplitude, (float)phase);
        }
    }

    /// <summary>Height of the surface above the calm level at (x, z) at game time <paramref name="time"/>.</summary>
    public float Height(float x, float z, double time)
    {
        Span<Vector4> terms = stackalloc Vector4[MaxWaves];
        Pack(time, terms);
        return Height(x, z, terms);
    }

    /// <summary>The sum for already packed terms: the shader's formula, term for term.</summary>
    public static float Height(float x, float z, ReadOnlySpan<Vector4> terms)
    {
        float h = 0f;
        for (int i = 0; i < terms.Length; i++)
        {
            var t = terms[i];
            h += t.Z * MathF.Sin(t.X * x + t.Y * z - t.W);
        }
        return h;
    }

    /// <summary>Unit normal of the surface at (x, z).</summary>
    public Vector3 Normal(float x, float z, double time)
    {
        Span<Vector4> terms = stackalloc Vector4[MaxWaves];
        Pack(time, terms);
        float dx = 0f, dz = 0f;
        for (int i = 0; i < terms.Length; i++)
        {
            var t = terms[i];
            float c = t.Z * MathF.Cos(t.X * x + t.Y * z - t.W);
            dx += t.X * c;
            dz += t.Y * c;
        }
        return Vector3.Normalize(new Vector3(-dx, 1f, -dz));
    }
}
