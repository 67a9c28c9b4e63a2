using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

public sealed partial class WorldRenderer
{
    private VertexBatch? _particleBatch;
    private Raylib_cs.Material _particleMaterial;

    /// <summary>Every <paramref name="every"/>th particle of every emitter, as camera-facing quads in one
    /// batch and one draw call; a little larger when thinned out so the spray keeps its body.</summary>
    private void DrawParticles(in View view, int every)
    {
        var behaviours = _engine.Behaviours;
        VertexBatch? batch = null;
        // The quads face the camera: its right and up axes, mirrored into Raylib's world.
        var right = MirrorPoint(view.Right);
        var up = MirrorPoint(view.Up);
        float grow = every > 1 ? 1.3f : 1f;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not ParticleEmitter e || e.IsDestroyed || !e.SceneObject.ActiveInHierarchy || e.ParticleCount == 0) continue;
            if (batch == null)
            {
                batch = _particleBatch ??= CreateParticleBatch();
                batch.Clear();
            }
            var ps = e.Particles;
            for (int k = 0; k < ps.Length; k += every)
            {
                ref readonly var p = ref ps[k];
                float f = p.Life > 0f ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;
                var c = ColorRgba.Lerp(e.StartColor, e.EndColor, f);
                float size = (e.Size + (e.EndSize - e.Size) * f) * grow;
                batch.AppendQuad(MirrorPoint(p.Position), right * (size * 0.5f), up * (size * 0.5f), Convert(c));
            }
        }
        if (batch == null || batch.Count == 0) return;
        BytesUploadedLastFrame += batch.Upload();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var mesh = batch.Mesh;
        mesh.VertexCount = batch.Count;
        mesh.TriangleCount = batch.Count / 3;
        Raylib.DrawMesh(mesh, _particleMaterial, Matrix4x4.Identity);
        CountDraw(batch.Count / 3);
        Rlgl.EnableDepthMask();
    }

    private VertexBatch CreateParticleBatch()
    {
        var soft = _textures.Get("soft");
        // Raylib's default shader: texture × vertex colour, unlit and unfogged, as the spray always was.
        _particleMaterial = Raylib.LoadMaterialDefault();
        unsafe { _particleMaterial.Maps[0].Texture = soft; }
        var b = new VertexBatch(new SurfaceKey("soft", Unlit: true, Translucent: true, MapOnly: false), soft);
        return b;
    }
}
