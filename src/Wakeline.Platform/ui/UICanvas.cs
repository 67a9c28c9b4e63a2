namespace Wakeline.Platform;

/// <summary>Root of a screen-space UI tree laid out against a 1024 × 576 reference and scaled to the
/// window. Canvases draw in <see cref="SortOrder"/>; ad overlays sit on the highest ones.</summary>
public sealed class UICanvas : Component
{
    public const float ReferenceWidth = 1024f, ReferenceHeight = 576f;
    public int SortOrder { get; set; }
}
