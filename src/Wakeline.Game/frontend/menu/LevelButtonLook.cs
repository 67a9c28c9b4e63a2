/*
 * Switches a level button between locked and open, and reads the state back from the button
 * itself: Interactable is the only record of it, so there is no separate flag to keep in step.
 */
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Look of a level button: locked (dim, lock shown, not interactable) or open.</summary>
public static class LevelButtonLook
{
    public static readonly ColorRgba Open = SceneKit.Hex("#2c7be5");
    public static readonly ColorRgba Locked = new(0.22f, 0.25f, 0.3f, 0.95f);
    public const string LockChild = "Lock";

    public static void SetLocked(SceneObject button)
    {
        Apply(button, locked: true);
    }

    public static void Unlock(SceneObject button) => Apply(button, locked: false);

    /// <summary>
    /// A button without a UIButton component also counts as locked.
    /// </summary>
    public static bool IsLocked(SceneObject button) => button.GetComponent<UIButton>() is not { Interactable: true };

    /// <summary>
    /// Missing components are skipped. Only direct children are visited: the one named "Lock" is
    /// shown or hidden, the others have their text dimmed or restored.
    /// </summary>
    private static void Apply(SceneObject button, bool locked)
    {
        var b = button.GetComponent<UIButton>();
        if (b != null) b.Interactable = !locked;
        var image = button.GetComponent<UIImage>();
        if (image != null) image.Color = locked ? Locked : Open;
        foreach (var child in button.Transform.Children)
        {
            var o = child.SceneObject;
            if (o.Name == LockChild) o.SetActive(locked);
            else if (o.GetComponent<UIText>() is { } t) t.Color = locked ? new ColorRgba(1, 1, 1, 0.35f) : ColorRgba.White;
        }
    }
}
