using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Wakeline.MediationServer.Protocol;

/// <summary>The signing scheme shared with the game's transport.</summary>
internal static class RequestSignature
{
    public const string Algorithm = "hmac-sha256";
    public const string SignedHeaders = "(request-target) date";

    /// <summary>"ddd, d MMM yyyy HH:mm:ss" in the client's local time, then "GMT" and its offset.</summary>
    public const string DateFormat = "ddd, d MMM yyyy HH:mm:ss 'GMT'zzz";

    /// <summary>The request target is "/" plus the action name only, never the URL path.</summary>
    public static string SigningString(string action, string date) =>
        "(request-target): post /" + action + "\ndate: " + date;

    public static byte[] ComputeMac(string signingKey, string action, string date) =>
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(signingKey), Encoding.UTF8.GetBytes(SigningString(action, date)));

    public static bool TryParseDate(string? text, out DateTimeOffset date) =>
        DateTimeOffset.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    public static string FormatDate(DateTimeOffset date) =>
        date.ToString(DateFormat, CultureInfo.InvariantCulture);
}
