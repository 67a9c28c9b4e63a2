using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Sdks;

/// <summary>A banner drawn at its size and position. Hidden banners keep their object but draw
/// nothing. A click on it (object name in <see cref="SceneObject"/>) reaches <see cref="Clicked"/>.
/// Main thread.</summary>
public sealed class BannerAdView : Behaviour
{
    private UIRect? _rect;

    public string Network { get; internal set; } = "";
    public string SizeLabel { get; internal set; } = "";
    /// <summary>Reference pixels; a full-width banner takes the window's width.</summary>
    public Vector2 Size { get; internal set; }
    public bool FullWidth { get; internal set; }
    public BannerAnchor Anchor { get; internal set; }
    public bool IsVisible => !IsDestroyed && SceneObject.ActiveSelf;
    public event Action? Clicked;

    public void Show() { if (!IsDestroyed) SceneObject.SetActive(true); }
    public void Hide() { if (!IsDestroyed) SceneObject.SetActive(false); }
    public void Remove() { if (!IsDestroyed) Engine.DestroyImmediate(SceneObject); }

    internal void Setup(UIRect rect, UIButton button)
    {
        _rect = rect;
        button.Clicked += () => Clicked?.Invoke();
        Layout();
    }

    protected override void LateUpdate() => Layout();

    private void Layout()
    {
        if (_rect == null || !FullWidth) return;
        // A smart banner spans the window whatever its aspect.
        float k = Engine.UI.ScaleFactor;
        _rect.Size = new Vector2(Engine.Input.ScreenSize.X / k, Size.Y);
    }
}
