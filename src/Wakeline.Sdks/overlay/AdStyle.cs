/*
 * Supplies the palette and the small factory methods from which overlay UI is put together. Node
 * and Fill create an object under a parent and give it a UIRect, Image and Text add a graphic to
 * an object that already exists, and Label chains Node and Text. Place turns a BannerAnchor into
 * the anchor and pivot pair that Node takes. The only state is the read-only colours.
 */
using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Sdks;

/// <summary>Colours and small builders shared by the overlays, so every test ad looks alike.</summary>
internal static class AdStyle
{
    public static readonly ColorRgba Backdrop = ColorRgba.FromHex(0x0F1419, 0.95f);
    public static readonly ColorRgba Card = ColorRgba.FromHex(0xFFFFFF);
    public static readonly ColorRgba Ink = ColorRgba.FromHex(0x1F2937);
    public static readonly ColorRgba Muted = ColorRgba.FromHex(0x6B7280);
    public static readonly ColorRgba Accent = ColorRgba.FromHex(0x2563EB);
    public static readonly ColorRgba Badge = ColorRgba.FromHex(0xF5B301);
    public static readonly ColorRgba CloseBack = ColorRgba.FromHex(0x000000, 0.55f);
    public static readonly ColorRgba Track = ColorRgba.FromHex(0xFFFFFF, 0.18f);
    public static readonly ColorRgba BannerBack = ColorRgba.FromHex(0xF3F4F6);
    public static readonly ColorRgba BannerEdge = ColorRgba.FromHex(0xD1D5DB);
    public static readonly ColorRgba ToastBack = ColorRgba.FromHex(0x323232, 0.92f);

    public static SceneObject Node(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 pivot,
        Vector2 position, Vector2 size)
    {
        var go = engine.CreateObject(name, parent);
        go.AddComponent<UIRect>(r => { r.Anchor = anchor; r.Pivot = pivot; r.Position = position; r.Size = size; });
        return go;
    }

    public static SceneObject Fill(Engine engine, string name, Transform parent)
    {
        var go = engine.CreateObject(name, parent);
        go.AddComponent<UIRect>(r => r.Stretch = true);
        return go;
    }

    public static UIImage Image(SceneObject go, ColorRgba color, float radius = 0f, ColorRgba? outline = null) =>
        go.AddComponent<UIImage>(i => { i.Color = color; i.CornerRadius = radius; i.Outline = outline; });

    public static UIText Text(SceneObject go, string text, int size, ColorRgba color, TextAlign align = TextAlign.Center) =>
        go.AddComponent<UIText>(t => { t.Text = text; t.FontSize = size; t.Color = color; t.Align = align; t.Shadow = false; });

    /// <summary>
    /// Anchor and pivot are both fixed at the centre, so position is the offset of the label's
    /// middle from the parent's middle. The align argument is passed on to the text and does not
    /// move the rectangle.
    /// </summary>
    public static UIText Label(Engine engine, string name, Transform parent, Vector2 position, Vector2 size,
        string text, int fontSize, ColorRgba color, TextAlign align = TextAlign.Center)
    {
        var go = Node(engine, name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        return Text(go, text, fontSize, color, align);
    }

    /// <summary>
    /// Values are fractions with y growing downward: 0 is the top edge, 1 the bottom. Anchor and
    /// pivot are equal in each case, so a banner's own edge or corner meets the same one of its
    /// parent; BottomRight gives (1, 1) twice. Center and undefined values take the default arm.
    /// </summary>
    public static (Vector2 anchor, Vector2 pivot) Place(BannerAnchor a) => a switch
    {
        BannerAnchor.Top => (new(0.5f, 0f), new(0.5f, 0f)),
        BannerAnchor.Bottom => (new(0.5f, 1f), new(0.5f, 1f)),
        BannerAnchor.TopLeft => (new(0f, 0f), new(0f, 0f)),
        BannerAnchor.TopRight => (new(1f, 0f), new(1f, 0f)),
        BannerAnchor.BottomLeft => (new(0f, 1f), new(0f, 1f)),
        BannerAnchor.BottomRight => (new(1f, 1f), new(1f, 1f)),
        _ => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
    };
}
