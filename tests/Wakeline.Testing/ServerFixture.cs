using Wakeline.MediationServer.Hosting;

namespace Wakeline.Testing;

/// <summary>
/// The reference mediation server on a free loopback port with the shipped settings, an in-memory
/// database, an operator key and a log kept in memory. As a class fixture it starts once for all
/// the tests of a class, so those tests must not depend on a fresh store; <see cref="StartAsync"/>
/// gives a test a server of its own.
/// </summary>
public class ServerFixture : IAsyncLifetime
{
    public const string OperatorKeyId = "ops";
    public const string OperatorKey = "operator-test-key";

    public RunningMediationServer Server { get; private set; } = null!;
    public ListLoggerProvider Log { get; private set; } = null!;
    public MediationServerOptions Options { get; private set; } = null!;

    /// <summary>Settings of the fixture's server beyond the defaults.</summary>
    protected virtual void Configure(MediationServerOptions options)
    {
    }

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

    public virtual async Task InitializeAsync() => (Server, Log, Options) = await StartAsync(Configure);

    public virtual async Task DisposeAsync()
    {
        if (Server != null) await Server.DisposeAsync();
    }
}
