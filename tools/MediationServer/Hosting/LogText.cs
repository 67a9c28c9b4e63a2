using System.Globalization;
using System.Text;

namespace Wakeline.MediationServer.Hosting;

/// <summary>
/// Text from a request made safe for a log line: control characters, line and paragraph
/// separators and invisible format characters (a right-to-left override turns a line around)
/// become \uXXXX, and long texts are cut.
/// </summary>
internal static class LogText
{
    private const int MaxLength = 200;

    public static string Escape(string? text)
    {
        if (text is null)
            return "(none)";
        var builder = new StringBuilder(Math.Min(text.Length, MaxLength) + 8);
        foreach (char c in text.Length > MaxLength ? text[..MaxLength] : text)
        {
            if (NeedsEscape(c))
                builder.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else
                builder.Append(c);
        }
        if (text.Length > MaxLength)
            builder.Append("...(").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" characters)");
        return builder.ToString();
    }

    private static bool NeedsEscape(char c) => c == '\\' || CharUnicodeInfo.GetUnicodeCategory(c) is
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
        or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned;
}
