using System.Data.Common;

namespace Wakeline.MediationServer.Storage;

// Digests of recent requests, written in the same transaction as what the request stores: a
// replay counts nothing, also when it reaches another server instance on the same database. The
// key leads with the expiry, which a replay shares (it comes from the DATE): new digests land at
// the end of the key order instead of all over it, and expired ones are one range at its start.
internal abstract partial class ServerStore
{
    // Expired digests are swept every so many remembered requests, so the table stays at about
    // the number of requests of one DATE window.
    private const int SweepEvery = 512;
    private int _sinceSweep;

    protected bool SweepDue() => Interlocked.Increment(ref _sinceSweep) % SweepEvery == 0;

    protected static Task SweepAsync(StoreSession session) =>
        session.Command("DELETE FROM seen_requests WHERE expires_unix < @now;", ("@now", DateTimeOffset.UtcNow.ToUnixTimeSeconds())).ExecuteNonQueryAsync();

    /// <summary>True when the digest is new (and now remembered); false for a request seen before.</summary>
    protected async Task<bool> RememberAsync(StoreSession session, RequestDigest? digest)
    {
        if (digest is null)
            return true;

        if (SweepDue())
            await SweepAsync(session);

        DbCommand insert = session.Command("INSERT INTO seen_requests (digest, expires_unix) VALUES (@digest, @expires) ON CONFLICT (expires_unix, digest) DO NOTHING;",
            ("@digest", digest.Value), ("@expires", digest.ExpiresUnixSeconds));
        return await insert.ExecuteNonQueryAsync() == 1;
    }
}
