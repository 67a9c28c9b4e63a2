using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Wakeline.Mediation;

/// <summary>
/// Writes JSON in the server link's layout: <c>{"a":"1", "b":"2"}</c> (pairs joined by a comma and
/// a blank), arrays as <c>[ "x", "y" ]</c>, and every scalar as a JSON string. The server compares
/// texts, not trees, so the layout is part of the protocol.
/// </summary>
public sealed class VAJsonWriter
{
    private readonly StringBuilder _sb;
    // One flag per open container: whether the next member is its first.
    private readonly Stack<bool> _first = new();
    private bool _afterKey;

    public VAJsonWriter(int capacity = 256) => _sb = new StringBuilder(capacity);

    public VAJsonWriter BeginObject()
    {
        BeforeValue();
        _sb.Append('{');
        _first.Push(true);
        return this;
    }

    public VAJsonWriter EndObject()
    {
        _first.Pop();
        _sb.Append('}');
        return this;
    }

    public VAJsonWriter BeginArray()
    {
        BeforeValue();
        _sb.Append("[ ");
        _first.Push(true);
        return this;
    }

    public VAJsonWriter EndArray()
    {
        _first.Pop();
        _sb.Append(" ]");
        return this;
    }

    public VAJsonWriter Key(string key)
    {
        Separate();
        AppendString(_sb, key);
        _sb.Append(':');
        _afterKey = true;
        return this;
    }

    public VAJsonWriter Value(string? text)
    {
        BeforeValue();
        AppendString(_sb, text ?? "");
        return this;
    }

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
                BeforeValue();
                _sb.Append("null");
                break;
            default:
                Value(VAJson.Text(node));
                break;
        }
        return this;
    }

    public override string ToString() => _sb.ToString();

    public static string Serialize(JsonNode? node) => new VAJsonWriter().Node(node).ToString();

    private void BeforeValue()
    {
        if (_afterKey) { _afterKey = false; return; }
        Separate();
    }

    private void Separate()
    {
        if (_first.Count == 0) return;
        if (_first.Peek()) { _first.Pop(); _first.Push(false); }
        else _sb.Append(", ");
    }

    private static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
