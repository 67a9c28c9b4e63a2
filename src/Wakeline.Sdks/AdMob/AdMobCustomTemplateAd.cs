namespace Wakeline.Sdks.AdMob;

/// <summary>A loaded custom-template native ad. Its test creative has the image assets "Image1"
/// and "Image2"; an image asset comes back as the name of a texture the renderer draws.</summary>
public sealed class AdMobCustomTemplateAd
{
    public static readonly IReadOnlyList<string> ImageAssets = new[] { "Image1", "Image2" };

    internal AdMobCustomTemplateAd(string templateId) => TemplateId = templateId;

    public string TemplateId { get; }

    /// <summary>The texture name of an image asset ("admob-native-image1"), or null for an unknown asset.</summary>
    public string? GetTexture2D(string assetName)
    {
        foreach (var a in ImageAssets)
            if (string.Equals(a, assetName, StringComparison.Ordinal)) return "admob-native-" + a.ToLowerInvariant();
        return null;
    }

    public string? GetText(string assetName) => assetName switch
    {
        "Headline" => "Test native ad",
        "Body" => "This is a test ad. Nothing is installed or bought.",
        _ => null,
    };
}
