namespace Wakeline.MediationServer.Protocol;

/// <summary>
/// Who a signing key belongs to. The game key ships inside every copy of the game, so it can
/// only be trusted with what any device may do; the operator key changes what every device is
/// served and never leaves the operator.
/// </summary>
internal enum KeyRole
{
    Game,
    Operator,
}
