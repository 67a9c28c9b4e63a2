using System.Diagnostics;

namespace Wakeline.Platform;

/// <summary>What the game asks of the device: identity, connectivity, opening links, quitting and
/// the screen. On the desktop runtime permissions are always granted.</summary>
public sealed class DeviceServices
{
    private readonly Engine _engine;

    internal DeviceServices(Engine engine) => _engine = engine;

    public string PackageId => _engine.Options.PackageId;
    public string StorePlatform { get; set; } = "Android";
    /// <summary>Whether the internet is reachable; the desktop assumes it is unless told otherwise.</summary>
    public bool InternetReachable { get; set; } = true;
    public int ScreenWidth { get; private set; } = 1024;
    public int ScreenHeight { get; private set; } = 576;
    public bool FullScreen { get; private set; }
    public int TargetFrameRate { get; set; } = 120;
    /// <summary>Whether the window has the input focus; headless runs are focused unless a script says otherwise.</summary>
    public bool Focused { get; private set; } = true;
    /// <summary>Graphics quality: 1 high, 0 low (fewer particles, no lens drops, shorter view, simpler effects).</summary>
    public int QualityLevel { get; set; } = 1;
    public bool LowQuality => QualityLevel <= 0;

    /// <summary>Raised when the game asks for another resolution or display mode; the desktop host applies it.</summary>
    public event Action<int, int, bool>? ResolutionRequested;
    /// <summary>Raised when the game switches between full screen and a window; the window keeps its size.</summary>
    public event Action<bool>? FullScreenRequested;

    /// <summary>Addresses opened so far (for tests and the state snapshot).</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>When false (tests, headless runs) URLs are recorded but not handed to the system.</summary>
    public bool LaunchSystemOpener { get; set; }

    /// <summary>The device's own stable identifier (the fallback when no advertising id is to be had):
    /// a hash of machine and user name, so it never carries either in the clear. Settable for tests.</summary>
    public string DeviceUniqueIdentifier
    {
        get => _deviceUniqueIdentifier ??= HashedMachineId();
        set => _deviceUniqueIdentifier = value;
    }

    private string? _deviceUniqueIdentifier;

    private static string HashedMachineId()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(Environment.MachineName + "/" + Environment.UserName);
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes))[..32];
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        ScreenWidth = width; ScreenHeight = height; FullScreen = fullScreen;
        ResolutionRequested?.Invoke(width, height, fullScreen);
    }

    /// <summary>Full screen or windowed; asking for the mode in force changes nothing.</summary>
    public void SetFullScreen(bool fullScreen)
    {
        if (fullScreen == FullScreen) return;
        FullScreen = fullScreen;
        FullScreenRequested?.Invoke(fullScreen);
    }

    /// <summary>The window's size in pixels as the host sees it this frame.</summary>
    public void ReportWindowSize(int width, int height)
    {
        ScreenWidth = width; ScreenHeight = height;
    }

    /// <summary>A loss or return of the window's focus: reported to the game as the application pausing or resuming.</summary>
    public void ReportFocus(bool focused)
    {
        if (focused == Focused) return;
        Focused = focused;
        _engine.Log.Info(focused ? "Window focused." : "Window lost focus.");
        _engine.SetApplicationPaused(!focused, "focus");
    }

    public bool HasPermission(string permission) => true;
    public void RequestPermission(string permission) { }

    /// <summary>Opens an http, https or mailto address with the system's opener, passed as an argument
    /// and never through a shell. Anything else is refused with a log line.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeMailto))
        {
            _engine.Log.Warning($"Refused to open '{url}': only http, https and mailto addresses are opened.");
            return false;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        _engine.Log.Info($"Opening {uri.AbsoluteUri}");
        if (!LaunchSystemOpener) return true;
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo("explorer.exe")
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open");
            psi.UseShellExecute = false;
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var _ = Process.Start(psi);
            return true;
        }
        catch (Exception e)
        {
            _engine.Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    public void Quit() => _engine.Quit();
}
