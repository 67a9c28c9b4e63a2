namespace Wakeline.MediationServer.Storage;

/// <summary>One schema version: the statements that bring the version before it up to this one.</summary>
internal sealed record StoreMigration(int Version, string Description, string Sql);
