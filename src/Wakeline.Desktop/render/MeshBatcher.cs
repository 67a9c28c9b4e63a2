using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// The moving objects of one camera's view, gathered each frame into one dynamic batch per surface.
/// Software OpenGL (llvmpipe, CI's Xvfb) pays about a tenth of a millisecond per draw call whatever
/// its size, and the moving parts are few and small (jet skis, riders, markers), so transforming
/// their vertices here and drawing each surface in one call beats a draw call per part.
/// Render thread only.
/// </summary>
public sealed class MeshBatcher : IDisposable
{
    private readonly List<VertexBatch> _batches = new();
    private readonly TextureCache _textures;

    public MeshBatcher(TextureCache textures) => _textures = textures;

    public IReadOnlyList<VertexBatch> Batches => _batches;
    public int ObjectsLastFrame { get; private set; }
    public int VerticesLastFrame { get; private set; }
    public int BytesUploadedLastFrame { get; private set; }

    /// <summary>Empties every batch; their buffers stay allocated for the next frame.</summary>
    public void Begin()
    {
        foreach (var b in _batches) b.Clear();
        ObjectsLastFrame = 0;
        VerticesLastFrame = 0;
        BytesUploadedLastFrame = 0;
    }

    /// <summary>Adds one renderer's shape with its world matrix (row vectors), mirrored into Raylib's world.</summary>
    public void Add(MeshRenderer mr, MeshSources.Source src, in Matrix4x4 world, in Matrix4x4 mirror)
    {
        var batch = Find(SurfaceKey.Of(mr));
        batch.Append(src, world * mirror, mr.Material);
        ObjectsLastFrame++;
        VerticesLastFrame += src.VertexCount;
    }

    /// <summary>Sends the filled part of every batch to the GPU.</summary>
    public void Upload()
    {
        foreach (var b in _batches) BytesUploadedLastFrame += b.Upload();
    }

    private VertexBatch Find(in SurfaceKey key)
    {
        for (int i = 0; i < _batches.Count; i++)
            if (_batches[i].Key == key) return _batches[i];
        var nb = new VertexBatch(key, _textures.Get(key.Texture));
        nb.Clear();
        _batches.Add(nb);
        return nb;
    }

    public void Dispose()
    {
        foreach (var b in _batches) b.Dispose();
        _batches.Clear();
    }
}
