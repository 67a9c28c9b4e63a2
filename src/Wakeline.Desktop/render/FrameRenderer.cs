using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>Everything that draws one frame: the cameras' views, the UI, the GUI overlay and the
/// host's own overlay. Needs a Raylib window (visible or hidden). Render thread only.</summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly Engine _engine;
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly WorldRenderer _world;
    private readonly UIRenderer _ui;

    /// <summary>Surfaces whose pixels are made before the first frame (on a worker while the window opens).</summary>
    public static readonly string[] CommonTextures = { "water", "sand", "soft", "wood", "checker", "stripes", "finish", "metal", "grass", "rock", "lensdrop" };

    public FrameRenderer(Engine engine, string assetsDir, FontLibrary.Glyphs? glyphs = null)
    {
        _engine = engine;
        _textures = new TextureCache(engine.Log);
        _fonts = new FontLibrary(assetsDir, engine.Log, glyphs);
        _world = new WorldRenderer(engine, _textures);
        _ui = new UIRenderer(engine, _fonts, engine.Log);
        // Textures of the common surfaces now, so the first frame does not pay for them.
        foreach (var name in new[] { "water", "sand", "soft" }) _textures.Get(name);
    }

    /// <summary>The CPU half of the renderer's start-up: glyphs and texture pixels. Any thread.</summary>
    public static FontLibrary.Glyphs? PrepareOffThread(string assetsDir)
    {
        var glyphs = FontLibrary.Rasterise(assetsDir);
        foreach (var name in CommonTextures) ProceduralTextures.Make(name);
        return glyphs;
    }

    public WorldRenderer World => _world;
    public UIRenderer UI => _ui;
    public string FontDescription => _fonts.FontPath ?? "built-in";

    /// <summary>The cameras' views and the UI canvases, into the current target.</summary>
    public void DrawScene(int width, int height)
    {
        // Low quality draws the world at half the window's resolution: on a software rasteriser the
        // pixels are most of the frame's cost. Only when drawing to the window itself, since Raylib
        // cannot return to an outer off-screen target once an inner one ends.
        if (_engine.Device.LowQuality && width >= 64 && height >= 36 && Rlgl.GetActiveFramebuffer() == 0) DrawWorldReduced(width, height);
        else _world.Draw(width, height);
        _ui.Draw();
    }

    private RenderTexture2D _reduced;

    private void DrawWorldReduced(int width, int height)
    {
        int w = (width + 1) / 2, h = (height + 1) / 2;
        if (_reduced.Id == 0 || _reduced.Texture.Width != w || _reduced.Texture.Height != h)
        {
            if (_reduced.Id != 0) Raylib.UnloadRenderTexture(_reduced);
            _reduced = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(_reduced.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(_reduced);
        _world.Draw(w, h);
        Raylib.EndTextureMode();
        // Render textures are stored bottom-up: the source rectangle's negative height turns it upright.
        Raylib.DrawTexturePro(_reduced.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        _world.CountDraw(2);
    }

    public void DrawGui() => _ui.DrawGui(_engine.Gui.Items);

    /// <summary>Frame rate and what was drawn, bottom left (the game's own counter sits at the top).</summary>
    public void DrawStats(float fps, float frameMs, int height)
    {
        var colour = new Color(255, 255, 120, 255);
        var line1 = FpsText(fps, frameMs);
        float y = height - 56;
        Raylib.DrawRectangle(6, (int)y, 400, 50, new Color(0, 0, 0, 140));
        _ui.Label(line1, new Vector2(12, y + 3), 18, colour, shadow: false);
        _ui.Label(_statsLine2, new Vector2(12, y + 25), 16, colour, shadow: false);
    }

    private int _lastFpsShown = -1;
    private string _fpsLine = "";
    private string _statsLine2 = "";

    private string FpsText(float fps, float frameMs)
    {
        int shown = (int)MathF.Round(fps);
        if (shown != _lastFpsShown)
        {
            _lastFpsShown = shown;
            _fpsLine = $"{shown} fps  {frameMs:0.00} ms";
            _statsLine2 = $"{_world.DrawCallsLastFrame} calls  {_world.TrianglesLastFrame / 100 / 10.0:0.0}k tris  {_world.DrawnLastFrame} moving  {_world.CamerasLastFrame} cams  {_ui.ElementsLastFrame} ui  {_world.EffectsSummary}";
        }
        return _fpsLine;
    }

    public void Dispose()
    {
        if (_reduced.Id != 0) Raylib.UnloadRenderTexture(_reduced);
        _world.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
    }
}
