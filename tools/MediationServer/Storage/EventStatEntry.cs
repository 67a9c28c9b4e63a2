namespace Wakeline.MediationServer.Storage;

/// <summary>One counted row of an uploaded "eventStats" array.</summary>
internal sealed record EventStatEntry(int Network, int Place, int SceneSession, int FailOver, long Requests, long Impressions, long Clicks);
