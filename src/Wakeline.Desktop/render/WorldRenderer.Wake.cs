using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// The foam trails behind the jet skis: every <see cref="WakeRibbon"/> of the scene as quads lying
/// on the waves (heights from the same wave sum as the sea), in one batch with one texture: white
/// foam, densest along the trail's two edges, widening and fading with age.
/// </summary>
public sealed partial class WorldRenderer
{
    private Texture2D _wakeTexture;

    private void DrawWakes(WaterSurface sea)
    {
        var comps = _engine.DataComponents;
        float now = _engine.Time.GameTime;
        bool begun = false;
        int quads = 0;
        for (int c = 0; c < comps.Count; c++)
        {
            if (comps[c] is not WakeRibbon r || r.IsDestroyed || r.Count < 2 || !r.SceneObject.ActiveInHierarchy) continue;
            if (!begun)
            {
                if (_wakeTexture.Id == 0) _wakeTexture = MakeWakeTexture();
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.SetTexture(_wakeTexture.Id);
                Rlgl.Begin(DrawMode.Quads);
                begun = true;
            }
            for (int i = 0; i + 1 < r.Count; i++)
            {
                ref readonly var a = ref r[i];
                ref readonly var b = ref r[i + 1];
                if (a.Strength <= 0f) continue;
                WakeEdge(sea, r, b, now, first: true);
                WakeEdge(sea, r, a, now, first: false);
                quads++;
            }
        }
        if (!begun) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        CountDraw(quads * 2);
    }

    /// <summary>The two corners of a quad at one point: (left, right) for the newer end, (right, left) for the older, so the quad winds once.</summary>
    private static void WakeEdge(WaterSurface sea, WakeRibbon r, in WakeRibbon.Point p, float now, bool first)
    {
        float age = Math.Max(0f, now - p.Born);
        float f = r.Lifetime > 0f ? age / r.Lifetime : 1f;
        float alpha = f >= 1f ? 0f : p.Strength * MathF.Pow(1f - f, 1.5f) * 0.75f;
        float half = r.HalfWidth + r.Spread * age;
        var left = p.Position - p.Side * half;
        var right = p.Position + p.Side * half;
        float v = p.Distance * 0.12f;
        Rlgl.Color4ub(255, 255, 255, (byte)(Math.Clamp(alpha, 0f, 1f) * 255f));
        if (first) { Corner(sea, left, 0f, v); Corner(sea, right, 1f, v); }
        else { Corner(sea, right, 1f, v); Corner(sea, left, 0f, v); }
    }

    private static void Corner(WaterSurface sea, Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(-p.X, sea.HeightAt(p.X, p.Z) + 0.05f, p.Z);
    }

    /// <summary>White with the foam in alpha: bands along both edges and broken streaks between, repeating along the trail.</summary>
    private static Texture2D MakeWakeTexture()
    {
        const int size = 64;
        var rng = new Random(3);
        var streak = new float[size];
        for (int i = 0; i < size; i++) streak[i] = rng.NextSingle();
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size;
                float edge = MathF.Exp(-MathF.Pow((MathF.Abs(u - 0.5f) - 0.38f) / 0.09f, 2f));
                float wobble = 0.5f + 0.5f * MathF.Sin((y / (float)size) * 2f * MathF.PI * 3f + streak[x] * 6.283f);
                float centre = MathF.Max(0f, 1f - MathF.Abs(u - 0.5f) * 2.6f) * (0.25f + 0.5f * streak[(x * 7 + y) % size] * wobble);
                float a = Math.Clamp(edge * (0.6f + 0.4f * wobble) + centre, 0f, 1f) * Math.Clamp((0.5f - MathF.Abs(u - 0.5f)) * 12f, 0f, 1f);
                int o = (y * size + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)(a * 255f);
            }
        var chain = MipChain.Build(px, size, size, 4, out int levels);
        return TextureCache.Upload(chain, size, size, levels);
    }
}
