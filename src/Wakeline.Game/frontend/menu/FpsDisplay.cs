using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// Frames-per-second counter drawn along the bottom edge. Measured over 0.2 s of game time, so it
/// holds its last value while the game is paused. Shown when the configuration sets
/// <see cref="ConfigKeys.FpsOverlay"/> (the --fps-overlay option); F3 toggles it.
/// </summary>
public sealed class FpsDisplay : Behaviour
{
    private float interval = 0.2f;
    private float startTime;
    private float dt;
    private int flameCnt;
    private int fps;

    public bool Shown { get; set; }
    public int Fps => fps;

    protected override void Awake()
    {
        Shown = Engine.Config.GetBool(ConfigKeys.FpsOverlay);
        startTime = Time.GameTime;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F3)) Shown = !Shown;
    }

    protected override void LateUpdate()
    {
        dt = Time.GameTime - startTime;
        flameCnt++;
        if (dt >= interval)
        {
            fps = (int)(flameCnt / dt);
            flameCnt = 0;
            startTime = Time.GameTime;
        }
    }

    protected override void OnGUI(GuiOverlay gui)
    {
        if (!Shown) return;
        var screen = Input.ScreenSize;
        int h = (int)screen.Y / 10;
        gui.Label(new System.Numerics.Vector2(0f, screen.Y - h), string.Format("FPS:{0}", fps), h, ColorRgba.White);
    }
}
