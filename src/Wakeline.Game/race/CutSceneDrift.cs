/*
 * Enabling writes the caption to the UI's shared hint label, disabling blanks it, and each frame
 * between moves the object along its own right axis.
 */
using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>A cut-scene camera that drifts slowly sideways and shows its caption while active.</summary>
public sealed class CutSceneDrift : Behaviour
{
    /// <summary>
    /// Read in OnEnable, so a change made while active shows only after the next enable.
    /// </summary>
    public string Caption = "";
    public float DriftPerSecond = 3f;

    protected override void OnEnable() => SetCaption(Caption);
    protected override void OnDisable() => SetCaption("");

    protected override void Update() => Transform.Position += Transform.Right * (DriftPerSecond * Time.DeltaTime);

    private void SetCaption(string text)
    {
        var ui = Engine.FindObjectOfType<UIController>();
        if (ui?.hintText == null) return;
        ui.hintText.Text = text;
        // Empty text, as OnDisable passes, hides the label's object too.
        ui.hintText.SceneObject.SetActive(text.Length > 0);
    }
}
