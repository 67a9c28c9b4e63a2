using System.Globalization;
using System.Text.Json.Nodes;
using Wakeline.Wire;

namespace Wakeline.Mediation;

/// <summary>
/// Writes JSON in the server link's layout (see <see cref="WireJsonWriter"/>, which does the
/// writing): <c>{"a":"1", "b":"2"}</c>, arrays as <c>[ "x", "y" ]</c>, every scalar as a JSON
/// string. Calls chain; numbers and flags are written as their text.
/// </summary>
public sealed class VAJsonWriter
{
    private readonly WireJsonWriter _w;

    public VAJsonWriter(int capacity = 256) => _w = new WireJsonWriter(capacity);

    public VAJsonWriter BeginObject() { _w.BeginObject(); return this; }

    public VAJsonWriter EndObject() { _w.EndObject(); return this; }

    public VAJsonWriter BeginArray() { _w.BeginArray(); return this; }

    public VAJsonWriter EndArray() { _w.EndArray(); return this; }

    public VAJsonWriter Key(string key) { _w.Key(key); return this; }

    public VAJsonWriter Value(string? text) { _w.Value(text ?? ""); return this; }

    public VAJsonWriter Value(int number) => Value(number.ToString(CultureInfo.InvariantCulture));

    /// <summary>A flag as "true" or "false".</summary>
    public VAJsonWriter Value(bool flag) => Value(flag ? "true" : "false");

    public VAJsonWriter Pair(string key, string? text) => Key(key).Value(text);

    public VAJsonWriter Pair(string key, int number) => Key(key).Value(number);

    /// <summary>Writes a parsed or built node in this layout (JSON null stays null).</summary>
    public VAJsonWriter Node(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                BeginObject();
                foreach (var (k, v) in obj) { Key(k); Node(v); }
                EndObject();
                break;
            case JsonArray arr:
                BeginArray();
                foreach (var v in arr) Node(v);
                EndArray();
                break;
            case null:
                _w.Null();
                break;
            default:
                Value(VAJson.Text(node));
                break;
        }
        return this;
    }

    public override string ToString() => _w.ToString();

    public static string Serialize(JsonNode? node) => new VAJsonWriter().Node(node).ToString();
}
