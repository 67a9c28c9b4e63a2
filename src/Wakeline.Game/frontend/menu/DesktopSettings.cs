using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// The desktop's own settings of the settings panel and the window, kept apart from the game's
/// progress keys. Volumes are 0..100; switches are 1 (on) or 0 (off). Out-of-range stored values
/// are clamped. The graphics choice keeps the game's own "Graphics" key (1 high, 0 low).
/// </summary>
public static class DesktopSettings
{
    public const string MusicVolume = "desktop.musicVolume";
    public const string EffectsVolume = "desktop.effectsVolume";
    public const string FullScreen = "desktop.fullScreen";
    public const string CameraShake = "desktop.cameraShake";
    public const string Blur = "desktop.blur";
    public const string NosToggle = "desktop.nosToggle";
    /// <summary>The windowed size and position, kept while the program runs and restored at the next start.</summary>
    public const string WindowWidthKey = "desktop.windowWidth", WindowHeightKey = "desktop.windowHeight",
        WindowXKey = "desktop.windowX", WindowYKey = "desktop.windowY";

    public const int DefaultMusic = 60, DefaultEffects = 100, VolumeStep = 10;
    public const int WindowWidth = 1024, WindowHeight = 576;
    public const int MinWindowWidth = 320, MinWindowHeight = 180, MaxWindowSide = 16384;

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

    /// <summary>The player's display mode. The window's size is the player's own and is left alone.</summary>
    public static void ApplyDisplay(Engine e) => e.Device.SetFullScreen(IsOn(e.Prefs, FullScreen));

    /// <summary>F11 and the settings panel's switch: one stored state, applied at once and shown on the panel.</summary>
    public static void ToggleFullScreen(Engine e)
    {
        bool on = !IsOn(e.Prefs, FullScreen);
        Set(e, FullScreen, on);
        ApplyDisplay(e);
        e.Log.Info(on ? "Full screen." : "Windowed.");
        e.FindObjectOfType<MainMenuController>()?.settingsView?.Refresh();
    }

    /// <summary>True for a stored "Graphics" of 0; any other value reads as high, its default.</summary>
    public static bool LowGraphics(SettingsStore prefs) => prefs.GetInt(ProgressKeys.Graphics, 1) == 0;

    public static void ApplyGraphics(Engine e) => e.Device.QualityLevel = LowGraphics(e.Prefs) ? 0 : 1;

    /// <summary>The stored windowed size, or null when none was stored or it is out of range (logged).</summary>
    public static (int width, int height)? StoredWindowSize(Engine e)
    {
        int w = e.Prefs.GetInt(WindowWidthKey, 0), h = e.Prefs.GetInt(WindowHeightKey, 0);
        if (w == 0 && h == 0) return null;
        if (w < MinWindowWidth || h < MinWindowHeight || w > MaxWindowSide || h > MaxWindowSide)
        {
            e.Log.Warning($"Stored window size {w}x{h} is out of range; the window opens at {WindowWidth}x{WindowHeight}.");
            return null;
        }
        return (w, h);
    }

    /// <summary>Stores the windowed size when it changed; sizes out of range are not stored.</summary>
    public static void StoreWindowSize(Engine e, int width, int height)
    {
        if (width < MinWindowWidth || height < MinWindowHeight || width > MaxWindowSide || height > MaxWindowSide) return;
        if (e.Prefs.GetInt(WindowWidthKey, 0) != width) e.Prefs.SetInt(WindowWidthKey, width);
        if (e.Prefs.GetInt(WindowHeightKey, 0) != height) e.Prefs.SetInt(WindowHeightKey, height);
    }

    public static (int x, int y)? StoredWindowPosition(Engine e) =>
        e.Prefs.HasKey(WindowXKey) && e.Prefs.HasKey(WindowYKey) ? (e.Prefs.GetInt(WindowXKey), e.Prefs.GetInt(WindowYKey)) : null;

    public static void StoreWindowPosition(Engine e, int x, int y)
    {
        if (!e.Prefs.HasKey(WindowXKey) || e.Prefs.GetInt(WindowXKey) != x) e.Prefs.SetInt(WindowXKey, x);
        if (!e.Prefs.HasKey(WindowYKey) || e.Prefs.GetInt(WindowYKey) != y) e.Prefs.SetInt(WindowYKey, y);
    }
}
