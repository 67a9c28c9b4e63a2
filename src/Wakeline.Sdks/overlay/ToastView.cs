using Wakeline.Platform;

namespace Wakeline.Sdks;

/// <summary>A short message near the bottom of the screen that goes away by itself (real time).</summary>
public sealed class ToastView : Behaviour
{
    public const string ObjectName = "AndroidToast";
    public const double ShortSeconds = 2.0;

    private double _until;

    public string Text { get; internal set; } = "";

    internal void Setup(string text, double seconds)
    {
        Text = text;
        _until = Engine.Time.RealTimeD + seconds;
    }

    protected override void Update()
    {
        if (Engine.Time.RealTimeD >= _until) Engine.DestroyImmediate(SceneObject);
    }
}
