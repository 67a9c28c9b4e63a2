namespace Wakeline.MediationServer.Protocol;

/// <summary>
/// Numeric codes of the client's ad enumerations as they travel in the JSON. The server only
/// checks membership; it never needs the names.
/// </summary>
internal static class AdCodes
{
    public const int FormatInterstitial = 1;
    public const int FormatRewarded = 3;

    public const int StoreGoogle = 41;
    public const int StoreApple = 42;
    public const int StoreAmazon = 43;

    public static readonly IReadOnlySet<int> Networks = new HashSet<int>
    {
        -1, 0, 2, 4, 5, 6, 7, 8, 9, 10, 11, 12, 14, 15, 18, 19, 20, 21, 22, 24, 25, 26, 27, 28,
        29, 30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41, 42, 43, 44, 46, 47, 48, 49, 50, 51,
        52, 53, 54, 55,
    };

    public static readonly IReadOnlySet<int> InterstitialNetworks = new HashSet<int>
    {
        -1, 0, 2, 5, 6, 7, 8, 9, 10, 11, 12, 14, 18, 19, 22, 29, 30, 31, 33, 36, 38, 40, 47, 50,
        52, 54,
    };

    public static readonly IReadOnlySet<int> RewardedNetworks = new HashSet<int>
    {
        -1, 4, 15, 20, 21, 24, 25, 26, 32, 34, 35, 37, 39, 41, 46, 48, 51, 55,
    };

    public static readonly IReadOnlySet<int> NativeNetworks = new HashSet<int> { 27, 44 };

    public static readonly IReadOnlySet<int> BannerNetworks = new HashSet<int> { -1, 28, 42, 43, 49, 53 };

    /// <summary>Places of the game; there is no place 0.</summary>
    public static readonly IReadOnlySet<int> Places = new HashSet<int>
    {
        -1, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15,
    };

    public static readonly IReadOnlySet<int> Stores = new HashSet<int> { StoreGoogle, StoreApple, StoreAmazon };

    public static bool IsNetworkIdType(int code) => code is >= 1 and <= 49;
}
