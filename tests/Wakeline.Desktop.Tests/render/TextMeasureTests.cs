using Wakeline.Desktop.Rendering;
using Wakeline.Platform;

namespace Wakeline.Desktop.Tests.Render;

public sealed class TextMeasureTests
{
    /// <summary>Headless layout checks are only worth something if the stand-in measure never makes a
    /// text look narrower than the font the window draws; every font the renderer may pick is checked.</summary>
    [Theory]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", true)]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", false)]
    public void The_headless_measure_is_never_narrower_than_the_drawn_font(string font, bool preferred)
    {
        if (!File.Exists(font)) return;
        var codepoints = Enumerable.Range(32, 95).Concat(new[] { 0xB7, 0x2022, 0x2013, 0x2014, 0x2026, 0xE9, 0xD7, 0x2019, 0x201C, 0x201D, 0x2192, 0x2605 }).ToList();
        var advances = FontLibrary.Advances(font, codepoints)!;
        Assert.NotNull(advances);
        foreach (int cp in codepoints)
        {
            string s = char.ConvertFromUtf32(cp);
            float real = advances[cp] / FontLibrary.BaseSize * 20f;
            Assert.True(UISystem.ApproximateWidth(s, 20f) >= real, $"'{s}' (U+{cp:X4}): {UISystem.ApproximateWidth(s, 20f)} < {real}");
        }
        if (!preferred) return;
        // And, for the font the game prefers, not so wide that a fitting label looks overfull.
        const string Line = "Watch a short video to open the next level?";
        float drawn = Line.Sum(c => advances[c]) / FontLibrary.BaseSize * 20f;
        Assert.InRange(UISystem.ApproximateWidth(Line, 20f), drawn, drawn * 1.08f);
    }
}
