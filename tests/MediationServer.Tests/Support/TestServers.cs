using Wakeline.MediationServer.Hosting;

namespace Wakeline.MediationServer.Tests.Support;

/// <summary>Starts a server on a free loopback port with the shipped settings, an operator key and an in-memory database.</summary>
public static class TestServers
{
    public const string OperatorKeyId = "ops";
    public const string OperatorKey = "operator-test-key";

    public static async Task<(RunningMediationServer Server, ListLoggerProvider Log, MediationServerOptions Options)> StartAsync(
        Action<MediationServerOptions>? configure = null)
    {
        var log = new ListLoggerProvider();
        MediationServerOptions options = MediationServerOptions.LoadDefaults();
        options.Port = 0;
        options.DatabaseFile = null;
        options.LoggerProvider = log;
        options.OperatorKeyId = OperatorKeyId;
        options.OperatorKey = OperatorKey;
        configure?.Invoke(options);
        return (await MediationServerHost.StartAsync(options), log, options);
    }

    /// <summary>Writes an apps file into a fresh temporary folder and returns its path.</summary>
    public static string WriteAppsFile(string json)
    {
        string folder = Path.Combine(Path.GetTempPath(), "mediation-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "apps.json");
        File.WriteAllText(path, json);
        return path;
    }
}
