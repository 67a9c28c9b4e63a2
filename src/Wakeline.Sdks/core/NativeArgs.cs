using System.Globalization;

namespace Wakeline.Sdks;

/// <summary>Reads the boxed arguments of a native call leniently: a missing or mistyped argument
/// reads as the fallback rather than throwing into the caller.</summary>
internal static class NativeArgs
{
    public static string Text(object?[]? args, int i, string fallback = "") =>
        args != null && i < args.Length && args[i] != null ? Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? fallback : fallback;

    public static int Int(object?[]? args, int i, int fallback = 0)
    {
        if (args == null || i >= args.Length || args[i] == null) return fallback;
        try { return Convert.ToInt32(args[i], CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { return fallback; }
    }

    public static bool Bool(object?[]? args, int i, bool fallback = false)
    {
        if (args == null || i >= args.Length || args[i] == null) return fallback;
        return args[i] switch
        {
            bool b => b,
            string s => bool.TryParse(s, out var v) ? v : fallback,
            _ => fallback,
        };
    }
}
