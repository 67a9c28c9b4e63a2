namespace Wakeline.Platform;

/// <summary>
/// A panel with an open/close tween: <see cref="Toggle"/> plays the opening animation of a closed
/// panel and the closing one of an open panel. The panel's object is active while open or closing
/// and is deactivated when the closing animation ends. Tweens run in real time, so panels animate
/// while the game is paused.
/// </summary>
public sealed class UIPanel : Behaviour
{
    public float Duration { get; set; } = 0.25f;
    public PanelTween Tween { get; set; } = PanelTween.Pop;
    /// <summary>While open, keyboard and gamepad focus stays among this panel's buttons (dialogs, messages).</summary>
    public bool Modal { get; set; }
    /// <summary>True between the start of the opening and the start of the closing animation.</summary>
    public bool IsOpen { get; private set; }
    public float Progress { get; private set; }

    private UIRect? _rect;
    private bool _closing;
    private bool _initialised;

    public void Toggle()
    {
        // A panel hidden by deactivating its object counts as closed, whatever its last tween state.
        if (IsOpen && SceneObject.ActiveSelf) Close(); else Open();
    }

    public void Open()
    {
        _initialised = true;
        IsOpen = true;
        _closing = false;
        if (!SceneObject.ActiveSelf) Progress = 0f;
        SceneObject.SetActive(true);
        Apply();
    }

    public void Close()
    {
        if (!SceneObject.ActiveSelf) { IsOpen = false; return; }
        IsOpen = false;
        _closing = true;
    }

    /// <summary>Shows or hides at once without animating.</summary>
    public void SetOpenImmediate(bool open)
    {
        _initialised = true;
        IsOpen = open;
        _closing = false;
        Progress = open ? 1f : 0f;
        SceneObject.SetActive(open);
        Apply();
    }

    protected internal override void Awake()
    {
        _rect = GetComponent<UIRect>();
        if (_initialised) return;
        _initialised = true;
        IsOpen = true;
        Progress = 1f;
    }

    internal void Advance(float realDt)
    {
        float step = Duration <= 0f ? 1f : realDt / Duration;
        if (IsOpen && Progress < 1f) Progress = Math.Min(1f, Progress + step);
        else if (_closing)
        {
            Progress = Math.Max(0f, Progress - step);
            if (Progress <= 0f) { _closing = false; Apply(); SceneObject.SetActive(false); return; }
        }
        Apply();
    }

    private void Apply()
    {
        _rect ??= GetComponent<UIRect>();
        if (_rect == null) return;
        float e = 1f - (1f - Progress) * (1f - Progress);
        switch (Tween)
        {
            case PanelTween.Pop: _rect.Scale = 0.85f + 0.15f * e; _rect.Alpha = e; break;
            case PanelTween.Fade: _rect.Scale = 1f; _rect.Alpha = e; break;
            case PanelTween.None: _rect.Scale = 1f; _rect.Alpha = 1f; break;
        }
    }
}

public enum PanelTween { Pop, Fade, None }
