/*
 * Offers a fixed set of banner sizes: the constructor is private, so code elsewhere picks one of
 * the static instances, and ReferenceSize turns it into a width and height for layout.
 */
using System.Numerics;

namespace Wakeline.Sdks.AdMob;

/// <summary>Banner sizes in density-independent pixels; the smart banner spans the screen's width.</summary>
public sealed class AdMobAdSize
{
    private AdMobAdSize(string name, int width, int height, bool fullWidth)
    {
        Name = name; Width = width; Height = height; IsFullWidth = fullWidth;
    }

    public static readonly AdMobAdSize Banner = new("Banner", 320, 50, false);
    public static readonly AdMobAdSize MediumRectangle = new("MediumRectangle", 300, 250, false);
    public static readonly AdMobAdSize IABBanner = new("IABBanner", 468, 60, false);
    public static readonly AdMobAdSize Leaderboard = new("Leaderboard", 728, 90, false);
    /// <summary>
    /// Width 0 is no real width; check IsFullWidth before using it.
    /// </summary>
    public static readonly AdMobAdSize SmartBanner = new("SmartBanner", 0, 50, true);

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public bool IsFullWidth { get; }

    /// <summary>
    /// SmartBanner yields 1024 × 50, the full reference width, while Banner yields 320 × 50.
    /// </summary>
    internal Vector2 ReferenceSize => new(IsFullWidth ? 1024 : Width, Height);

    public override string ToString() => Name;
}
