using Wakeline.Platform;

namespace Wakeline.Desktop;

/// <summary>Animates the demo's gauges and counters, switches the effects now and then, and
/// publishes a "demo" state section so the automation has something to read.</summary>
public sealed class DemoHud : Behaviour
{
    public UIImage? Speed { get; set; }
    public UIImage? Nos { get; set; }
    public UIText? Timer { get; set; }
    public UIText? SpeedText { get; set; }
    public UIText? Checkpoints { get; set; }
    public AudioSource? Hum { get; set; }

    private int _shownSecond = -1, _shownSpeed = -1;
    private int _clicks;

    protected override void Start()
    {
        Hum?.Play();
        Engine.UI.AnyClicked += b => _clicks++;
        Engine.StateSections["demo"] = () => new Dictionary<string, object?>
        {
            ["clicks"] = _clicks,
            ["speed"] = _shownSpeed,
            ["radialBlur"] = RadialBlur.SharedStrength,
        };
    }

    protected override void OnDestroy() => Engine.StateSections.Remove("demo");

    protected override void Update()
    {
        float t = Time.GameTime;
        float v = 0.5f + 0.45f * MathF.Sin(t * 0.7f);
        if (Speed != null) Speed.FillAmount = v;
        if (Nos != null) Nos.FillAmount = 0.5f + 0.5f * MathF.Sin(t * 0.4f);
        if (Hum != null) Hum.Pitch = 0.8f + 0.6f * v;
        RadialBlur.SharedStrength = Math.Max(0f, v - 0.7f) * 3f;
        int kmh = (int)(v * 90);
        // Texts change only when their value does, as a real HUD's would.
        if (kmh != _shownSpeed && SpeedText != null) { _shownSpeed = kmh; SpeedText.Text = $"{kmh} km/h"; }
        int second = (int)t;
        if (second != _shownSecond && Timer != null)
        {
            _shownSecond = second;
            Timer.Text = $"{second / 60:00}:{second % 60:00}";
            if (Checkpoints != null) Checkpoints.Text = $"{second % 12 + 1}/12";
        }
    }
}
