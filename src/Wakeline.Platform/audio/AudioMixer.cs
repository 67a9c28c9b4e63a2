namespace Wakeline.Platform;

/// <summary>Master volumes that the settings panel sets and the desktop host applies.</summary>
public sealed class AudioMixer
{
    public float MusicVolume { get; set; } = 0.6f;
    public float EffectsVolume { get; set; } = 1f;
}
