using System.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Wakeline.MediationServer.Hosting;

/// <summary>
/// Settings of one server instance. <see cref="Load"/> reads them through the configuration
/// stack: the settings file (by default the shipped appsettings.json), then the environment
/// (MediationServer__Name, and VONARIADS_SIGNING_KEY / VONARIADS_KEY_ID for the game key),
/// then the command line. Tests usually start from <see cref="LoadDefaults"/> and set
/// <see cref="Port"/> to 0.
/// </summary>
public sealed class MediationServerOptions
{
    public const string SigningKeyVariable = "VONARIADS_SIGNING_KEY";
    public const string KeyIdVariable = "VONARIADS_KEY_ID";
    public const string SettingsFileName = "appsettings.json";
    public const string Section = "MediationServer";

    /// <summary>The address to listen on; loopback unless the operator says otherwise.</summary>
    public IPAddress BindAddress { get; set; } = IPAddress.Loopback;

    /// <summary>TCP port; 0 picks a free one.</summary>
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

    /// <summary>
    /// Whether each SQLite commit waits for the disk: acknowledged uploads then survive a power
    /// loss too, at a disk flush per commit (the writer commits many requests at once). Off, they
    /// survive the server being killed at any moment.
    /// </summary>
    public bool SqliteFlushEachCommit { get; set; }

    /// <summary>When set, the store is this PostgreSQL database instead of SQLite; several instances may share it. Never logged.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Folder served under /crosspromo/: settings text files and PNG icons.</summary>
    public string ContentFolder { get; set; } = Path.Combine(DefaultFolder, "content");

    /// <summary>When set, every accepted request is appended to this file as one JSON line.</summary>
    public string? RequestLogFile { get; set; }

    public int MaxRequestBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>Bound on the inflated payload, against small gzip members that inflate without end.</summary>
    public int MaxDecompressedBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>How far a request's DATE may lie from the server's clock.</summary>
    public TimeSpan MaxClockSkew { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Console log entries as single lines ("simple") or JSON objects ("json").</summary>
    public string LogFormat { get; set; } = "simple";

    /// <summary>Where metrics go: "none", "console" or "otlp".</summary>
    public string Metrics { get; set; } = "none";

    /// <summary>The OTLP collector; empty leaves it to the OTEL_EXPORTER_OTLP_* environment variables.</summary>
    public string? OtlpEndpoint { get; set; }

    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Where the server logs; null logs to the console.</summary>
    public ILoggerProvider? LoggerProvider { get; set; }

    /// <summary>The folder of the shipped settings, apps file and content, next to the server's assembly.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "mediation-server");

    /// <summary>The shipped development settings with the environment's overrides.</summary>
    public static MediationServerOptions LoadDefaults() => Load(null);

    /// <summary>
    /// Reads the settings file (the shipped one when <paramref name="settingsFile"/> is null),
    /// the environment and <paramref name="commandLine"/> (--MediationServer:Name value, or the
    /// short switches of <paramref name="switchMappings"/>). Relative paths are taken from the
    /// settings file's folder. A setting the server does not know, or a value that does not fit
    /// its setting, fails with a message naming it.
    /// </summary>
    public static MediationServerOptions Load(string? settingsFile, IEnumerable<string>? commandLine = null,
        IDictionary<string, string>? switchMappings = null)
    {
        string path = Path.GetFullPath(settingsFile ?? Path.Combine(DefaultFolder, SettingsFileName));
        if (!File.Exists(path))
            throw new FileNotFoundException($"Settings file {path} does not exist.", path);

        IConfigurationRoot fileOnly;
        try
        {
            fileOnly = new ConfigurationBuilder().AddJsonFile(path, optional: false).Build();
        }
        catch (Exception e) when (e is InvalidDataException or FormatException)
        {
            throw new InvalidDataException($"Settings file {path} is not valid: {e.Message}", e);
        }
        if (fileOnly.GetChildren().FirstOrDefault(c => c.Key != Section && c.Key != "Logging") is { } stray)
            throw new InvalidDataException($"Settings file {path}: \"{stray.Key}\" is not a setting; settings belong under \"{Section}\".");

        var environmentKeys = new Dictionary<string, string?>();
        if (Environment.GetEnvironmentVariable(SigningKeyVariable) is { Length: > 0 } envKey)
            environmentKeys[$"{Section}:{nameof(SigningKey)}"] = envKey;
        if (Environment.GetEnvironmentVariable(KeyIdVariable) is { Length: > 0 } envKeyId)
            environmentKeys[$"{Section}:{nameof(KeyId)}"] = envKeyId;

        IConfigurationRoot configuration = new ConfigurationBuilder()
            .AddConfiguration(fileOnly)
            .AddInMemoryCollection(environmentKeys)
            .AddEnvironmentVariables()
            .AddCommandLine(commandLine?.ToArray() ?? [], switchMappings)
            .Build();

        SettingsModel settings;
        try
        {
            settings = configuration.GetSection(Section).Get<SettingsModel>(binder => binder.ErrorOnUnknownConfiguration = true)
                ?? new SettingsModel();
        }
        catch (InvalidOperationException e)
        {
            // The binder names the setting and the value that does not fit it.
            throw new InvalidDataException("Settings: " + (e.InnerException?.Message is { } inner ? e.Message + " " + inner : e.Message), e);
        }

        string folder = Path.GetDirectoryName(path)!;
        string? Resolve(string? p) => string.IsNullOrEmpty(p) ? null : Path.GetFullPath(p, folder);

        var options = new MediationServerOptions();
        if (settings.BindAddress is { Length: > 0 } bind)
        {
            options.BindAddress = bind.Equals("localhost", StringComparison.OrdinalIgnoreCase) ? IPAddress.Loopback
                : IPAddress.TryParse(bind, out IPAddress? address) ? address
                : throw new InvalidDataException($"Settings: BindAddress \"{bind}\" is not an IP address.");
        }
        if (settings.Port is { } port) options.Port = port;
        if (settings.SigningKey is { } key) options.SigningKey = key;
        if (settings.KeyId is { } keyId) options.KeyId = keyId;
        if (settings.OperatorKey is { } operatorKey) options.OperatorKey = operatorKey;
        if (settings.OperatorKeyId is { } operatorKeyId) options.OperatorKeyId = operatorKeyId;
        if (settings.MaxPushedApps is { } maxPushed) options.MaxPushedApps = maxPushed;
        if (Resolve(settings.AppsFile) is { } apps) options.AppsFile = apps;
        options.DatabaseFile = Resolve(settings.DatabaseFile);
        if (settings.SqliteFlushEachCommit is { } flush) options.SqliteFlushEachCommit = flush;
        options.PostgresConnectionString = string.IsNullOrWhiteSpace(settings.PostgresConnectionString) ? null : settings.PostgresConnectionString;
        if (Resolve(settings.ContentFolder) is { } content) options.ContentFolder = content;
        options.RequestLogFile = Resolve(settings.RequestLogFile);
        if (settings.MaxRequestBodyBytes is { } body) options.MaxRequestBodyBytes = body;
        if (settings.MaxDecompressedBytes is { } inflated) options.MaxDecompressedBytes = inflated;
        if (settings.MaxClockSkewMinutes is { } skew) options.MaxClockSkew = TimeSpan.FromMinutes(skew);
        if (settings.LogFormat is { Length: > 0 } format) options.LogFormat = format;
        if (settings.Metrics is { Length: > 0 } metrics) options.Metrics = metrics;
        options.OtlpEndpoint = string.IsNullOrWhiteSpace(settings.OtlpEndpoint) ? null : settings.OtlpEndpoint;
        return options;
    }

    internal void Validate()
    {
        if (string.IsNullOrEmpty(SigningKey))
            throw new InvalidOperationException($"No signing key: set {Section}:SigningKey in the settings or {SigningKeyVariable}.");
        if (string.IsNullOrEmpty(KeyId))
            throw new InvalidOperationException($"No key id: set {Section}:KeyId in the settings or {KeyIdVariable}.");
        if (OperatorKey.Length > 0 && OperatorKeyId.Length == 0)
            throw new InvalidOperationException("An operator key needs its key id: set OperatorKeyId.");
        if (OperatorKey.Length > 0 && (OperatorKeyId == KeyId || OperatorKey == SigningKey))
            throw new InvalidOperationException("The operator key and its key id must differ from the game's.");
        if (MaxPushedApps < 0)
            throw new InvalidOperationException("MaxPushedApps must not be negative.");
        if (Port is < 0 or > 65535)
            throw new InvalidOperationException($"Port {Port} is out of range.");
        if (MaxRequestBodyBytes <= 0 || MaxDecompressedBytes <= 0 || MaxClockSkew <= TimeSpan.Zero)
            throw new InvalidOperationException("Size limits and clock skew must be positive.");
        if (LogFormat is not ("simple" or "json"))
            throw new InvalidOperationException($"LogFormat \"{LogFormat}\" is neither \"simple\" nor \"json\".");
        if (Metrics is not ("none" or "console" or "otlp"))
            throw new InvalidOperationException($"Metrics \"{Metrics}\" is none of \"none\", \"console\", \"otlp\".");
        if (OtlpEndpoint is not null && !Uri.TryCreate(OtlpEndpoint, UriKind.Absolute, out _))
            throw new InvalidOperationException($"OtlpEndpoint \"{OtlpEndpoint}\" is not an absolute URL.");
    }

    /// <summary>The settings as the configuration stack binds them; names as in appsettings.json.</summary>
    private sealed class SettingsModel
    {
        public string? BindAddress { get; set; }
        public int? Port { get; set; }
        public string? SigningKey { get; set; }
        public string? KeyId { get; set; }
        public string? OperatorKey { get; set; }
        public string? OperatorKeyId { get; set; }
        public int? MaxPushedApps { get; set; }
        public string? AppsFile { get; set; }
        public string? DatabaseFile { get; set; }
        public bool? SqliteFlushEachCommit { get; set; }
        public string? PostgresConnectionString { get; set; }
        public string? ContentFolder { get; set; }
        public string? RequestLogFile { get; set; }
        public int? MaxRequestBodyBytes { get; set; }
        public int? MaxDecompressedBytes { get; set; }
        public double? MaxClockSkewMinutes { get; set; }
        public string? LogFormat { get; set; }
        public string? Metrics { get; set; }
        public string? OtlpEndpoint { get; set; }
    }
}
