namespace Wakeline.Platform;

/// <summary>A control that reacts to the pointer (and to the automation, by its object's name).
/// <see cref="Clicked"/> fires on release over the control; <see cref="PointerDown"/> and
/// <see cref="PointerUp"/> serve held controls such as NOS. Main thread.</summary>
public sealed class UIButton : Component
{
    public bool Interactable { get; set; } = true;
    public bool IsHeld { get; internal set; }
    public bool IsHovered { get; internal set; }
    public bool IsFocused { get; internal set; }
    /// <summary>Keyboard and gamepad focus order within its screen; lower first.</summary>
    public int FocusOrder { get; set; }
    /// <summary>Whether keyboard or gamepad navigation may move focus here.</summary>
    public bool Focusable { get; set; } = true;
    /// <summary>The way back of its panel: Escape or gamepad B press it while it is reachable.</summary>
    public bool Cancel { get; set; }

    public event Action? Clicked;
    public event Action? PointerDown;
    public event Action? PointerUp;
    /// <summary>The pointer pressed and released the control while it was not interactable, so the
    /// game can say why (a locked level names the level that opens it).</summary>
    public event Action? ClickRefused;

    /// <summary>Whether a click does something; held controls (throttle, NOS) have only press and release.</summary>
    public bool HasClickHandler => Clicked != null;

    public bool CanReact => Interactable && !IsDestroyed && SceneObject.ActiveInHierarchy;

    public void Click()
    {
        if (!CanReact) return;
        Engine.UI.RaiseSafely(Clicked, this, "click");
    }

    public void Press()
    {
        if (!CanReact) return;
        IsHeld = true;
        Engine.UI.RaiseSafely(PointerDown, this, "press");
    }

    public void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        Engine.UI.RaiseSafely(PointerUp, this, "release");
    }

    internal void Refuse()
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        Engine.UI.RaiseSafely(ClickRefused, this, "refused click");
    }

    public void ClearHandlers()
    {
        Clicked = null; PointerDown = null; PointerUp = null; ClickRefused = null;
    }
}
