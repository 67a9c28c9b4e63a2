namespace Wakeline.Mediation;

/// <summary>Where a banner sits; <see cref="NativeAdPosition"/> uses the same numbers.</summary>
public enum BannerPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}
