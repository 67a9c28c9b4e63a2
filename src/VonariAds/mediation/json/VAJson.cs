using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Wakeline.Mediation;

/// <summary>
/// Reading the server link's JSON: every value is read as text and converted. An integer that
/// does not parse reads 0; a flag is "true"/"false" in any letter case, any other non-empty text
/// true, empty or absent false; a missing key (or a JSON null) reads as absent. Nothing here
/// throws on bad input.
/// </summary>
public static class VAJson
{
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = 64 };

    /// <summary>The parsed tree, or null when the text is empty or not JSON (including nesting
    /// deeper than 64 and duplicate keys).</summary>
    public static JsonNode? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            var node = JsonNode.Parse(text, documentOptions: ParseOptions);
            Materialize(node);
            return node;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>The parsed tree of UTF-8 text, or null as for <see cref="Parse(string?)"/>. Text
    /// that is not valid UTF-8 is read as <see cref="Parse(string?)"/> would read its decoding.</summary>
    public static JsonNode? Parse(ReadOnlyMemory<byte> utf8)
    {
        if (utf8.IsEmpty) return null;
        try
        {
            // Over the bytes as they are: no copy of a big answer for the reader.
            var root = JsonDocument.Parse(utf8, ParseOptions).RootElement;
            JsonNode? node = root.ValueKind switch
            {
                JsonValueKind.Object => JsonObject.Create(root),
                JsonValueKind.Array => JsonArray.Create(root),
                JsonValueKind.Null => null,
                _ => JsonValue.Create(root),
            };
            Materialize(node);
            return node;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            // Rare: only a hostile or broken answer pays for the second reading.
            return Parse(System.Text.Encoding.UTF8.GetString(utf8.Span));
        }
    }

    // Objects are filled lazily; touching every member now makes a duplicate key fail here rather
    // than in the middle of applying an answer.
    private static void Materialize(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var kv in obj) Materialize(kv.Value);
                break;
            case JsonArray arr:
                foreach (var v in arr) Materialize(v);
                break;
        }
    }

    /// <summary>The member <paramref name="key"/> of an object, or null when absent or not an object.</summary>
    public static JsonNode? Get(JsonNode? obj, string key) =>
        obj is JsonObject o && o.TryGetPropertyValue(key, out var v) ? v : null;

    public static bool Has(JsonNode? obj, string key) => Get(obj, key) != null;

    /// <summary>Element <paramref name="index"/> of an array, or null.</summary>
    public static JsonNode? At(JsonNode? array, int index) =>
        array is JsonArray a && index >= 0 && index < a.Count ? a[index] : null;

    /// <summary>A value as text: a string's content, a number's or flag's literal, the JSON text of
    /// an object or array; null when absent.</summary>
    public static string? Text(JsonNode? node)
    {
        switch (node)
        {
            case null: return null;
            case JsonValue v:
                if (v.TryGetValue<string>(out var s)) return s;
                if (v.TryGetValue<JsonElement>(out var e))
                    return e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText();
                return v.ToJsonString();
            default:
                return VAJsonWriter.Serialize(node);
        }
    }

    public static string? Text(JsonNode? obj, string key) => Text(Get(obj, key));

    /// <summary>The JSON text of a node in the link's layout ("" when absent), for the
    /// "contains" tests of the protocol (a string keeps its quotes).</summary>
    public static string JsonText(JsonNode? node) => node == null ? "" : VAJsonWriter.Serialize(node);

    public static int Int(JsonNode? node) =>
        int.TryParse(Text(node), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : 0;

    public static int Int(JsonNode? obj, string key) => Int(Get(obj, key));

    public static bool Flag(JsonNode? node)
    {
        var t = Text(node);
        if (string.IsNullOrEmpty(t)) return false;
        if (t.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }

    public static bool Flag(JsonNode? obj, string key) => Flag(Get(obj, key));
}
