namespace Wakeline.Mediation;

/// <summary>
/// The store the build is published in; the number is sent as "store". Code in other
/// Wakeline namespaces sees the platform namespace under this simple name first, so it writes
/// <c>Mediation.Platform</c> or an alias.
/// </summary>
public enum Platform
{
    Google = 41,
    Apple = 42,
    Amazon = 43,
}
