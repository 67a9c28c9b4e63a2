namespace Wakeline.Platform;

public enum FillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A coloured rectangle or sprite; <see cref="FillAmount"/> (0..1) crops it for gauges.</summary>
public sealed class UIImage : Component
{
    public ColorRgba Color { get; set; } = ColorRgba.White;
    /// <summary>Name of a procedural sprite the host draws ("round", "circle", "lock", "coin", "nos", "flip", "pause", "star"...), or null for a plain rectangle.</summary>
    public string? Sprite { get; set; }
    /// <summary>A decoded picture drawn over the whole rectangle, tinted by <see cref="Color"/>; when set it takes the place of <see cref="Sprite"/>.</summary>
    public ImageData? Texture { get; set; }
    public FillMethod Fill { get; set; }
    private float _fill = 1f;
    public float FillAmount { get => _fill; set => _fill = Mathx.Clamp01(float.IsFinite(value) ? value : 0f); }
    public float CornerRadius { get; set; }
    public ColorRgba? Outline { get; set; }
    public bool Visible { get; set; } = true;
    /// <summary>Whether the shown image catches the pointer, so that nothing beneath it reacts;
    /// off for decorations drawn over controls (lens drops).</summary>
    public bool RaycastTarget { get; set; } = true;
}
