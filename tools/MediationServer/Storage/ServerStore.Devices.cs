using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Wakeline.MediationServer.Storage;

internal sealed partial class ServerStore
{
    /// <summary>The server's number for a device of an app, assigned at its first synchronisation.</summary>
    public Task<long> RegisterDeviceAsync(string package, string uniqueDeviceId) => SerialisedAsync(async connection =>
    {
        string now = UtcNow();
        await using SqliteCommand upsert = Command(connection, """
            INSERT INTO devices (package, unique_device_id, first_seen_utc, last_seen_utc)
            VALUES ($package, $device, $now, $now)
            ON CONFLICT (package, unique_device_id) DO UPDATE SET last_seen_utc = excluded.last_seen_utc
            RETURNING id;
            """, ("$package", package), ("$device", uniqueDeviceId), ("$now", now));
        return (long)(await upsert.ExecuteScalarAsync())!;
    });

    /// <summary>
    /// Keeps the token the device presented when it is the device's current one, otherwise issues
    /// a new one. Only a hash of the token is stored.
    /// </summary>
    public Task<string> IssueSessionAsync(long deviceId, string? presentedToken) => SerialisedAsync(async connection =>
    {
        if (!string.IsNullOrEmpty(presentedToken) && await HasSessionAsync(connection, deviceId, presentedToken))
            return presentedToken;

        string token = Base64Url(RandomNumberGenerator.GetBytes(32));
        await using SqliteCommand save = Command(connection, """
            INSERT INTO sessions (device_id, token_hash, issued_utc) VALUES ($device, $hash, $now)
            ON CONFLICT (device_id) DO UPDATE SET token_hash = excluded.token_hash, issued_utc = excluded.issued_utc;
            """, ("$device", deviceId), ("$hash", Hash(token)), ("$now", UtcNow()));
        await save.ExecuteNonQueryAsync();
        return token;
    });

    /// <summary>Whether the token is the current one of the app's device.</summary>
    public Task<bool> IsSessionValidAsync(string package, string uniqueDeviceId, string token) => SerialisedAsync(async connection =>
    {
        await using SqliteCommand find = Command(connection,
            "SELECT id FROM devices WHERE package = $package AND unique_device_id = $device;",
            ("$package", package), ("$device", uniqueDeviceId));
        object? id = await find.ExecuteScalarAsync();
        return id is long deviceId && await HasSessionAsync(connection, deviceId, token);
    });

    private static async Task<bool> HasSessionAsync(SqliteConnection connection, long deviceId, string token)
    {
        await using SqliteCommand check = Command(connection,
            "SELECT token_hash FROM sessions WHERE device_id = $device;", ("$device", deviceId));
        if (await check.ExecuteScalarAsync() is not string stored)
            return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(Hash(token)));
    }

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
