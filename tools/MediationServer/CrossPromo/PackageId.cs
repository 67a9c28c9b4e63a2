using System.Text.RegularExpressions;

namespace Wakeline.MediationServer.CrossPromo;

/// <summary>What a package id may look like; ids become file names and database keys.</summary>
internal static partial class PackageId
{
    public static bool IsValid(string? text) => text is { Length: > 0 and <= 200 } && Pattern().IsMatch(text);

    [GeneratedRegex(@"^[A-Za-z0-9_]+(\.[A-Za-z0-9_]+)*$")]
    private static partial Regex Pattern();
}
