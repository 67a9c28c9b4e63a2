namespace Wakeline.Mediation;

/// <summary>Where a native ad sits; same numbers as <see cref="BannerPosition"/>.</summary>
public enum NativeAdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
