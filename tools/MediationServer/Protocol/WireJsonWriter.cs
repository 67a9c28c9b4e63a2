/*
 * Serialises a tree of WireObject, WireArray and scalar values into one string. Write creates the
 * buffer and WriteValue walks the tree depth first, calling itself for nested values. Keys and
 * scalars all end in WriteString, which adds the quotes and shares its escaping with the public
 * Escape method.
 */
using System.Globalization;
using System.Text;

namespace Wakeline.MediationServer.Protocol;

/// <summary>
/// Writes answers the way the game's JSON library writes them: pairs and items joined by ", ",
/// arrays as "[ ... ]", and every scalar as a JSON string. The client reads scalars as text, so a
/// bare number or boolean would read differently on some keys.
/// </summary>
internal static class WireJsonWriter
{
    public static string Write(object value)
    {
        var sb = new StringBuilder();
        WriteValue(sb, value);
        return sb.ToString();
    }

    /// <summary>
    /// Chooses by runtime type, so a boxed value must be exactly one of the listed types. For
    /// example, an object with the pairs n = 5 and ok = true becomes {"n":"5", "ok":"true"}.
    /// </summary>
    private static void WriteValue(StringBuilder sb, object value)
    {
        switch (value)
        {
            case WireObject obj:
                sb.Append('{');
                for (int i = 0; i < obj.Pairs.Count; i++)
                {
                    if (i > 0)
                        sb.Append(", ");
                    WriteString(sb, obj.Pairs[i].Key);
                    sb.Append(':');
                    WriteValue(sb, obj.Pairs[i].Value);
                }
                sb.Append('}');
                break;
            case WireArray array:
                // The inner spaces are written even without items, so an empty array comes out
                // with two spaces between its brackets.
                sb.Append("[ ");
                for (int i = 0; i < array.Items.Count; i++)
                {
                    if (i > 0)
                        sb.Append(", ");
                    WriteValue(sb, array.Items[i]);
                }
                sb.Append(" ]");
                break;
            case string text:
                WriteString(sb, text);
                break;
            case bool flag:
                WriteString(sb, flag ? "true" : "false");
                break;
            // The invariant culture keeps the sign and digits independent of the server's regional
            // settings.
            case int or long:
                WriteString(sb, Convert.ToString(value, CultureInfo.InvariantCulture)!);
                break;
            // Keeps at most four decimals, rounds the rest and drops trailing zeros: 2.0 becomes
            // "2", 0.5 stays "0.5" and 1.23456 becomes "1.2346". The invariant culture guarantees
            // a point as the decimal separator.
            case double number:
                WriteString(sb, number.ToString("0.####", CultureInfo.InvariantCulture));
                break;
            // Other types, such as float or decimal, fail here instead of being written in a
            // format nobody chose.
            default:
                throw new ArgumentException($"Unsupported wire value type {value.GetType().Name}.", nameof(value));
        }
    }

    /// <summary>The text as it appears between the quotes of a written string.</summary>
    public static string Escape(string text)
    {
        // The extra 8 characters leave room for a few escapes before the builder has to grow.
        var sb = new StringBuilder(text.Length + 8);
        AppendEscaped(sb, text);
        return sb.ToString();
    }

    private static void WriteString(StringBuilder sb, string text)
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
                    if (c < 0x20)
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
    }
}
