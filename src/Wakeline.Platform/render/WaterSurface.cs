namespace Wakeline.Platform;

/// <summary>
/// The sea: a moving surface around the object's height that the host draws as a grid following
/// the camera, out to <see cref="Radius"/>. Floating bodies ask it for the height under them, so
/// they ride the waves that are drawn. Game time: the sea stops while the game is paused.
/// </summary>
public sealed class WaterSurface : Component
{
    public WaveField Waves { get; set; } = WaveField.Default();
    /// <summary>Colour looking straight down into the water.</summary>
    public ColorRgba DeepColor { get; set; } = new(0.02f, 0.24f, 0.40f);
    /// <summary>Colour of the water seen edge-on, before the sky's reflection is added.</summary>
    public ColorRgba ShallowColor { get; set; } = new(0.06f, 0.46f, 0.62f);
    /// <summary>How far from the camera the sea is drawn.</summary>
    public float Radius { get; set; } = 900f;

    /// <summary>World height of the calm surface.</summary>
    public float Level => Transform.Position.Y;

    /// <summary>World height of the surface at (x, z) now.</summary>
    public float HeightAt(float x, float z) => Level + Waves.Height(x, z, Time.GameTimeD);

    /// <summary>The sea of the active scene, or null where there is none.</summary>
    public static WaterSurface? Find(Engine e) => e.FindObjectOfType<WaterSurface>();
}
