using Wakeline.Platform;

namespace OrvCrossPromoSystem;

/// <summary>One promotion: the icon, drawn over the whole tile and centred, and the package it advertises.</summary>
public sealed class CustomSprite
{
    public CustomSprite(ImageData tex, string package)
    {
        _sprite = tex ?? throw new ArgumentNullException(nameof(tex));
        _package = package ?? throw new ArgumentNullException(nameof(package));
    }

    public readonly ImageData _sprite;
    public readonly string _package;
}
