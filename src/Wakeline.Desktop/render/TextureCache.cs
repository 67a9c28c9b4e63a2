using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>GPU textures of the procedural surfaces, made on first use and kept for the run.
/// Unknown names draw untextured, with one log line per name. Render thread only.</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;

    public TextureCache(EngineLog? log)
    {
        _log = log;
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Raylib's 1×1 white texture, for untextured surfaces.</summary>
    public Texture2D White { get; }

    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return White;
        if (_textures.TryGetValue(name, out var t)) return t;
        if (_unknown.Contains(name)) return White;
        var px = ProceduralTextures.Make(name);
        if (px == null)
        {
            _unknown.Add(name);
            _log?.Warning($"No texture named '{name}'; drawing the surface in its plain colour.");
            return White;
        }
        t = Upload(px, ProceduralTextures.Size, ProceduralTextures.Size, ProceduralTextures.Levels);
        _textures[name] = t;
        return t;
    }

    /// <summary>Uploads RGBA8 pixels, with their mip chain when <paramref name="levels"/> &gt; 1 (see <see cref="MipChain"/>).</summary>
    public static unsafe Texture2D Upload(byte[] rgba, int width, int height, int levels = 1)
    {
        Texture2D t;
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
