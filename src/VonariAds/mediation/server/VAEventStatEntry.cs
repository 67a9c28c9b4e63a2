namespace Wakeline.Mediation.Server;

/// <summary>Pending counts of one network, place and flag combination.</summary>
public readonly record struct VAEventStatEntry(
    int adID, int sceneID, int request, int impression, int click, int scenesession, int failover);
