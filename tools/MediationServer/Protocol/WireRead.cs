using System.Globalization;
using System.Text.Json;

namespace Wakeline.MediationServer.Protocol;

/// <summary>
/// Reads request values the way the client's own reader does: everything is text first, an
/// integer that does not parse is 0, a flag is true for "true" or any other non-empty text
/// except "false". Works on the parsed request document (no copy of the tree).
/// </summary>
internal static class WireRead
{
    /// <summary>
    /// How requests are parsed. Repeated keys are looked for where they matter (the request's own
    /// keys, each statistics entry's), which costs a fraction of the parser's own check.
    /// </summary>
    public static readonly JsonDocumentOptions DocumentOptions;

    /// <summary>Whether an object names a key twice (its value would be one of two).</summary>
    public static bool RepeatsAKey(JsonElement obj)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in obj.EnumerateObject())
        {
            if (!names.Add(property.Name))
                return true;
        }
        return false;
    }

    /// <summary>The value's text: a string's content, a number's or literal's JSON text; null when absent or JSON null.</summary>
    public static string? Text(JsonElement obj, string key)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(key, out JsonElement value))
            return null;
        return value.ValueKind switch
        {
            JsonValueKind.String => value.GetString(),
            JsonValueKind.Null => null,
            _ => value.GetRawText(),
        };
    }

    public static int Int(JsonElement obj, string key) => ParseInt(Text(obj, key));

    public static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;

    public static bool Flag(JsonElement obj, string key)
    {
        string? text = Text(obj, key);
        if (string.IsNullOrEmpty(text))
            return false;
        return !text.Equals("false", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The elements of the array under <paramref name="key"/>; none when it is absent or no array.</summary>
    public static IEnumerable<JsonElement> Array(JsonElement obj, string key) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.Array
            ? value.EnumerateArray()
            : [];

    public static JsonElement? Object(JsonElement obj, string key) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.Object
            ? value
            : null;
}
