namespace Wakeline.Platform;

/// <summary>Master volumes that the settings panel sets and the desktop host applies, and the
/// ducking of music while something (a full-window ad) asks for it.</summary>
public sealed class AudioMixer
{
    /// <summary>Music plays at this share of its volume while ducked.</summary>
    public const float DuckFactor = 0.2f;

    public float MusicVolume { get; set; } = 0.6f;
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Asked every frame: while it answers true, music is ducked.</summary>
    public Func<bool>? DuckMusicWhile { get; set; }

    public bool MusicDucked => DuckMusicWhile?.Invoke() == true;

    /// <summary>What the player hears of a source: its own volume under the music or effects
    /// volume, and for music the ducking.</summary>
    public float EffectiveVolume(AudioSource src)
    {
        float v = src.Volume * (src.IsMusic ? MusicVolume : EffectsVolume);
        if (src.IsMusic && MusicDucked) v *= DuckFactor;
        return Math.Clamp(v, 0f, 1f);
    }
}
