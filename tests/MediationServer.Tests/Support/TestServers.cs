using Wakeline.MediationServer.Hosting;

namespace Wakeline.MediationServer.Tests.Support;

/// <summary>Starts a server on a free loopback port with the shipped settings, an operator key and an in-memory database.</summary>
public static class TestServers
{
    public const string OperatorKeyId = ServerFixture.OperatorKeyId;
    public const string OperatorKey = ServerFixture.OperatorKey;

    public static Task<(RunningMediationServer Server, ListLoggerProvider Log, MediationServerOptions Options)> StartAsync(
        Action<MediationServerOptions>? configure = null) => ServerFixture.StartAsync(configure);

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
