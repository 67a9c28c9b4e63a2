using System.Data.Common;
using System.Security.Cryptography;
using System.Text;

namespace Wakeline.MediationServer.Storage;

internal abstract partial class ServerStore
{
    /// <summary>
    /// A synchronisation: registers the device (when there is one), keeps the presented session
    /// token when it is the device's current one or issues a new one, and adds the statistics. A
    /// duplicate counts nothing. Where <see cref="CountsApart"/>, the counting is one statement
    /// after the device's transaction; otherwise all of it is one transaction.
    /// </summary>
    public async Task<SyncOutcome> SyncDeviceAsync(string package, string? uniqueDeviceId, string? presentedToken,
        IReadOnlyList<EventStatEntry> stats, RequestDigest? digest)
    {
        // Made and hashed before the transaction: the SQLite store runs every transaction on one thread.
        SessionTokens tokens = SessionTokens.For(uniqueDeviceId is null ? null : presentedToken);
        (bool Fresh, long? DeviceId, string? Token) outcome = await InTransactionAsync(async session =>
        {
            if (!CountsApart && !await RememberAsync(session, digest))
                return (false, (long?)null, (string?)null);
            long? deviceId = null;
            string? token = null;
            if (uniqueDeviceId is not null)
            {
                deviceId = await RegisterDeviceAsync(session, package, uniqueDeviceId);
                token = await IssueSessionAsync(session, deviceId.Value, tokens);
            }
            if (!CountsApart)
                await AddEventStatsAsync(session, package, stats);
            return (true, deviceId, token);
        });
        if (!outcome.Fresh || (CountsApart && !await CountOnceAsync(package, stats, digest)))
            return new SyncOutcome(true, null, null);
        return new SyncOutcome(false, outcome.DeviceId, outcome.Token);
    }

    /// <summary>A statistics upload; also tells whether the presented token is the device's current one.</summary>
    public async Task<StatsOutcome> SaveStatsAsync(string package, string? uniqueDeviceId, string? presentedToken,
        IReadOnlyList<EventStatEntry> stats, RequestDigest? digest)
    {
        bool checksSession = uniqueDeviceId is not null && !string.IsNullOrEmpty(presentedToken);
        string? presentedHash = checksSession ? Hash(presentedToken!) : null;
        (bool Fresh, bool Valid) outcome = CountsApart && !checksSession ? (true, false) : await InTransactionAsync(async session =>
        {
            if (!CountsApart && !await RememberAsync(session, digest))
                return (false, false);
            bool valid = false;
            if (checksSession)
            {
                DbCommand find = session.Command("SELECT id FROM devices WHERE package = @package AND unique_device_id = @device;",
                    ("@package", package), ("@device", uniqueDeviceId));
                valid = await find.ExecuteScalarAsync() is { } id and not DBNull
                    && await HasSessionAsync(session, Convert.ToInt64(id, System.Globalization.CultureInfo.InvariantCulture), presentedHash!);
            }
            if (!CountsApart)
                await AddEventStatsAsync(session, package, stats);
            return (true, valid);
        });
        if (!outcome.Fresh || (CountsApart && !await CountOnceAsync(package, stats, digest)))
            return new StatsOutcome(true, false);
        return new StatsOutcome(false, outcome.Valid);
    }

    /// <summary>
    /// Whether the statistics are counted in a statement of their own, after the device's
    /// transaction. On a database shared by many writers the totals' rows are what every upload
    /// locks; a lock held from the upsert across a further round trip to the commit queues every
    /// other upload behind the slowest client thread.
    /// </summary>
    protected virtual bool CountsApart => false;

    /// <summary>With <see cref="CountsApart"/>: remembers the digest and adds the rows in one statement; false for a duplicate.</summary>
    protected virtual Task<bool> CountOnceAsync(string package, IReadOnlyList<EventStatEntry> stats, RequestDigest? digest) =>
        throw new NotSupportedException();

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
    private static async Task<string> IssueSessionAsync(StoreSession session, long deviceId, SessionTokens tokens)
    {
        if (tokens.PresentedHash is not null && await HasSessionAsync(session, deviceId, tokens.PresentedHash))
            return tokens.Presented!;

        DbCommand save = session.Command("""
            INSERT INTO sessions (device_id, token_hash, issued_utc) VALUES (@device, @hash, @now)
            ON CONFLICT (device_id) DO UPDATE SET token_hash = excluded.token_hash, issued_utc = excluded.issued_utc;
            """, ("@device", deviceId), ("@hash", tokens.NewHash), ("@now", UtcNow()));
        await save.ExecuteNonQueryAsync();
        return tokens.New;
    }

    private static async Task<bool> HasSessionAsync(StoreSession session, long deviceId, string tokenHash)
    {
        DbCommand check = session.Command("SELECT token_hash FROM sessions WHERE device_id = @device;", ("@device", deviceId));
        if (await check.ExecuteScalarAsync() is not string stored)
            return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(tokenHash));
    }

    /// <summary>The presented token with its hash (null when none was sent), and a fresh token in case it is not the device's.</summary>
    private sealed record SessionTokens(string? Presented, string? PresentedHash, string New, string NewHash)
    {
        public static SessionTokens For(string? presented)
        {
            string fresh = Base64Url(RandomNumberGenerator.GetBytes(32));
            return string.IsNullOrEmpty(presented)
                ? new SessionTokens(null, null, fresh, Hash(fresh))
                : new SessionTokens(presented, Hash(presented), fresh, Hash(fresh));
        }
    }

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
