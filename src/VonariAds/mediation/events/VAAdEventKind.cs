namespace Wakeline.Mediation;

/// <summary>What happened to an ad, in the events with data.</summary>
public enum VAAdEventKind
{
    Loaded = 1,
    FailedToLoad = 2,
    Shown = 3,
    FailedToShow = 4,
    Clicked = 5,
    Closed = 6,
    RewardGranted = 7,
}
