using System.Numerics;

namespace Wakeline.Platform;

/// <summary>
/// Text widths and line breaking, shared by the renderer and the layout checks so both break a text
/// the same way. The desktop renderer installs its font's measure; without it (headless) a table of
/// the game's font is used, rounded up so that it is never narrower than what is drawn.
/// </summary>
public sealed partial class UISystem
{
    public const float LineSpacing = 1.15f;

    // Advance of each printable ASCII character (32..126) of the UI font's bold face, in 1/48 of the
    // font size, as measured when the font is rasterised at 48 px.
    private static readonly byte[] AsciiAdvances =
    {
        14, 18, 21, 34, 28, 41, 35, 12, 18, 18, 21, 34, 15, 17, 15, 15, 28, 28, 28, 28, 28, 28, 28, 28, 28, 28, 16, 16,
        34, 34, 34, 23, 41, 31, 31, 30, 34, 28, 28, 33, 34, 15, 15, 31, 26, 41, 34, 35, 30, 35, 31, 29, 28, 33, 31, 45,
        31, 29, 29, 18, 15, 18, 34, 20, 20, 27, 29, 24, 29, 27, 17, 29, 29, 14, 14, 27, 14, 42, 29, 28, 29, 29, 20, 24,
        19, 29, 26, 38, 26, 26, 23, 29, 15, 29, 34,
    };
    // The few other characters the game's texts use, measured the same way.
    private static readonly Dictionary<char, byte> OtherAdvances = new()
    {
        ['·'] = 15, ['•'] = 26, ['–'] = 20, ['—'] = 41, ['…'] = 41, ['é'] = 27, ['×'] = 34,
        ['’'] = 15, ['“'] = 27, ['”'] = 27, ['→'] = 34, ['★'] = 36,
    };
    private const float WidestAdvance = 45f, TableSize = 48f, Margin = 1.04f;

    /// <summary>Width in window pixels of one line of text at a font size in window pixels.</summary>
    public Func<string, float, float> MeasureText { get; set; } = ApproximateWidth;

    /// <summary>The headless measure: the font's advances with a small margin; characters outside
    /// ASCII count as the widest letter.</summary>
    public static float ApproximateWidth(string text, float size)
    {
        float units = 0;
        foreach (char c in text)
            units += c >= 32 && c < 127 ? AsciiAdvances[c - 32]
                : c == '\n' ? 0
                : OtherAdvances.TryGetValue(c, out var a) ? a : WidestAdvance;
        return units * size / TableSize * Margin;
    }

    /// <summary>Breaks a text into lines no wider than <paramref name="width"/> at word gaps (a single
    /// word wider than the box stays one line); explicit line breaks are kept.</summary>
    public static void Wrap(string text, float size, float width, Func<string, float, float> measure, List<string> lines, List<float> widths)
    {
        lines.Clear(); widths.Clear();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            float full = measure(paragraph, size);
            if (full <= width || !paragraph.Contains(' '))
            {
                lines.Add(paragraph); widths.Add(full);
                continue;
            }
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate, size) > width)
                {
                    lines.Add(line); widths.Add(measure(line, size));
                    line = word;
                }
                else line = candidate;
            }
            lines.Add(line); widths.Add(measure(line, size));
        }
    }

    /// <summary>Where a shown text's lines land (window pixels, the box the glyphs fill), and whether
    /// they fit inside the text's own rectangle.</summary>
    public (Vector4 ink, bool fits) TextExtent(UIText text)
    {
        var rect = text.GetComponent<UIRect>();
        if (rect == null) return (default, true);
        var (r, _) = Layout(rect);
        float size = Math.Max(1f, text.FontSize * ScaleFactor);
        var lines = new List<string>();
        var widths = new List<float>();
        Wrap(text.Text, size, r.Z, MeasureText, lines, widths);
        float lineHeight = size * LineSpacing;
        float height = size + (lines.Count - 1) * lineHeight;
        float width = widths.Count == 0 ? 0 : widths.Max();
        float x = text.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Z - width,
            _ => r.X + (r.Z - width) / 2f,
        };
        var ink = new Vector4(x, r.Y + (r.W - height) / 2f, width, height);
        const float Slack = 0.5f;
        bool fits = width <= r.Z + Slack && height <= r.W + Slack;
        return (ink, fits);
    }
}
