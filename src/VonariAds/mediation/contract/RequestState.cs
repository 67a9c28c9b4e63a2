namespace Wakeline.Mediation;

/// <summary>Load state of the one ad an adapter holds.</summary>
public enum RequestState
{
    /// <summary>Nothing loaded, or the loaded ad was consumed.</summary>
    Idle = 1,
    /// <summary>A load is in flight.</summary>
    Requested = 2,
    /// <summary>An ad is ready.</summary>
    Completed = 3,
    /// <summary>The last load failed.</summary>
    Failed = 4,
}
