/*
 * Sizes count from 1, so a default BannerSize matches no member.
 */
namespace Wakeline.Mediation;

public enum BannerSize
{
    Banner = 1,
    MediumRectangle = 2,
    IABBanner = 3,
    Leaderboard = 4,
    SmartBanner = 5,
}
