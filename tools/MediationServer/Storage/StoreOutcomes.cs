namespace Wakeline.MediationServer.Storage;

/// <summary>What a synchronisation stored: nothing for a duplicate; else the device's number and session token (null without a device).</summary>
internal sealed record SyncOutcome(bool Duplicate, long? DeviceId, string? SessionToken);

/// <summary>What a statistics upload stored: nothing for a duplicate; else whether the presented session token is the device's current one.</summary>
internal sealed record StatsOutcome(bool Duplicate, bool SessionValid);

internal enum PushOutcome
{
    Stored,
    Duplicate,
    TooManyApps,
}

/// <summary>A pushed configuration as stored: the app's JSON and its revision, counting pushes of that app.</summary>
internal sealed record PushedApp(string Package, long Revision, string ConfigJson);
