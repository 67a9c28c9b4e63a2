using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// The open sea behind the main menu: a camera low over the moving water, turning slowly, switched
/// on only while the main menu is on show and the garage's own view is not.
/// </summary>
public sealed class MenuBackdrop : Behaviour
{
    public Camera camera = null!;
    public SceneObject menuPanel = null!;
    public Camera? garageCamera;
    /// <summary>Degrees per second the view turns.</summary>
    public float turnRate = 2.5f;

    private float _yaw = 20f;
    private UIPanel? _panel;
    private bool _panelLooked;

    /// <summary>Adds the camera and the behaviour to the menu scene, whose sea the garage built.</summary>
    public static MenuBackdrop Build(Engine e, SceneObject menuPanel, Camera? garageCamera)
    {
        var o = e.CreateObject("MenuBackdropCam");
        var cam = o.AddComponent<Camera>(c => { c.Enabled = false; c.FieldOfView = 55f; c.Depth = -1f; });
        return o.AddComponent<MenuBackdrop>(b => { b.camera = cam; b.menuPanel = menuPanel; b.garageCamera = garageCamera; });
    }

    protected override void LateUpdate()
    {
        // Looked up once: this runs every frame of the menu.
        if (!_panelLooked) { _panel = menuPanel.GetComponent<UIPanel>(); _panelLooked = true; }
        var panel = _panel;
        bool shown = menuPanel.ActiveInHierarchy && (panel == null || panel.IsOpen) && garageCamera is not { Enabled: true };
        if (camera.Enabled != shown) camera.Enabled = shown;
        if (!shown) return;
        _yaw = (_yaw + turnRate * Time.UnscaledDeltaTime) % 360f;
        Transform.Position = new Vector3(0f, 2.4f, 0f);
        Transform.Rotation = Mathx.Euler(6f, _yaw, 0f);
    }
}
