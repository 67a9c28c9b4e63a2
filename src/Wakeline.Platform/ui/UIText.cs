namespace Wakeline.Platform;

public enum TextAlign { Left, Center, Right }

/// <summary>A line or block of text inside the element's rectangle; font size in reference pixels.</summary>
public sealed class UIText : Component
{
    public string Text { get; set; } = "";
    public int FontSize { get; set; } = 20;
    public ColorRgba Color { get; set; } = ColorRgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;
    public bool Visible { get; set; } = true;
}
