using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Wakeline.MediationServer.Storage;

namespace Wakeline.MediationServer.Apps;

/// <summary>
/// The configurations served, by package id: the apps file, overlaid per app by the latest
/// configuration push, which is kept in the database and so survives a restart and reaches every
/// server instance on the same database. A push made through another instance is seen here
/// within <see cref="RecheckInterval"/>.
/// </summary>
internal sealed class AppCatalog : IDisposable
{
    public static readonly TimeSpan RecheckInterval = TimeSpan.FromSeconds(1);

    private static readonly JsonSerializerOptions FileOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly Dictionary<string, AppConfig> _fileApps = new(StringComparer.Ordinal);
    // Only apps of the file or with a stored push are cached, so the cache is bounded by the
    // file and the push limit, whatever packages requests name.
    private readonly ConcurrentDictionary<string, Pushed> _pushed = new(StringComparer.Ordinal);
    private readonly SemaphoreSlim _pushGate = new(1, 1);
    private ServerStore? _store;

    private AppCatalog(AppsFile file)
    {
        PluginPatch = file.PluginPatch;
        foreach (AppConfig app in file.Apps)
            _fileApps[app.Package] = app;
    }

    public PluginPatchConfig PluginPatch { get; }

    /// <summary>Releases the push gate; the server calls it once it takes no more requests.</summary>
    public void Dispose() => _pushGate.Dispose();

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

    /// <summary>Reads the stored pushes; from here on the catalog follows the database.</summary>
    public async Task AttachAsync(ServerStore store)
    {
        _store = store;
        foreach (PushedApp app in await store.GetPushedAppsAsync())
            Remember(app);
    }

    public int PushedCount => _pushed.Count(p => p.Value.App is not null);

    public async Task<AppConfig?> FindAsync(string? package)
    {
        if (package is null)
            return null;
        long now = Stopwatch.GetTimestamp();
        if (_pushed.TryGetValue(package, out Pushed? cached))
        {
            if (_store is null || Stopwatch.GetElapsedTime(cached.CheckedAt, now) < RecheckInterval)
                return cached.App ?? FileApp(package);
            long revision = await _store.GetPushRevisionAsync(package);
            if (revision == cached.Revision)
            {
                _pushed[package] = cached with { CheckedAt = now };
                return cached.App ?? FileApp(package);
            }
        }
        else if (_store is null || (_fileApps.ContainsKey(package) is false && !PackageLooksPushable(package)))
        {
            return FileApp(package);
        }

        PushedApp? stored = _store is null ? null : await _store.GetPushedAppAsync(package);
        if (stored is not null)
            return Remember(stored) ?? FileApp(package);
        if (_fileApps.ContainsKey(package))
            _pushed[package] = new Pushed(0, null, now);
        return FileApp(package);
    }

    /// <summary>
    /// Builds, checks and stores a pushed configuration. <paramref name="update"/> gets the
    /// current configuration (null for an app new to the server) and returns the new one, or
    /// null with the problems when it is refused. An app new to the server gets the next free
    /// numeric app id.
    /// </summary>
    public async Task<PushResult> PushAsync(string package, Func<AppConfig?, AppConfig> update, RequestDigest? digest, int maxPushedApps)
    {
        await _pushGate.WaitAsync();
        try
        {
            AppConfig? existing = await FindAsync(package);
            AppConfig updated = update(existing);
            if (existing is null && string.IsNullOrEmpty(updated.AppId))
                updated = updated with { AppId = NextAppId() };

            IReadOnlyList<string> problems = AppConfigValidator.Problems(updated);
            if (problems.Count > 0)
                return new PushResult(null, null, problems);

            if (_store is null)
                throw new InvalidOperationException("The catalog is not attached to a store.");
            (PushOutcome outcome, long revision) = await _store.SavePushAsync(package, JsonSerializer.Serialize(updated), digest, maxPushedApps);
            if (outcome == PushOutcome.Stored)
                _pushed[package] = new Pushed(revision, updated, Stopwatch.GetTimestamp());
            return new PushResult(outcome, outcome == PushOutcome.Stored ? updated : null, []);
        }
        finally
        {
            _pushGate.Release();
        }
    }

    private AppConfig? FileApp(string package) => _fileApps.TryGetValue(package, out AppConfig? app) ? app : null;

    // Any valid package id may have been pushed through another instance.
    private static bool PackageLooksPushable(string package) => CrossPromo.PackageId.IsValid(package);

    private AppConfig? Remember(PushedApp stored)
    {
        AppConfig? app;
        try
        {
            app = JsonSerializer.Deserialize<AppConfig>(stored.ConfigJson);
        }
        catch (JsonException)
        {
            app = null;
        }
        if (app is not null)
            _pushed[stored.Package] = new Pushed(stored.Revision, app, Stopwatch.GetTimestamp());
        return app;
    }

    private string NextAppId()
    {
        int max = _fileApps.Values.Concat(_pushed.Values.Select(p => p.App).OfType<AppConfig>())
            .Select(a => int.TryParse(a.AppId, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0)
            .DefaultIfEmpty(0)
            .Max();
        return (max + 1).ToString(CultureInfo.InvariantCulture);
    }

    private sealed record Pushed(long Revision, AppConfig? App, long CheckedAt);
}

/// <summary>A push's result: the outcome and stored configuration, or the problems that refused it.</summary>
internal sealed record PushResult(PushOutcome? Outcome, AppConfig? Stored, IReadOnlyList<string> Problems);
