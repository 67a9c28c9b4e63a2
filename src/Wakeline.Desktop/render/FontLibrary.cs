using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// The UI font: DejaVu Sans (assets/fonts, then the system's fonts folders), rasterised once at a
/// large size with mipmaps so that it scales down cleanly; Raylib's built-in font when no TTF is
/// found, with a log line. The glyphs can be rasterised on a worker thread (<see cref="Rasterise"/>,
/// pure CPU work) while the window opens; only the upload needs the render thread.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    public const int BaseSize = 48;
    private const int Padding = 4;

    private static readonly string[] Candidates =
    {
        "fonts/DejaVuSans-Bold.ttf", "fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial.ttf", "C:/Windows/Fonts/arialbd.ttf",
    };

    /// <summary>Glyphs and atlas made off the render thread; owned by whoever uploads them.</summary>
    public sealed class Glyphs
    {
        public string Path = "";
        public GlyphInfo* Info;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
    }

    private readonly bool _owned;

    public FontLibrary(string assetsDir, EngineLog? log, Glyphs? prepared = null)
    {
        prepared ??= Rasterise(assetsDir);
        if (prepared != null)
        {
            var font = new Font
            {
                BaseSize = BaseSize, GlyphCount = prepared.Count, GlyphPadding = Padding,
                Glyphs = prepared.Info, Recs = prepared.Recs, Texture = Raylib.LoadTextureFromImage(prepared.Atlas),
            };
            Raylib.UnloadImage(prepared.Atlas);
            Raylib.SetTextureFilter(font.Texture, prepared.Atlas.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Font = font;
            FontPath = prepared.Path;
            _owned = true;
            return;
        }
        Font = Raylib.GetFontDefault();
        log?.Warning("No TrueType font found (install fonts-dejavu-core); using Raylib's built-in font.");
    }

    public Font Font { get; }
    public string? FontPath { get; }
    public float Spacing(float size) => _owned ? 0f : size / 10f;

    /// <summary>Rasterises the first font found into glyphs and an atlas image; null when none is found. Any thread.</summary>
    public static Glyphs? Rasterise(string assetsDir)
    {
        var codepoints = Codepoints();
        foreach (var c in Candidates)
        {
            var path = System.IO.Path.IsPathRooted(c) ? c : System.IO.Path.Combine(assetsDir, c);
            if (!File.Exists(path)) continue;
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            GlyphInfo* info;
            fixed (byte* d = data)
            fixed (int* cp = codepoints)
                info = Raylib.LoadFontData(d, data.Length, BaseSize, cp, codepoints.Length, FontType.Default);
            if (info == null) continue;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(info, &recs, codepoints.Length, BaseSize, Padding, 0);
            WithMipmaps(ref atlas);
            return new Glyphs { Path = path, Info = info, Recs = recs, Count = codepoints.Length, Atlas = atlas };
        }
        return null;
    }

    /// <summary>The first font file the renderer would use, or null.</summary>
    public static string? FindFontFile(string assetsDir)
    {
        foreach (var c in Candidates)
        {
            var path = System.IO.Path.IsPathRooted(c) ? c : System.IO.Path.Combine(assetsDir, c);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Advance of each code point in pixels at <see cref="BaseSize"/>, as text measuring adds them
    /// up; no window needed. Null when the file cannot be read.</summary>
    public static Dictionary<int, float>? Advances(string path, IReadOnlyList<int> codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var cps = codepoints.ToArray();
        GlyphInfo* info;
        fixed (byte* d = data)
        fixed (int* cp = cps)
            info = Raylib.LoadFontData(d, data.Length, BaseSize, cp, cps.Length, FontType.Default);
        if (info == null) return null;
        var result = new Dictionary<int, float>();
        for (int i = 0; i < cps.Length; i++)
            result[info[i].Value] = info[i].AdvanceX > 0 ? info[i].AdvanceX : info[i].Image.Width + info[i].OffsetX;
        Raylib.UnloadFontData(info, cps.Length);
        return result;
    }

    /// <summary>Replaces a grey-alpha atlas's pixels by its full mip chain, so small text stays smooth.</summary>
    private static void WithMipmaps(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1) return;
        var level0 = new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2);
        var chain = MipChain.Build(level0, atlas.Width, atlas.Height, 2, out int levels);
        var data = (byte*)Raylib.MemAlloc((uint)chain.Length);
        chain.AsSpan().CopyTo(new Span<byte>(data, chain.Length));
        Raylib.MemFree(atlas.Data);
        atlas.Data = data;
        atlas.Mipmaps = levels;
    }

    private static readonly int[] Symbols =
        [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715];

    /// <summary>Latin-1 plus the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(Symbols);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
