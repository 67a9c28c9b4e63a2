namespace Wakeline.Sdks;

/// <summary>What became of a show request at the moment it was made.</summary>
public enum ShowStart
{
    /// <summary>Nothing loaded: the SDK reports this its own way (false, an event, or nothing).</summary>
    NotLoaded,
    /// <summary>The profile made the show fail, or another full-window ad is up.</summary>
    Failed,
    /// <summary>The overlay appears next frame.</summary>
    Started,
}
