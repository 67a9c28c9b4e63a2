using Wakeline.Platform;

namespace Wakeline.Game;

public sealed partial class MainMenuController
{
    public void Settings()
    {
        Click();
        SettingsPanel.Toggle();
    }

    /// <summary>The graphics button: switches between high (1) and low (0) quality both ways and
    /// applies the choice at once.</summary>
    public void LowQ()
    {
        Click();
        graphicsQuality = DesktopSettings.LowGraphics(Prefs) ? 1 : 0;
        Prefs.SetInt(ProgressKeys.Graphics, graphicsQuality);
        DesktopSettings.ApplyGraphics(Engine);
        highQ.Interactable = true;
        settingsView?.Refresh();
    }

    /// <summary>Ends the application (the settings panel's quit button); stores nothing.</summary>
    public void HighQ() => Engine.Device.Quit();

    public void More()
    {
        Click();
        Engine.Device.OpenUrl(GameLinks.More(Engine));
    }

    public void Rate()
    {
        Click();
        Engine.Device.OpenUrl(GameLinks.Rate(Engine));
    }

    public void PrivacyPolicy()
    {
        Click();
        Engine.Device.OpenUrl(GameLinks.Privacy(Engine));
    }

    /// <summary>Opens the consent dialog again over the settings; the new answer takes the dialog's own path.</summary>
    public void PrivacyChoices()
    {
        Click();
        Engine.FindObjectOfType<ConsentScript>()?.ShowConsentDialog();
    }

    public void ChangeVolume(string key, int delta)
    {
        Click();
        DesktopSettings.SetVolume(Engine, key, DesktopSettings.Volume(Prefs, key) + delta);
        settingsView?.Refresh();
    }

    public void ToggleFullScreen()
    {
        Click();
        DesktopSettings.ToggleFullScreen(Engine);
    }

    /// <summary>Flips a switch the race reads when it starts (camera shake, blur, NOS mode).</summary>
    public void ToggleSetting(string key)
    {
        Click();
        DesktopSettings.Set(Engine, key, !DesktopSettings.IsOn(Prefs, key));
        settingsView?.Refresh();
    }
}
