namespace Wakeline.Sdks;

/// <summary>Where a banner sits on the screen (the same numbers as the AdMob positions).</summary>
public enum BannerAnchor
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
