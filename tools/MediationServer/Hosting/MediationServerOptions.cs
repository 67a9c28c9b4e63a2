using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Wakeline.MediationServer.Hosting;

/// <summary>
/// Settings of one server instance. <see cref="Load"/> reads them from a settings file (by
/// default the shipped mediationserver.json) with environment overrides; tests usually start
/// from <see cref="LoadDefaults"/> and set <see cref="Port"/> to 0.
/// </summary>
public sealed class MediationServerOptions
{
    public const string SigningKeyVariable = "VONARIADS_SIGNING_KEY";
    public const string KeyIdVariable = "VONARIADS_KEY_ID";
    public const string SettingsFileName = "mediationserver.json";

    private static readonly JsonSerializerOptions SettingsJson = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>TCP port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; set; } = 5080;

    /// <summary>The key shared with the game's transport; its UTF-8 bytes key the HMAC. Never logged.</summary>
    public string SigningKey { get; set; } = "";

    /// <summary>The name under which the client names the key in its "SIGNATURE" header.</summary>
    public string KeyId { get; set; } = "";

    /// <summary>
    /// The operator's key for the configuration push and the update check; empty closes those
    /// endpoints. Never the game's key: that one ships inside every copy of the game. Never logged.
    /// </summary>
    public string OperatorKey { get; set; } = "";

    /// <summary>The key id that names <see cref="OperatorKey"/> in "SIGNATURE".</summary>
    public string OperatorKeyId { get; set; } = "";

    /// <summary>How many apps may have a pushed configuration stored; a push for one more is refused.</summary>
    public int MaxPushedApps { get; set; } = 100;

    /// <summary>The apps file: mediation configurations by package id.</summary>
    public string AppsFile { get; set; } = Path.Combine(DefaultFolder, "data", "apps.json");

    /// <summary>SQLite file of devices, sessions and statistics; null keeps everything in memory for the server's lifetime.</summary>
    public string? DatabaseFile { get; set; }

    /// <summary>Folder served under /crosspromo/: settings text files and PNG icons.</summary>
    public string ContentFolder { get; set; } = Path.Combine(DefaultFolder, "content");

    /// <summary>When set, every accepted request is appended to this file as one JSON line.</summary>
    public string? RequestLogFile { get; set; }

    public int MaxRequestBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>Bound on the inflated payload, against small gzip members that inflate without end.</summary>
    public int MaxDecompressedBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>How far a request's DATE may lie from the server's clock.</summary>
    public TimeSpan MaxClockSkew { get; set; } = TimeSpan.FromMinutes(15);

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Where the server logs; null logs to the console.</summary>
    public ILoggerProvider? LoggerProvider { get; set; }

    /// <summary>The folder of the shipped settings, apps file and content, next to the server's assembly.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "mediation-server");

    /// <summary>The shipped development settings with the environment's overrides.</summary>
    public static MediationServerOptions LoadDefaults() => Load(null);

    /// <summary>
    /// Reads a settings file (the shipped one when <paramref name="settingsFile"/> is null).
    /// Relative paths in it are taken from the file's folder. VONARIADS_SIGNING_KEY and
    /// VONARIADS_KEY_ID override the key settings.
    /// </summary>
    public static MediationServerOptions Load(string? settingsFile)
    {
        string path = Path.GetFullPath(settingsFile ?? Path.Combine(DefaultFolder, SettingsFileName));
        SettingsFile file;
        try
        {
            file = JsonSerializer.Deserialize<SettingsFile>(File.ReadAllText(path), SettingsJson) ?? new SettingsFile();
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Settings file {path} is not valid: {e.Message}", e);
        }

        string folder = Path.GetDirectoryName(path)!;
        string? Resolve(string? p) => string.IsNullOrEmpty(p) ? null : Path.GetFullPath(p, folder);

        var options = new MediationServerOptions();
        if (file.Port is { } port) options.Port = port;
        if (file.SigningKey is { } key) options.SigningKey = key;
        if (file.KeyId is { } keyId) options.KeyId = keyId;
        if (file.OperatorKey is { } operatorKey) options.OperatorKey = operatorKey;
        if (file.OperatorKeyId is { } operatorKeyId) options.OperatorKeyId = operatorKeyId;
        if (file.MaxPushedApps is { } maxPushed) options.MaxPushedApps = maxPushed;
        if (Resolve(file.AppsFile) is { } apps) options.AppsFile = apps;
        options.DatabaseFile = Resolve(file.DatabaseFile);
        if (Resolve(file.ContentFolder) is { } content) options.ContentFolder = content;
        options.RequestLogFile = Resolve(file.RequestLogFile);
        if (file.MaxRequestBodyBytes is { } body) options.MaxRequestBodyBytes = body;
        if (file.MaxDecompressedBytes is { } inflated) options.MaxDecompressedBytes = inflated;
        if (file.MaxClockSkewMinutes is { } skew) options.MaxClockSkew = TimeSpan.FromMinutes(skew);

        if (Environment.GetEnvironmentVariable(SigningKeyVariable) is { Length: > 0 } envKey) options.SigningKey = envKey;
        if (Environment.GetEnvironmentVariable(KeyIdVariable) is { Length: > 0 } envKeyId) options.KeyId = envKeyId;
        return options;
    }

    internal void Validate()
    {
        if (string.IsNullOrEmpty(SigningKey))
            throw new InvalidOperationException($"No signing key: set \"signingKey\" in the settings file or {SigningKeyVariable}.");
        if (string.IsNullOrEmpty(KeyId))
            throw new InvalidOperationException($"No key id: set \"keyId\" in the settings file or {KeyIdVariable}.");
        if (OperatorKey.Length > 0 && OperatorKeyId.Length == 0)
            throw new InvalidOperationException("An operator key needs its key id: set \"operatorKeyId\".");
        if (OperatorKey.Length > 0 && (OperatorKeyId == KeyId || OperatorKey == SigningKey))
            throw new InvalidOperationException("The operator key and its key id must differ from the game's.");
        if (MaxPushedApps < 0)
            throw new InvalidOperationException("maxPushedApps must not be negative.");
        if (Port is < 0 or > 65535)
            throw new InvalidOperationException($"Port {Port} is out of range.");
        if (MaxRequestBodyBytes <= 0 || MaxDecompressedBytes <= 0 || MaxClockSkew <= TimeSpan.Zero)
            throw new InvalidOperationException("Size limits and clock skew must be positive.");
    }

    private sealed record SettingsFile
    {
        public int? Port { get; init; }
        public string? SigningKey { get; init; }
        public string? KeyId { get; init; }
        public string? OperatorKey { get; init; }
        public string? OperatorKeyId { get; init; }
        public int? MaxPushedApps { get; init; }
        public string? AppsFile { get; init; }
        public string? DatabaseFile { get; init; }
        public string? ContentFolder { get; init; }
        public string? RequestLogFile { get; init; }
        public int? MaxRequestBodyBytes { get; init; }
        public int? MaxDecompressedBytes { get; init; }
        public double? MaxClockSkewMinutes { get; init; }
    }
}
