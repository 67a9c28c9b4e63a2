namespace Wakeline.Desktop;

/// <summary>Where the program finds its assets and keeps its data.</summary>
public static class DataPaths
{
    /// <summary>The per-user data folder: $XDG_DATA_HOME/Wakeline, else ~/.local/share/Wakeline
    /// (the application-data folder on Windows and macOS).</summary>
    public static string DefaultDataDir()
    {
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Wakeline");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", "Wakeline");
        }
        var appData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(string.IsNullOrEmpty(appData) ? Path.GetTempPath() : appData, "Wakeline");
    }

    /// <summary>The assets folder: next to the program (copied there by the build), else the
    /// nearest "assets" folder above it or above the working directory (a run from the source tree).</summary>
    public static string FindAssetsDir()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(beside)) return beside;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Wakeline.sln"))) return candidate;
            }
        }
        return beside;
    }

    /// <summary>Peak resident memory of this process in bytes (Linux), or the current working set elsewhere.</summary>
    public static long PeakResidentBytes()
    {
        try
        {
            if (File.Exists("/proc/self/status"))
                foreach (var line in File.ReadLines("/proc/self/status"))
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    {
                        var kb = line[6..].Trim().Split(' ')[0];
                        if (long.TryParse(kb, out var v)) return v * 1024;
                    }
        }
        catch (IOException) { }
        return Environment.WorkingSet;
    }
}
