using System.Globalization;
using Wakeline.Platform;

namespace Wakeline.Mediation.Server;

/// <summary>
/// Where the mediation server is and how requests are signed: the "vonariads" section of the
/// configuration (assets/config/vonariads.json, --config), then the environment variables
/// VONARIADS_BASE_URL, VONARIADS_SIGNING_KEY and VONARIADS_KEY_ID. <see cref="ToString"/> leaves the
/// key out, so the settings can be logged.
/// </summary>
public sealed class VonariAdsServerSettings
{
    public const string Section = "vonariads";

    /// <summary>Origin plus "/admin", without a trailing slash.</summary>
    public string BaseUrl { get; init; } = "";
    public string KeyId { get; init; } = "";
    public string SigningKey { get; init; } = "";
    /// <summary>The app's package id as configured (the facade's default "package").</summary>
    public string AppId { get; init; } = "";
    /// <summary>The facade's default Google Play rate-us link, ending in the package query parameter.</summary>
    public string GpRateUsPrefix { get; init; } = "";
    public TimeSpan RequestTimeout { get; init; } = WebClient.DefaultTimeout;
    public TimeSpan ToolingTimeout { get; init; } = WebClient.DefaultTimeout;

    public bool IsComplete => BaseUrl.Length > 0 && KeyId.Length > 0 && SigningKey.Length > 0;

    public static VonariAdsServerSettings FromConfiguration(Configuration config, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string Pick(string variable, string path)
        {
            var env = environment(variable);
            return !string.IsNullOrEmpty(env) ? env : config.GetString($"{Section}.{path}");
        }
        TimeSpan Seconds(string path)
        {
            double s = config.GetDouble($"{Section}.{path}", WebClient.DefaultTimeout.TotalSeconds);
            return double.IsFinite(s) && s > 0 ? TimeSpan.FromSeconds(s) : WebClient.DefaultTimeout;
        }
        return new VonariAdsServerSettings
        {
            BaseUrl = Pick("VONARIADS_BASE_URL", "baseUrl").Trim().TrimEnd('/'),
            SigningKey = Pick("VONARIADS_SIGNING_KEY", "signingKey"),
            KeyId = Pick("VONARIADS_KEY_ID", "keyId"),
            AppId = config.GetString($"{Section}.appId"),
            GpRateUsPrefix = config.GetString($"{Section}.gpRateUsPrefix"),
            RequestTimeout = Seconds("requestTimeoutSeconds"),
            ToolingTimeout = Seconds("toolingTimeoutSeconds"),
        };
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"baseUrl={BaseUrl}, keyId={KeyId}, signingKey={(SigningKey.Length > 0 ? "(set)" : "(missing)")}");
}
