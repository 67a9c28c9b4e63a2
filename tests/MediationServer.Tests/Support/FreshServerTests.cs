using Wakeline.MediationServer.Hosting;

namespace Wakeline.MediationServer.Tests.Support;

/// <summary>
/// A server and a signing client of each test's own, for the tests that count what the store
/// received, read the whole log or change the client's keys.
/// </summary>
public abstract class FreshServerTests : IAsyncLifetime
{
    protected RunningMediationServer _server = null!;
    protected ListLoggerProvider _log = null!;
    protected MediationServerOptions _options = null!;
    protected MediationClient _client = null!;

    public async Task InitializeAsync()
    {
        (_server, _log, _options) = await TestServers.StartAsync();
        _client = new MediationClient(_server, _options);
    }

    public async Task DisposeAsync()
    {
        _client.Dispose();
        await _server.DisposeAsync();
    }
}
