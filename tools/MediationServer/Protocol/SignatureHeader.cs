/*
 * Parses the signature header strictly into its four parameters, in any order, and refuses the
 * whole text at the first irregularity. It checks form only; whether the algorithm, key and
 * signature are acceptable is decided by SignatureVerifier.
 */
namespace Wakeline.MediationServer.Protocol;

/// <summary>
/// The four parameters of a "SIGNATURE" header:
/// keyId="...",algorithm="...",headers="...",signature="...".
/// </summary>
internal sealed record SignatureHeader(string KeyId, string Algorithm, string Headers, string Signature)
{
    // Far above any genuine header; keeps a hostile one from costing anything.
    private const int MaxLength = 1024;

    public static bool TryParse(string? text, out SignatureHeader? header)
    {
        header = null;
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength)
            return false;

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        // Splits at every comma, quoted or not, so a value containing a comma is refused.
        foreach (string part in text.Split(','))
        {
            // Only the first equals sign separates, so Base64 padding survives: signature="ab=="
            // splits at index 9 and keeps ab== as its value.
            int eq = part.IndexOf('=');
            if (eq <= 0)
                return false;
            string name = part[..eq].Trim();
            string quoted = part[(eq + 1)..].Trim();
            if (quoted.Length < 2 || quoted[0] != '"' || quoted[^1] != '"')
                return false;
            string value = quoted[1..^1];
            if (value.Contains('"'))
                return false;
            if (name is not ("keyId" or "algorithm" or "headers" or "signature") || !values.TryAdd(name, value))
                return false;
        }

        // Unknown and repeated names were refused above, so a count of four proves that each
        // parameter is present and the lookups below cannot fail.
        if (values.Count != 4)
            return false;
        header = new SignatureHeader(values["keyId"], values["algorithm"], values["headers"], values["signature"]);
        return true;
    }
}
