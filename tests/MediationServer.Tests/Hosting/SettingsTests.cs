/*
 * Checks how MediationServerOptions.Load merges a JSON file, environment variables and
 * command-line arguments, and how bad settings or options are refused. The constructor writes a
 * fresh settings file for each test case, the in-process tests load it after changing variables or
 * the file itself, and Dispose clears the variables and deletes the folder. The last test starts
 * the server as a separate process instead and reads its exit code and error output.
 */
using System.Diagnostics;
using System.Net;
using Wakeline.MediationServer.Hosting;
using Wakeline.MediationServer.Tests.Support;

namespace Wakeline.MediationServer.Tests.Hosting;

/// <summary>
/// The test class joins this collection through the same nameof string; without that match the
/// parallel setting here would not reach its tests.
/// </summary>
[CollectionDefinition(nameof(SettingsTests), DisableParallelization = true)]
public class SettingsCollection;

/// <summary>The configuration stack: file, environment, command line. Changes process environment
/// variables, so it runs apart from every other test.</summary>
[Collection(nameof(SettingsTests))]
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Dispose clears just these names, so a variable that a test sets must be listed here or it
    /// leaks into later tests of the same process. A double underscore stands for the section
    /// separator: MediationServer__Port is read as MediationServer:Port.
    /// </summary>
    private static readonly string[] Variables =
    [
        "MediationServer__Port", "MediationServer__BindAddress", "MediationServer__OperatorKey", "MediationServer__OperatorKeyId",
        "MediationServer__PostgresConnectionString", "MediationServer__LogFormat", "MediationServer__Nonsense",
        MediationServerOptions.SigningKeyVariable, MediationServerOptions.KeyIdVariable,
    ];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "mediation-settings-" + Guid.NewGuid().ToString("N"));
    private readonly string _settings;

    public SettingsTests()
    {
        Directory.CreateDirectory(_folder);
        _settings = Path.Combine(_folder, "custom.json");
        // The two relative paths show which folder they are resolved against, and BindAddress is
        // left out so that its loopback default can be checked.
        File.WriteAllText(_settings, """
            { "MediationServer": { "Port": 6001, "SigningKey": "fileKey", "KeyId": "fid", "AppsFile": "mine/apps.json",
              "DatabaseFile": "s.db", "MaxPushedApps": 7, "MaxClockSkewMinutes": 5, "LogFormat": "json", "Metrics": "console" } }
            """);
    }

    public void Dispose()
    {
        foreach (string variable in Variables)
            Environment.SetEnvironmentVariable(variable, null);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Each_layer_overrides_the_one_before_and_relative_paths_follow_the_settings_file()
    {
        MediationServerOptions file = MediationServerOptions.Load(_settings);
        Assert.Equal((6001, "fileKey", "fid", 7, TimeSpan.FromMinutes(5), "json", "console"),
            (file.Port, file.SigningKey, file.KeyId, file.MaxPushedApps, file.MaxClockSkew, file.LogFormat, file.Metrics));
        Assert.Equal(Path.Combine(_folder, "mine", "apps.json"), file.AppsFile);
        Assert.Equal(Path.Combine(_folder, "s.db"), file.DatabaseFile);
        Assert.Equal(IPAddress.Loopback, file.BindAddress);

        Environment.SetEnvironmentVariable("MediationServer__Port", "6002");
        Environment.SetEnvironmentVariable("MediationServer__BindAddress", "0.0.0.0");
        Environment.SetEnvironmentVariable("MediationServer__OperatorKeyId", "ops");
        Environment.SetEnvironmentVariable("MediationServer__OperatorKey", "from-env");
        Environment.SetEnvironmentVariable("MediationServer__PostgresConnectionString", "Host=db;Database=m");
        Environment.SetEnvironmentVariable(MediationServerOptions.SigningKeyVariable, "envKey");
        Environment.SetEnvironmentVariable(MediationServerOptions.KeyIdVariable, "eid");
        // The same file is loaded again, so each value that differs from the first load must come
        // from the environment: port 6002 replaces 6001, and envKey replaces fileKey.
        MediationServerOptions environment = MediationServerOptions.Load(_settings);
        Assert.Equal((6002, "envKey", "eid", "ops", "from-env", "Host=db;Database=m"),
            (environment.Port, environment.SigningKey, environment.KeyId, environment.OperatorKeyId, environment.OperatorKey,
             environment.PostgresConnectionString));
        Assert.Equal(IPAddress.Any, environment.BindAddress);

        // The switch map turns --port into MediationServer:Port, so 6003 beats the environment's
        // 6002. The other two arguments use full keys, one with a space and one with an equals
        // sign. The signing key stays envKey because a layer replaces just the keys it names.
        MediationServerOptions commandLine = MediationServerOptions.Load(_settings,
            ["--port", "6003", "--MediationServer:LogFormat", "simple", "--MediationServer:MaxPushedApps=9"],
            new Dictionary<string, string> { ["--port"] = "MediationServer:Port" });
        Assert.Equal((6003, "simple", 9, "envKey"), (commandLine.Port, commandLine.LogFormat, commandLine.MaxPushedApps, commandLine.SigningKey));
    }

    [Theory]
    [InlineData("env", "MediationServer__Nonsense", "Nonsense")]
    [InlineData("env", "MediationServer__Port", "many")]
    [InlineData("env", "MediationServer__BindAddress", "somewhere")]
    [InlineData("file", "{ \"port\": 1 }", "belong under")]
    public void A_setting_that_is_unknown_or_does_not_fit_fails_naming_it(string where, string what, string expected)
    {
        // In the env rows the expected text doubles as the bad value, except for Nonsense, where
        // the name itself is the fault and any value will do. In the file row the text replaces
        // the whole settings file, leaving a port outside the MediationServer section.
        if (where == "env")
            Environment.SetEnvironmentVariable(what, expected == "Nonsense" ? "1" : expected);
        else
            File.WriteAllText(_settings, what);
        var e = Assert.ThrowsAny<Exception>(() => MediationServerOptions.Load(_settings));
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("--config")]
    [InlineData("--request-log")]
    [InlineData("--port", "--bind", "0.0.0.0")]
    [InlineData("--MediationServer:Port")]
    [InlineData("--frobnicate", "1")]
    public async Task An_option_without_a_value_or_unknown_is_refused_with_the_usage_and_exit_2(params string[] args)
    {
        using var server = ServerProcess.Start(args);
        // Waiting for the exit must come before reading StandardError, since the wait also drains
        // the last output lines.
        Assert.Equal(2, await server.WaitForExitAsync(TimeSpan.FromSeconds(30)));
        // The first argument of each row is the one at fault: --port, for instance, is followed by
        // another option where its value should be.
        Assert.Contains(args[0], server.StandardError);
        Assert.Contains("--request-log FILE", server.StandardError);
    }
}
