using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;

namespace Wakeline.MediationServer.Apps;

/// <summary>
/// The configurations served, by package id: loaded from the apps file at start, replaced per
/// app by a configuration push. Pushed configurations live in memory only; a restart returns
/// to the file.
/// </summary>
internal sealed class AppCatalog
{
    private static readonly JsonSerializerOptions FileOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly ConcurrentDictionary<string, AppConfig> _apps = new(StringComparer.Ordinal);
    private readonly object _pushLock = new();

    private AppCatalog(AppsFile file)
    {
        PluginPatch = file.PluginPatch;
        foreach (AppConfig app in file.Apps)
            _apps[app.Package] = app;
    }

    public PluginPatchConfig PluginPatch { get; }

    /// <summary>Reads and checks the apps file; a bad file stops the server with a message naming the fault.</summary>
    public static AppCatalog Load(string path)
    {
        AppsFile? file;
        try
        {
            file = JsonSerializer.Deserialize<AppsFile>(File.ReadAllText(path), FileOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Apps file {path} is not valid: {e.Message}", e);
        }
        if (file is null)
            throw new InvalidDataException($"Apps file {path} is empty.");

        var problems = file.Apps.SelectMany(AppConfigValidator.Problems).ToList();
        if (file.Apps.GroupBy(a => a.Package).FirstOrDefault(g => g.Count() > 1) is { } twice)
            problems.Add($"package \"{twice.Key}\" appears more than once");
        if (problems.Count > 0)
            throw new InvalidDataException($"Apps file {path}: " + string.Join("; ", problems));

        return new AppCatalog(file);
    }

    public AppConfig? Find(string? package) =>
        package is not null && _apps.TryGetValue(package, out AppConfig? app) ? app : null;

    /// <summary>Stores a pushed configuration; an app new to the server gets the next free numeric app id.</summary>
    public AppConfig Push(string package, Func<AppConfig?, AppConfig> update)
    {
        lock (_pushLock)
        {
            AppConfig? existing = Find(package);
            AppConfig updated = update(existing);
            if (existing is null && string.IsNullOrEmpty(updated.AppId))
                updated = updated with { AppId = NextAppId() };
            _apps[package] = updated;
            return updated;
        }
    }

    private string NextAppId()
    {
        int max = _apps.Values
            .Select(a => int.TryParse(a.AppId, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0)
            .DefaultIfEmpty(0)
            .Max();
        return (max + 1).ToString(CultureInfo.InvariantCulture);
    }
}
