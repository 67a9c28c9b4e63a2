using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// Draws the screen-space UI, canvas by canvas in sort order and each tree in hierarchy order,
/// with the rectangles and opacity that <see cref="UISystem.Layout"/> gives; then the immediate-mode
/// GUI items. Buttons show hover, hold and focus. Render thread only; no allocation per frame for
/// steady texts.
/// </summary>
public sealed partial class UIRenderer
{
    private readonly Engine _engine;
    private readonly FontLibrary _fonts;
    private readonly SpritePainter _sprites;
    private readonly Utf8Cache _utf8 = new();
    private readonly List<UICanvas> _canvases = new();
    private readonly Dictionary<UIText, WrappedText> _wrapped = new();
    // Decoded pictures (cross-promotion icons) uploaded once each; dropped when not drawn for a while.
    private readonly Dictionary<ImageData, (Texture2D texture, long lastFrame)> _pictures = new();
    private long _frame;
    private static readonly Comparison<UICanvas> BySortOrder = (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    public UIRenderer(Engine engine, FontLibrary fonts, EngineLog? log)
    {
        _engine = engine;
        _fonts = fonts;
        _sprites = new SpritePainter(log);
        _measure = Measure;
        // Layout checks and wrapping then measure with the font that is drawn.
        engine.UI.MeasureText = _measure;
    }

    private readonly Func<string, float, float> _measure;

    public int ElementsLastFrame { get; private set; }
    /// <summary>Window pixels covered by the images drawn in the last frame, overlaps counted each time.</summary>
    public double AreaLastFrame { get; private set; }

    public void Draw()
    {
        ElementsLastFrame = 0;
        AreaLastFrame = 0;
        ReleaseOldPictures();
        _canvases.Clear();
        // The engine keeps its canvases apart, so the UI is found without scanning every component.
        var all = _engine.Canvases;
        for (int i = 0; i < all.Count; i++)
            if (!all[i].IsDestroyed && all[i].SceneObject.ActiveInHierarchy) _canvases.Add(all[i]);
        WorldRenderer.SortStable(_canvases, BySortOrder);
        float k = _engine.UI.ScaleFactor;
        for (int i = 0; i < _canvases.Count; i++) DrawNode(_canvases[i].SceneObject, k);
        if (_wrapped.Count > 512) _wrapped.Clear();
    }

    private void DrawNode(SceneObject o, float k)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var rect = o.GetComponent<UIRect>();
        if (rect != null)
        {
            var (r, alpha) = _engine.UI.Layout(rect);
            if (alpha <= 0.004f) return;
            // A dialog that takes every press says so by dimming what it blocks; a stretched one
            // covers the window and dims it itself.
            var panel = o.GetComponent<UIPanel>();
            if (panel != null && panel.Modal && !rect.Stretch) DimBehind(alpha);
            var button = o.GetComponent<UIButton>();
            var image = o.GetComponent<UIImage>();
            if (image != null && image.Visible) DrawImage(image, r, alpha, button, k);
            else if (button != null && button.IsFocused) DrawFocus(r, k, 0f);
            var text = o.GetComponent<UIText>();
            if (text != null && text.Visible && text.Text.Length > 0) DrawText(text, r, alpha, k);
            var map = o.GetComponent<UIMiniMap>();
            if (map != null) DrawMiniMap(map, r, alpha, k);
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i).SceneObject, k);
    }

    private void DimBehind(float alpha)
    {
        var size = _engine.Input.ScreenSize;
        Raylib.DrawRectangle(0, 0, (int)size.X + 1, (int)size.Y + 1, new Color(0, 0, 0, (int)(110 * alpha)));
    }

    private void DrawImage(UIImage image, Vector4 r, float alpha, UIButton? button, float k)
    {
        ElementsLastFrame++;
        AreaLastFrame += r.Z * r.W;
        var c = image.Color;
        if (button != null)
        {
            if (!button.Interactable) c = new ColorRgba(c.R * 0.55f + 0.2f, c.G * 0.55f + 0.2f, c.B * 0.55f + 0.2f, c.A * 0.7f);
            else if (button.IsHeld) c = new ColorRgba(c.R * 0.75f, c.G * 0.75f, c.B * 0.75f, c.A);
            else if (button.IsHovered) c = new ColorRgba(Lighten(c.R), Lighten(c.G), Lighten(c.B), c.A);
        }
        c = c.WithAlpha(c.A * alpha);
        if (c.A <= 0.004f && image.Outline == null) return;
        var rect = new Rectangle(r.X, r.Y, r.Z, r.W);
        float radius = image.CornerRadius * k;
        if (image.Texture is ImageData picture)
        {
            DrawPicture(picture, rect, WorldRenderer.Convert(c));
            if (button is { IsFocused: true }) DrawFocus(r, k, radius);
            return;
        }
        _sprites.Draw(image.Sprite, rect, WorldRenderer.Convert(c), image.Fill, image.FillAmount, radius);
        if (image.Outline is ColorRgba o)
            SpritePainter.Outline(rect, radius, Math.Max(1f, 2f * k), WorldRenderer.Convert(o.WithAlpha(o.A * alpha)));
        if (button is { IsFocused: true }) DrawFocus(r, k, radius);
    }

    private void DrawPicture(ImageData picture, Rectangle rect, Color tint)
    {
        if (!_pictures.TryGetValue(picture, out var entry))
        {
            var t = TextureCache.Upload(picture.Rgba, picture.Width, picture.Height);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            entry = (t, _frame);
        }
        _pictures[picture] = (entry.texture, _frame);
        Raylib.DrawTexturePro(entry.texture, new Rectangle(0, 0, picture.Width, picture.Height), rect, Vector2.Zero, 0f, tint);
    }

    /// <summary>Frees pictures that no image has drawn for ten seconds at 60 fps.</summary>
    private void ReleaseOldPictures()
    {
        _frame++;
        if (_pictures.Count == 0 || _frame % 120 != 0) return;
        foreach (var (picture, entry) in _pictures.ToArray())
            if (_frame - entry.lastFrame > 600)
            {
                Raylib.UnloadTexture(entry.texture);
                _pictures.Remove(picture);
            }
    }

    private static float Lighten(float v) => v + (1f - v) * 0.22f;

    private static void DrawFocus(Vector4 r, float k, float radius)
    {
        float pad = 3f * k;
        var rect = new Rectangle(r.X - pad, r.Y - pad, r.Z + 2 * pad, r.W + 2 * pad);
        SpritePainter.Outline(rect, radius + pad, Math.Max(2f, 3f * k), new Color(255, 235, 120, 255));
    }

    /// <summary>GUI overlay items of this frame, in window pixels.</summary>
    public void DrawGui(IReadOnlyList<GuiItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.IsBox) Raylib.DrawRectangleV(it.Position, it.Size, WorldRenderer.Convert(it.Color));
            else if (it.Text.Length > 0) Label(it.Text, it.Position, it.FontSize, WorldRenderer.Convert(it.Color), shadow: true);
        }
    }

    /// <summary>A line of text at a window position (top left), for overlays.</summary>
    public unsafe void Label(string text, Vector2 at, float size, Color colour, bool shadow)
    {
        var bytes = _utf8.Get(text);
        fixed (byte* p = bytes)
        {
            if (shadow) Raylib.DrawTextEx(_fonts.Font, (sbyte*)p, at + new Vector2(1.5f, 1.5f), size, _fonts.Spacing(size), new Color((byte)0, (byte)0, (byte)0, (byte)(colour.A * 0.6f)));
            Raylib.DrawTextEx(_fonts.Font, (sbyte*)p, at, size, _fonts.Spacing(size), colour);
        }
    }

    public unsafe float Measure(string text, float size)
    {
        var bytes = _utf8.Get(text);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(_fonts.Font, (sbyte*)p, size, _fonts.Spacing(size)).X;
    }
}
