namespace Wakeline.MediationServer.Tests.Support;

/// <summary>One server for all the tests of a class, with a signing client for it.</summary>
public sealed class MediationServerFixture : ServerFixture
{
    public MediationClient Client { get; private set; } = null!;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        Client = new MediationClient(Server, Options);
    }

    public override async Task DisposeAsync()
    {
        Client?.Dispose();
        await base.DisposeAsync();
    }
}
