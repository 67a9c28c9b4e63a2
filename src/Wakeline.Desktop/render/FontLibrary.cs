using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// The UI font: DejaVu Sans (assets/fonts, then the system's fonts folders), rasterised once at a
/// large size with mipmaps so that it scales down cleanly; Raylib's built-in font when no TTF is
/// found, with a log line. Render thread only.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const int BaseSize = 48;

    private static readonly string[] Candidates =
    {
        "fonts/DejaVuSans-Bold.ttf", "fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial.ttf", "C:/Windows/Fonts/arialbd.ttf",
    };

    private readonly bool _owned;

    public FontLibrary(string assetsDir, EngineLog? log)
    {
        foreach (var c in Candidates)
        {
            var path = Path.IsPathRooted(c) ? c : Path.Combine(assetsDir, c);
            if (!File.Exists(path)) continue;
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) continue;
            var tex = font.Texture;
            Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            font.Texture = tex;
            Font = font;
            FontPath = path;
            _owned = true;
            return;
        }
        Font = Raylib.GetFontDefault();
        log?.Warning("No TrueType font found (install fonts-dejavu-core); using Raylib's built-in font.");
    }

    public Font Font { get; }
    public string? FontPath { get; }
    public float Spacing(float size) => _owned ? 0f : size / 10f;

    /// <summary>Latin-1 plus the few symbols the game's texts use.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
