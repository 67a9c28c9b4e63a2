using System.Globalization;
using System.Text;

namespace Wakeline.Wire;

/// <summary>
/// JSON in the server link's layout, shared by the game's mediation engine and the reference
/// server (this file is compiled into both): <c>{"a":"1", "b":"2"}</c> (pairs joined by a comma
/// and a blank), arrays as <c>[ "x", "y" ]</c>, every scalar written as a JSON string, the usual
/// escapes. Both sides parse what they receive into a tree and read scalars as text, so no reader
/// needs this layout; it is kept because the link's convention fixes the bytes sent, and tests
/// compare those bytes. Callers turn numbers and flags into text themselves.
/// </summary>
internal sealed class WireJsonWriter
{
    private readonly StringBuilder _sb;
    // One flag per open container: whether the next member is its first.
    private readonly Stack<bool> _first = new();
    private bool _afterKey;

    public WireJsonWriter(int capacity = 256) => _sb = new StringBuilder(capacity);

    public void BeginObject()
    {
        BeforeValue();
        _sb.Append('{');
        _first.Push(true);
    }

    public void EndObject()
    {
        _first.Pop();
        _sb.Append('}');
    }

    public void BeginArray()
    {
        BeforeValue();
        _sb.Append("[ ");
        _first.Push(true);
    }

    public void EndArray()
    {
        _first.Pop();
        _sb.Append(" ]");
    }

    public void Key(string key)
    {
        Separate();
        AppendString(_sb, key);
        _sb.Append(':');
        _afterKey = true;
    }

    public void Value(string text)
    {
        BeforeValue();
        AppendString(_sb, text);
    }

    /// <summary>A JSON null, where a tree being copied holds one.</summary>
    public void Null()
    {
        BeforeValue();
        _sb.Append("null");
    }

    public override string ToString() => _sb.ToString();

    /// <summary>The text as it appears between the quotes of a written string.</summary>
    public static string Escape(string text)
    {
        var sb = new StringBuilder(text.Length + 8);
        AppendEscaped(sb, text);
        return sb.ToString();
    }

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

    private static void AppendString(StringBuilder sb, string text)
    {
        sb.Append('"');
        AppendEscaped(sb, text);
        sb.Append('"');
    }

    private static void AppendEscaped(StringBuilder sb, string text)
    {
        foreach (char c in text)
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
    }
}
