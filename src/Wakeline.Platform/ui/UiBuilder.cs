/*
 * Assembles UI objects in code: the helpers create a scene object or take an existing one, attach
 * components and fill in their fields through the AddComponent callback. Rect and Stretch choose
 * between the two layout modes UISystem handles, anchored box or parent box less margins; Text,
 * Button and Panel build on Rect. Sizes and positions are reference pixels, which UISystem scales
 * to the window at layout, so callers pass them unscaled.
 */
using System.Numerics;

namespace Wakeline.Platform;

/// <summary>Short-hands for building screen-space UI in scene builders.</summary>
public static class UiBuilder
{
    public static SceneObject Canvas(Engine engine, string name, int sortOrder)
    {
        var o = engine.CreateObject(name);
        o.AddComponent<UICanvas>(c => c.SortOrder = sortOrder);
        o.AddComponent<UIRect>(r => r.Stretch = true);
        return o;
    }

    public static SceneObject Rect(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = engine.CreateObject(name, parent);
        o.AddComponent<UIRect>(r =>
        {
            r.Anchor = anchor;
            // Without a pivot the box hangs from the same relative point it is anchored to: anchor
            // (1, 1), position (-10, -10) and size 200 × 100 in a 1024 × 576 parent at scale 1
            // span x 814 to 1014 and y 466 to 566.
            r.Pivot = pivot ?? anchor;
            r.Position = position;
            r.Size = size;
        });
        return o;
    }

    public static SceneObject Stretch(Engine engine, string name, Transform parent, Vector4 margins = default)
    {
        var o = engine.CreateObject(name, parent);
        o.AddComponent<UIRect>(r => { r.Stretch = true; r.Margins = margins; });
        return o;
    }

    public static UIImage Image(SceneObject o, ColorRgba color, string? sprite = null, float corner = 0f)
    {
        return o.AddComponent<UIImage>(i => { i.Color = color; i.Sprite = sprite; i.CornerRadius = corner; });
    }

    public static UIText Text(Engine engine, string name, Transform parent, string text, int size, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlign align = TextAlign.Center, ColorRgba? color = null)
    {
        var o = Rect(engine, name, parent, anchor, position, box);
        return o.AddComponent<UIText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Align = align;
            t.Color = color ?? ColorRgba.White;
        });
    }

    /// <summary>A button with a background and a centred label.</summary>
    public static UIButton Button(Engine engine, string name, Transform parent, string label, Vector2 anchor, Vector2 position, Vector2 size,
        ColorRgba color, Action? onClick = null, int fontSize = 22, string? sprite = "round")
    {
        var o = Rect(engine, name, parent, anchor, position, size);
        // The shorter side sets the rounding, so 200 × 60 gets a corner of 18.
        Image(o, color, sprite, corner: Math.Min(size.X, size.Y) * 0.3f);
        // An empty label adds no child object.
        if (label.Length > 0)
        {
            var t = Stretch(engine, name + "Label", o.Transform);
            t.AddComponent<UIText>(x => { x.Text = label; x.FontSize = fontSize; x.Align = TextAlign.Center; });
        }
        var b = o.AddComponent<UIButton>();
        if (onClick != null) b.Clicked += onClick;
        return b;
    }

    /// <summary>A panel with an open/close tween; starts closed unless <paramref name="open"/>.</summary>
    public static UIPanel Panel(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size,
        ColorRgba? background = null, bool open = false, PanelTween tween = PanelTween.Pop)
    {
        var o = Rect(engine, name, parent, anchor, position, size);
        if (background is ColorRgba bg) Image(o, bg, "round", corner: 18f);
        var p = o.AddComponent<UIPanel>(x => x.Tween = tween);
        // While the object is inactive, UISystem neither advances the panel's tween nor collects
        // buttons beneath it.
        if (!open) o.SetActive(false);
        return p;
    }
}
