namespace Wakeline.MediationServer.Storage;

/// <summary>
/// How often the SQLite log is copied into the database file (which also puts it on the disk),
/// from how many 4 KiB frames on it is started again from its beginning, and the size a restart
/// trims it to (a burst can leave a long log behind).
/// </summary>
internal sealed record SqliteLogLimits(TimeSpan CheckpointInterval, long RestartFrames, long SizeLimitBytes)
{
    /// <summary>A log of at most about 64 MiB under a sustained load, on the disk within a tenth of a second.</summary>
    public static SqliteLogLimits Default { get; } = new(TimeSpan.FromMilliseconds(100), 16384, 128L << 20);
}
