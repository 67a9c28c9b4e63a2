using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;
using Camera = Wakeline.Platform.Camera;

namespace Wakeline.Desktop.Rendering;

public sealed partial class WorldRenderer
{
    /// <summary>What the effects of the last camera drawn were doing, for the overlay.</summary>
    public string EffectsSummary { get; private set; } = "";

    /// <summary>
    /// Cheap stand-ins for the image effects, drawn over the camera's viewport: motion blur as a soft
    /// veil at the edges (stronger with extra blur), radial blur as speed streaks from the edges
    /// toward the centre, as strong as the shared strength. A real blur would cost a full-screen
    /// copy per frame, which the software renderers of CI cannot afford.
    /// </summary>
    private void DrawEffects(Camera cam, int vx, int vy, int vw, int vh)
    {
        var blur = cam.SceneObject.GetComponent<MotionBlur>();
        var radial = cam.SceneObject.GetComponent<RadialBlur>();
        var shake = cam.SceneObject.GetComponent<CameraShake>();
        // Low quality keeps the extra-blur veil (it marks slow motion) and drops the streaks.
        bool low = _engine.Device.LowQuality;
        bool mb = blur != null && blur.Enabled;
        float rs = radial != null && radial.Enabled && !low ? Math.Clamp(RadialBlur.SharedStrength, 0f, 1f) : 0f;
        var lens = cam.SceneObject.GetComponent<LensDrops>();
        if (lens != null && lens.Active && lens.Count > 0) DrawLensDrops(lens, vx, vy, vw, vh);
        if (cam.OrthographicSize <= 0f)
            EffectsSummary = (mb ? blur!.ExtraBlur ? "blur+ " : "blur " : "") + (rs > 0.01f ? $"radial {rs:0.00} " : "") + (shake is { Enabled: true } ? "shake" : "");

        if (mb && blur!.ExtraBlur)
        {
            int band = Math.Max(8, vh / 7);
            var edge = new Color(255, 255, 255, 70);
            var none = new Color(255, 255, 255, 0);
            Raylib.DrawRectangleGradientV(vx, vy, vw, band, edge, none);
            Raylib.DrawRectangleGradientV(vx, vy + vh - band, vw, band, none, edge);
            Raylib.DrawRectangleGradientH(vx, vy, band, vh, edge, none);
            Raylib.DrawRectangleGradientH(vx + vw - band, vy, band, vh, none, edge);
        }

        if (rs > 0.01f)
        {
            var centre = new Vector2(vx + vw / 2f, vy + vh / 2f);
            float reach = MathF.Sqrt(vw * vw + vh * vh) / 2f;
            float time = (float)_engine.Time.RealTimeD;
            byte a = (byte)(40 + 120 * rs);
            var colour = new Color((byte)255, (byte)255, (byte)255, a);
            Raylib.BeginScissorMode(vx, vy, vw, vh);
            for (int i = 0; i < 28; i++)
            {
                float ang = i * (MathF.PI * 2f / 28f) + 0.37f * MathF.Sin(i * 12.9898f);
                float phase = (time * 2.5f + i * 0.61f) % 1f;
                var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
                float inner = reach * (0.55f + 0.3f * (1f - rs) + 0.1f * phase);
                Raylib.DrawLineEx(centre + dir * inner, centre + dir * reach, 1.5f + 2f * rs, colour);
            }
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Each drop is the pre-drawn drop of the lens atlas (a pale disc with a bright rim and a
    /// glint); once it runs it stretches downward and leaves a thin wet trail above it. Every quad uses
    /// the one texture, so all drops of the view are a single batch and draw call.</summary>
    private void DrawLensDrops(LensDrops lens, int vx, int vy, int vw, int vh)
    {
        var tex = _textures.Get("lensdrop");
        float size = tex.Width;
        var disc = Source(ProceduralTextures.LensDropDisc, size);
        var trail = Source(ProceduralTextures.LensDropTrail, size);
        // The disc is 0.88 of its cell across: the quad is drawn larger so the disc has the drop's radius.
        const float DiscFill = 0.88f;
        int quads = 0;
        Raylib.BeginScissorMode(vx, vy, vw, vh);
        foreach (ref readonly var d in lens.Drops)
        {
            float a = d.Alpha;
            if (a <= 0.01f) continue;
            float r = MathF.Max(1.5f, d.Radius * vw);
            var p = new Vector2(vx + d.X * vw, vy + d.Y * vh);
            float stretch = 1f + Math.Clamp(d.Speed * 1.2f, 0f, 0.5f);
            var tint = Fade(Color.White, a);
            if (d.Speed > 0f)
            {
                // The trail starts at the drop's top and thins out upward.
                float length = Math.Clamp(d.Speed * 0.2f, 0f, 0.15f) * vh;
                float width = MathF.Max(2f, r * 0.9f);
                float top = p.Y - r * stretch * 0.9f;
                Raylib.DrawTexturePro(tex, trail, new Rectangle(p.X - width / 2f, top - length, width, length), Vector2.Zero, 0f, tint);
                quads++;
            }
            float w = 2f * r / DiscFill, h = w * stretch;
            Raylib.DrawTexturePro(tex, disc, new Rectangle(p.X - w / 2f, p.Y - h / 2f, w, h), Vector2.Zero, 0f, tint);
            quads++;
        }
        Raylib.EndScissorMode();
        if (quads > 0) CountDraw(quads * 2);
    }

    private static Rectangle Source((float X, float Y, float W, float H) part, float size) =>
        new(part.X * size, part.Y * size, part.W * size, part.H * size);

    private static Color Fade(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(alpha * 255f), 0, 255));
}
