namespace VonariAds.Tests.Mediation;

/// <summary>How one scripted network behaves: whether its loads fill, whether its SDK agrees to
/// show, what it answers to availability, whether it starts synchronously.</summary>
public sealed class NetScript
{
    public bool Fills = true;
    public bool ShowAccepted = true;
    public bool Available;
    public bool StartsSync = true;
    /// <summary>Report "shown" and "closed" a frame after an accepted show.</summary>
    public bool AutoClose = true;
}
