using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wakeline.MediationServer.Protocol;

/// <summary>
/// Reads request values the way the client's own reader does: everything is text first, an
/// integer that does not parse is 0, a flag is true for "true" or any other non-empty text
/// except "false".
/// </summary>
internal static class WireRead
{
    /// <summary>The value's text: a string's content, a number's or literal's JSON text; null when absent or JSON null.</summary>
    public static string? Text(JsonObject obj, string key)
    {
        if (!obj.TryGetPropertyValue(key, out JsonNode? node) || node is null)
            return null;
        if (node is JsonValue value && value.GetValueKind() == JsonValueKind.String)
            return value.GetValue<string>();
        return node.ToJsonString();
    }

    public static int Int(JsonObject obj, string key) => ParseInt(Text(obj, key));

    public static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;

    public static bool Flag(JsonObject obj, string key)
    {
        string? text = Text(obj, key);
        if (string.IsNullOrEmpty(text))
            return false;
        return !text.Equals("false", StringComparison.OrdinalIgnoreCase);
    }

    public static JsonArray? Array(JsonObject obj, string key) =>
        obj.TryGetPropertyValue(key, out JsonNode? node) ? node as JsonArray : null;

    public static JsonObject? Object(JsonObject obj, string key) =>
        obj.TryGetPropertyValue(key, out JsonNode? node) ? node as JsonObject : null;
}
