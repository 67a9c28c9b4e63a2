namespace Wakeline.MediationServer.Storage;

/// <summary>Stored totals of one app, network (ad network code), place (placeholder code) and flag combination.</summary>
public sealed record EventStatRecord(string Package, int Network, int Place, int SceneSession, int FailOver, long Requests, long Impressions, long Clicks);
