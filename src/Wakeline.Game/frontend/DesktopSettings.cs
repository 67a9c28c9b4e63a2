using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// The desktop's own settings of the settings panel, kept apart from the game's progress keys.
/// Volumes are 0..100; switches are 1 (on) or 0 (off). Out-of-range stored values are clamped.
/// </summary>
public static class DesktopSettings
{
    public const string MusicVolume = "desktop.musicVolume";
    public const string EffectsVolume = "desktop.effectsVolume";
    public const string FullScreen = "desktop.fullScreen";
    public const string CameraShake = "desktop.cameraShake";
    public const string Blur = "desktop.blur";
    public const string NosToggle = "desktop.nosToggle";

    public const int DefaultMusic = 60, DefaultEffects = 100, VolumeStep = 10;
    public const int WindowWidth = 1024, WindowHeight = 576;

    public static int Volume(SettingsStore prefs, string key) =>
        Math.Clamp(prefs.GetInt(key, key == MusicVolume ? DefaultMusic : DefaultEffects), 0, 100);

    /// <summary>Shake and blur are on, full screen and the NOS toggle off, until the player says otherwise.</summary>
    public static bool IsOn(SettingsStore prefs, string key) =>
        prefs.GetInt(key, key is CameraShake or Blur ? 1 : 0) != 0;

    public static void SetVolume(Engine e, string key, int value)
    {
        e.Prefs.SetInt(key, Math.Clamp(value, 0, 100));
        ApplyAudio(e);
    }

    public static void Set(Engine e, string key, bool on) => e.Prefs.SetInt(key, on ? 1 : 0);

    public static void ApplyAudio(Engine e)
    {
        e.Audio.MusicVolume = Volume(e.Prefs, MusicVolume) / 100f;
        e.Audio.EffectsVolume = Volume(e.Prefs, EffectsVolume) / 100f;
    }

    /// <summary>The window size and the player's display mode; asking for the mode in force changes nothing.</summary>
    public static void ApplyDisplay(Engine e) => e.Device.SetResolution(WindowWidth, WindowHeight, IsOn(e.Prefs, FullScreen));
}
