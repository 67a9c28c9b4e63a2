/*
 * Draws a text's wrapped lines inside its rectangle, centred vertically. DrawText keeps one
 * WrappedText per UIText in _wrapped and calls Wrap only when its inputs differ; Draw empties that
 * cache above 512 entries, so texts then wrap anew.
 */
using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

public sealed partial class UIRenderer
{
    /// <summary>A text broken into lines that fit its rectangle; rebuilt only when the text, size or width change.</summary>
    private sealed class WrappedText
    {
        public string Text = "";
        public float Size, Width;
        public readonly List<string> Lines = new();
        public readonly List<float> Widths = new();
    }

    private void DrawText(UIText text, Vector4 r, float alpha, float k)
    {
        ElementsLastFrame++;
        float size = Math.Max(1f, text.FontSize * k);
        if (!_wrapped.TryGetValue(text, out var w))
        {
            w = new WrappedText();
            _wrapped[text] = w;
        }
        // Compared by reference, so an equal but newly built string wraps again. A new entry has
        // Size 0 and size is at least 1, so it wraps before first use.
        if (!ReferenceEquals(w.Text, text.Text) || w.Size != size || w.Width != r.Z) Wrap(w, text.Text, size, r.Z);

        float lineHeight = size * UISystem.LineSpacing;
        // No gap follows the last line: two lines of size 20 at line height 24 give 48 - 4 = 44.
        float total = lineHeight * w.Lines.Count - (lineHeight - size);
        float y = r.Y + (r.W - total) / 2f;
        var colour = WorldRenderer.Convert(text.Color.WithAlpha(text.Color.A * alpha));
        for (int i = 0; i < w.Lines.Count; i++)
        {
            float x = text.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Z - w.Widths[i],
                _ => r.X + (r.Z - w.Widths[i]) / 2f,
            };
            // Only the drawn position is rounded; y keeps its fraction, so rounding does not add
            // up over lines.
            Label(w.Lines[i], new Vector2(MathF.Round(x), MathF.Round(y)), size, colour, text.Shadow);
            y += lineHeight;
        }
    }

    private void Wrap(WrappedText w, string text, float size, float width)
    {
        w.Text = text; w.Size = size; w.Width = width;
        UISystem.Wrap(text, size, width, _measure, w.Lines, w.Widths);
    }
}
