using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// Keeps what does not move in GPU buffers: every renderer whose world matrix and material have not
/// changed for a few frames joins a static batch of its surface and cell, built and uploaded once and
/// drawn by every camera without touching a vertex again. An object that moves, changes its material,
/// hides or is destroyed leaves its batch, which is rebuilt once, and is drawn with the moving objects;
/// each time it leaves it must stay still longer before it may join again, so something that moves on
/// and off does not rebuild a batch every few frames. Nothing is marked by the scenes: stillness is
/// seen, so course, scenery, menu and garage all profit alike. Render thread only.
/// </summary>
public sealed class StaticBatcher : IDisposable
{
    /// <summary>Frames unchanged before a new object joins a static batch.</summary>
    public const int FirstWait = 3;
    /// <summary>The longest wait (frames) after an object has left its batch again and again.</summary>
    public const int LongestWait = 480;
    /// <summary>Edge of the square cells that static batches are split into, in world units.</summary>
    public const float CellSize = 192f;

    private readonly MeshSources _sources;
    private readonly TextureCache _textures;
    private readonly Dictionary<MeshRenderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _list = new();
    private readonly List<VertexBatch> _batches = new();
    private int _frame;

    public StaticBatcher(MeshSources sources, TextureCache textures)
    {
        _sources = sources;
        _textures = textures;
    }

    public IReadOnlyList<VertexBatch> Batches => _batches;
    /// <summary>Static batches built (or rebuilt) since the start.</summary>
    public int Rebuilds { get; private set; }
    public int BytesUploadedLastFrame { get; private set; }
    public int StaticObjects { get; private set; }

    /// <summary>A renderer as last seen: its world matrix, its shape and what its material was.</summary>
    public sealed class Entry
    {
        public MeshRenderer Renderer = null!;
        public MeshSources.Source Source = null!;
        public Matrix4x4 World;
        public VertexBatch? Batch;
        internal Material? Mat;
        internal ColorRgba Color;
        internal string? Texture;
        internal bool Unlit, MapOnly;
        internal Vector2 Scale, Offset;
        internal MeshData? Mesh;
        internal PrimitiveKind Kind;
        internal int Still, Wait = FirstWait, Seen;
    }

    /// <summary>Brings the batches up to date with the scene (once a frame, before any camera draws) and
    /// lists in <paramref name="moving"/> the drawable renderers that are in no static batch.</summary>
    public void Update(IReadOnlyList<Component> comps, List<Entry> moving, in Matrix4x4 mirror)
    {
        _frame++;
        moving.Clear();
        BytesUploadedLastFrame = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer mr || !mr.Visible || mr.IsDestroyed || mr.Materials.Count == 0 || !mr.SceneObject.ActiveInHierarchy) continue;
            var src = _sources.For(mr);
            if (src == null) continue;
            if (!_entries.TryGetValue(mr, out var e))
            {
                e = new Entry { Renderer = mr };
                _entries[mr] = e;
                _list.Add(e);
                Capture(e, mr, src);
            }
            var world = mr.Transform.LocalToWorld;
            bool reappeared = e.Seen != _frame - 1;
            e.Seen = _frame;
            if (reappeared || world != e.World || !Unchanged(e, mr, src))
            {
                if (e.Batch != null) Leave(e, longerWait: true);
                e.World = world;
                Capture(e, mr, src);
            }
            else if (e.Batch == null && ++e.Still >= e.Wait)
            {
                e.Batch = Find(SurfaceKey.Of(mr, Cell(world.M41), Cell(world.M43)));
                e.Batch.Dirty = true;
            }
            if (e.Batch == null) moving.Add(e);
        }

        // Hidden or inactive since the last frame: out of its batch, but remembered (with its longer wait,
        // so something that blinks does not rebuild a batch each time); destroyed: forgotten.
        for (int i = _list.Count - 1; i >= 0; i--)
        {
            var e = _list[i];
            if (e.Seen == _frame) continue;
            if (e.Batch != null) Leave(e, longerWait: true);
            if (!e.Renderer.IsDestroyed) continue;
            _entries.Remove(e.Renderer);
            _list[i] = _list[^1];
            _list.RemoveAt(_list.Count - 1);
        }

        for (int i = _batches.Count - 1; i >= 0; i--)
            if (_batches[i].Dirty) Rebuild(i, mirror);
        StaticObjects = 0;
        for (int i = 0; i < _list.Count; i++)
            if (_list[i].Batch != null) StaticObjects++;
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    private static void Leave(Entry e, bool longerWait)
    {
        e.Batch!.Dirty = true;
        e.Batch = null;
        e.Still = 0;
        if (longerWait) e.Wait = Math.Min(LongestWait, e.Wait * 4);
    }

    private static void Capture(Entry e, MeshRenderer mr, MeshSources.Source src)
    {
        var m = mr.Material;
        e.Source = src;
        e.Mat = m; e.Color = m.Color; e.Texture = m.Texture; e.Unlit = m.Unlit; e.Scale = m.TextureScale; e.Offset = m.MainTextureOffset;
        e.Mesh = mr.Mesh; e.Kind = mr.Primitive; e.MapOnly = mr.MapOnly;
        e.Still = 0;
    }

    private static bool Unchanged(Entry e, MeshRenderer mr, MeshSources.Source src)
    {
        var m = mr.Material;
        return ReferenceEquals(src, e.Source) && ReferenceEquals(m, e.Mat) && m.Color == e.Color && ReferenceEquals(m.Texture, e.Texture)
            && m.Unlit == e.Unlit && m.TextureScale == e.Scale && m.MainTextureOffset == e.Offset
            && ReferenceEquals(mr.Mesh, e.Mesh) && mr.Primitive == e.Kind && mr.MapOnly == e.MapOnly;
    }

    private VertexBatch Find(in SurfaceKey key)
    {
        for (int i = 0; i < _batches.Count; i++)
            if (_batches[i].Key == key) return _batches[i];
        var nb = new VertexBatch(key, _textures.Get(key.Texture));
        _batches.Add(nb);
        return nb;
    }

    private void Rebuild(int index, in Matrix4x4 mirror)
    {
        var b = _batches[index];
        b.Dirty = false;
        b.Clear();
        for (int i = 0; i < _list.Count; i++)
        {
            var e = _list[i];
            if (e.Batch == b) b.Append(e.Source, e.World * mirror, e.Renderer.Material);
        }
        if (b.Count == 0)
        {
            b.Dispose();
            _batches.RemoveAt(index);
            return;
        }
        BytesUploadedLastFrame += b.Upload();
        Rebuilds++;
    }

    public void Dispose()
    {
        foreach (var b in _batches) b.Dispose();
        _batches.Clear();
        _entries.Clear();
        _list.Clear();
    }
}
