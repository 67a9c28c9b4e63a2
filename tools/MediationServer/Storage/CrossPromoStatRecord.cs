namespace Wakeline.MediationServer.Storage;

/// <summary>Stored cross-promotion totals of one promoted package.</summary>
public sealed record CrossPromoStatRecord(string Package, long Clicks, long Impressions);
