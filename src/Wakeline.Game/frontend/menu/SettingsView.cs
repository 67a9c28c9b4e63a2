/*
 * Reads the stored settings and writes them as text into the labels, keeping no copy, so a changed
 * setting shows only after the next Refresh.
 */
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>The value labels of the settings panel, refreshed from the stored settings.</summary>
public sealed class SettingsView
{
    /// <summary>
    /// The engine and the labels must be assigned before the first Refresh, which uses them without
    /// null checks.
    /// </summary>
    public Engine Engine = null!;
    public UIText Music = null!, Effects = null!, FullScreen = null!, CameraShake = null!, Blur = null!, NosMode = null!, Graphics = null!;

    public void Refresh()
    {
        var p = Engine.Prefs;
        Music.Text = DesktopSettings.Volume(p, DesktopSettings.MusicVolume).ToString();
        Effects.Text = DesktopSettings.Volume(p, DesktopSettings.EffectsVolume).ToString();
        FullScreen.Text = OnOff(DesktopSettings.IsOn(p, DesktopSettings.FullScreen));
        CameraShake.Text = OnOff(DesktopSettings.IsOn(p, DesktopSettings.CameraShake));
        Blur.Text = OnOff(DesktopSettings.IsOn(p, DesktopSettings.Blur));
        // This setting picks between two modes, so it names the mode instead of using OnOff.
        NosMode.Text = DesktopSettings.IsOn(p, DesktopSettings.NosToggle) ? "TOGGLE" : "HOLD";
        Graphics.Text = DesktopSettings.LowGraphics(p) ? "GRAPHICS: LOW" : "GRAPHICS: HIGH";
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";
}
