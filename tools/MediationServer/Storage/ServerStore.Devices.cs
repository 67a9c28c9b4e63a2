using System.Data.Common;
using System.Security.Cryptography;
using System.Text;

namespace Wakeline.MediationServer.Storage;

internal abstract partial class ServerStore
{
    /// <summary>
    /// A synchronisation in one transaction: registers the device (when there is one), keeps the
    /// presented session token when it is the device's current one or issues a new one, and adds
    /// the statistics. A duplicate stores nothing.
    /// </summary>
    public Task<SyncOutcome> SyncDeviceAsync(string package, string? uniqueDeviceId, string? presentedToken,
        IReadOnlyList<EventStatEntry> stats, RequestDigest? digest) => InTransactionAsync(async session =>
    {
        if (!await RememberAsync(session, digest))
            return new SyncOutcome(true, null, null);

        long? deviceId = null;
        string? token = null;
        if (uniqueDeviceId is not null)
        {
            deviceId = await RegisterDeviceAsync(session, package, uniqueDeviceId);
            token = await IssueSessionAsync(session, deviceId.Value, presentedToken);
        }
        await AddEventStatsAsync(session, package, stats);
        return new SyncOutcome(false, deviceId, token);
    });

    /// <summary>A statistics upload in one transaction; also tells whether the presented token is the device's current one.</summary>
    public Task<StatsOutcome> SaveStatsAsync(string package, string? uniqueDeviceId, string? presentedToken,
        IReadOnlyList<EventStatEntry> stats, RequestDigest? digest) => InTransactionAsync(async session =>
    {
        if (!await RememberAsync(session, digest))
            return new StatsOutcome(true, false);

        await AddEventStatsAsync(session, package, stats);
        bool valid = false;
        if (uniqueDeviceId is not null && !string.IsNullOrEmpty(presentedToken))
        {
            DbCommand find = session.Command("SELECT id FROM devices WHERE package = @package AND unique_device_id = @device;",
                ("@package", package), ("@device", uniqueDeviceId));
            valid = await find.ExecuteScalarAsync() is { } id and not DBNull
                && await HasSessionAsync(session, Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture), presentedToken);
        }
        return new StatsOutcome(false, valid);
    });

    private static async Task<long> RegisterDeviceAsync(StoreSession session, string package, string uniqueDeviceId)
    {
        string now = UtcNow();
        DbCommand upsert = session.Command("""
            INSERT INTO devices (package, unique_device_id, first_seen_utc, last_seen_utc)
            VALUES (@package, @device, @now, @now)
            ON CONFLICT (package, unique_device_id) DO UPDATE SET last_seen_utc = excluded.last_seen_utc
            RETURNING id;
            """, ("@package", package), ("@device", uniqueDeviceId), ("@now", now));
        return Convert.ToInt64(await upsert.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Only a hash of the token is stored.</summary>
    private static async Task<string> IssueSessionAsync(StoreSession session, long deviceId, string? presentedToken)
    {
        if (!string.IsNullOrEmpty(presentedToken) && await HasSessionAsync(session, deviceId, presentedToken))
            return presentedToken;

        string token = Base64Url(RandomNumberGenerator.GetBytes(32));
        DbCommand save = session.Command("""
            INSERT INTO sessions (device_id, token_hash, issued_utc) VALUES (@device, @hash, @now)
            ON CONFLICT (device_id) DO UPDATE SET token_hash = excluded.token_hash, issued_utc = excluded.issued_utc;
            """, ("@device", deviceId), ("@hash", Hash(token)), ("@now", UtcNow()));
        await save.ExecuteNonQueryAsync();
        return token;
    }

    private static async Task<bool> HasSessionAsync(StoreSession session, long deviceId, string token)
    {
        DbCommand check = session.Command("SELECT token_hash FROM sessions WHERE device_id = @device;", ("@device", deviceId));
        if (await check.ExecuteScalarAsync() is not string stored)
            return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(Hash(token)));
    }

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
