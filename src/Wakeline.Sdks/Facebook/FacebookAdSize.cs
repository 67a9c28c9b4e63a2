namespace Wakeline.Sdks.Facebook;

/// <summary>Banner size codes: banners span the screen's width.</summary>
public enum FacebookAdSize
{
    BannerHeight50 = 0,
    BannerHeight90 = 1,
    RectangleHeight250 = 2,
}
