using System.Globalization;
using Wakeline.Wire;

namespace Wakeline.MediationServer.Protocol;

/// <summary>
/// Answers as text in the layout the game's mediation engine writes (the same
/// <see cref="WireJsonWriter"/>): pairs and items joined by ", ", arrays as "[ ... ]", and every
/// scalar as a JSON string. The client reads scalars as text, so a bare number or boolean would
/// read differently on some keys.
/// </summary>
internal static class WireText
{
    public static string Write(object value)
    {
        var w = new WireJsonWriter();
        Write(w, value);
        return w.ToString();
    }

    private static void Write(WireJsonWriter w, object value)
    {
        switch (value)
        {
            case WireObject obj:
                w.BeginObject();
                foreach (var (key, item) in obj.Pairs)
                {
                    w.Key(key);
                    Write(w, item);
                }
                w.EndObject();
                break;
            case WireArray array:
                w.BeginArray();
                foreach (var item in array.Items)
                    Write(w, item);
                w.EndArray();
                break;
            case string text:
                w.Value(text);
                break;
            case bool flag:
                w.Value(flag ? "true" : "false");
                break;
            case int or long:
                w.Value(Convert.ToString(value, CultureInfo.InvariantCulture)!);
                break;
            case double number:
                w.Value(number.ToString("0.####", CultureInfo.InvariantCulture));
                break;
            default:
                throw new ArgumentException($"Unsupported wire value type {value.GetType().Name}.", nameof(value));
        }
    }
}
