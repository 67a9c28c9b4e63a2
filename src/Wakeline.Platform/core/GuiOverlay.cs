using System.Numerics;

namespace Wakeline.Platform;

/// <summary>Immediate-mode text and boxes, rebuilt every frame by <see cref="Behaviour.OnGUI"/>
/// and drawn above everything else. Coordinates are window pixels.</summary>
public sealed class GuiOverlay
{
    private readonly List<GuiItem> _items = new();

    public IReadOnlyList<GuiItem> Items => _items;

    public void Label(Vector2 position, string text, int size = 20, ColorRgba? color = null) =>
        _items.Add(new GuiItem(position, Vector2.Zero, text, size, color ?? ColorRgba.White, false));

    public void Box(Vector2 position, Vector2 size, ColorRgba color) =>
        _items.Add(new GuiItem(position, size, "", 0, color, true));

    internal void Clear() => _items.Clear();
}

public readonly record struct GuiItem(Vector2 Position, Vector2 Size, string Text, int FontSize, ColorRgba Color, bool IsBox);
