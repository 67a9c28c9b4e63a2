namespace Wakeline.Game;

/// <summary>Finds the assets folder: beside the program (copied at build) or in a parent folder
/// (running from a source checkout).</summary>
public static class AssetPaths
{
    public static string Find(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (var d = dir; d != null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, "jetskis.json"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
