/*
 * Turns a sprite name, rectangle and colour into Raylib shape calls. Draw is the way in for
 * sprites: it drops empty rectangles, applies the fill amount, and passes the whole rectangle to
 * Shape, which picks the drawing by name and builds it from Raylib primitives and the static
 * helpers Rounded, Tri and JetSki. Outline is separate and strokes a border with the same corner
 * rule as Rounded. Parts are painted back to front, so the order of calls within a sprite matters.
 * The only state that changes between calls is the set of unknown names already reported.
 */
using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

/// <summary>
/// Draws the named UI sprites with shapes, tinted by the image colour, so no image files ship:
/// "round" (rounded by the image's corner radius, a pill without one), "circle", "jetski"/"jetski1..3", "lock", "coin", "nos", "flip", "pause", "star", "play", "arrow",
/// "back", "check", "cross", "home", "restart", "gear", "sound", "trophy", "heart", "bar", "soft".
/// A fill amount crops the sprite horizontally (from the left), vertically (from the bottom) or
/// radially (clockwise from the top). Unknown names draw as a rounded rectangle, logged once.
/// </summary>
public sealed class SpritePainter
{
    private readonly EngineLog? _log;
    /// <summary>
    /// Compared ordinally, so two spellings that differ only in case count as two names and are
    /// each reported.
    /// </summary>
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);

    public SpritePainter(EngineLog? log) => _log = log;

    /// <summary>
    /// The fill amount runs from 0 to 1: at or below 0.001 a partial fill draws nothing, and from
    /// 0.999 up the shape is drawn whole, without sector or scissor.
    /// </summary>
    public void Draw(string? sprite, Rectangle r, Color c, FillMethod fill, float amount, float radius)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (fill == FillMethod.Radial && amount < 0.999f)
        {
            if (amount <= 0.001f) return;
            var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
            float rad = MathF.Min(r.Width, r.Height) / 2;
            // Angles are in degrees from the right and y points down, so they grow clockwise and
            // -90 is the top. An amount of 0.25 ends at 0 degrees and covers the top right
            // quarter. The sector has the radius of the circle inscribed in the rectangle,
            // whatever the sprite.
            Raylib.DrawCircleSector(centre, rad, -90f, -90f + 360f * amount, 40, c);
            return;
        }
        bool clip = (fill == FillMethod.Horizontal || fill == FillMethod.Vertical) && amount < 0.999f;
        if (clip)
        {
            if (amount <= 0.001f) return;
            // Plain bars are cropped by size; shapes through the scissor, which flushes the batch.
            if (sprite == null)
            {
                // A vertical fill keeps the bottom edge in place, so the top moves down: height 40
                // at amount 0.25 starts at Y + 30 and is 10 tall.
                var cut = fill == FillMethod.Horizontal
                    ? new Rectangle(r.X, r.Y, r.Width * amount, r.Height)
                    : new Rectangle(r.X, r.Y + r.Height * (1 - amount), r.Width, r.Height * amount);
                // The radius shrinks with the cut: a bar 100 × 20 with radius 8 at amount 0.1 is
                // 10 wide and gets radius 5. A sliver of one pixel or less ends up at 0.5 or
                // below, which Rounded draws as a plain rectangle.
                Rounded(cut, MathF.Min(radius, MathF.Min(cut.Width, cut.Height) / 2), c);
                return;
            }
            if (fill == FillMethod.Horizontal) Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width * amount), (int)MathF.Ceiling(r.Height));
            else Raylib.BeginScissorMode((int)r.X, (int)(r.Y + r.Height * (1 - amount)), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height * amount) + 1);
        }
        // Shape gets the uncropped rectangle, so a partly filled sprite is revealed in place and
        // not squeezed.
        Shape(sprite, r, c, radius);
        // The scissor is global Raylib state: a return added between the begin and this call would
        // leave later drawing cropped.
        if (clip) Raylib.EndScissorMode();
    }

    private void Shape(string? sprite, Rectangle r, Color c, float radius)
    {
        var ctr = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Most sprites are laid out around the centre in multiples of h, half the shorter side, so
        // they keep their proportions in an oblong rectangle.
        float s = MathF.Min(r.Width, r.Height);
        float h = s / 2;
        var dark = new Color((byte)(c.R * 0.6f), (byte)(c.G * 0.6f), (byte)(c.B * 0.6f), c.A);

        switch (sprite)
        {
            case null: Rounded(r, radius, c); break;
            case "round": Rounded(r, radius > 0 ? radius : MathF.Min(r.Width, r.Height) / 2, c); break;
            // A var pattern also matches null, so this case must stay below the null one or
            // StartsWith would throw. It accepts any name with the prefix, which therefore never
            // reaches the unknown-name warning.
            case var js when js.StartsWith("jetski", StringComparison.Ordinal): JetSki(ctr, s, r, c, dark); break;
            case "bar": Rounded(r, MathF.Min(r.Width, r.Height) / 4, c); break;
            case "circle": Raylib.DrawCircleV(ctr, h, c); break;
            case "soft":
                // The discs overlap, so opacity builds up from one layer at the rim to six at the
                // centre. With alpha 240 each disc has 40, and ordinary alpha blending brings the
                // centre to about 64 percent. Integer division makes an alpha below 6 invisible.
                for (int i = 6; i >= 1; i--) Raylib.DrawCircleV(ctr, h * i / 6f, new Color(c.R, c.G, c.B, (byte)(c.A / 6)));
                break;
            case "coin":
                Raylib.DrawCircleV(ctr, h, dark);
                Raylib.DrawCircleV(ctr, h * 0.86f, c);
                Raylib.DrawRing(ctr, h * 0.55f, h * 0.66f, 0, 360, 32, dark);
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - h * 0.08f, ctr.Y - h * 0.4f, h * 0.16f, h * 0.8f), dark);
                break;
            case "lock":
                // With y down, 180 to 360 degrees is the upper half of the ring. The two legs
                // below use the ring's radii, 0.32 and 0.48, as their sides and reach slightly
                // into the body, so no gap shows.
                Raylib.DrawRing(new Vector2(ctr.X, ctr.Y - h * 0.15f), h * 0.32f, h * 0.48f, 180, 360, 24, c);
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - h * 0.48f, ctr.Y - h * 0.17f, h * 0.16f, h * 0.2f), c);
                Raylib.DrawRectangleRec(new Rectangle(ctr.X + h * 0.32f, ctr.Y - h * 0.17f, h * 0.16f, h * 0.2f), c);
                Rounded(new Rectangle(ctr.X - h * 0.7f, ctr.Y, h * 1.4f, h * 0.95f), h * 0.15f, c);
                Raylib.DrawCircleV(new Vector2(ctr.X, ctr.Y + h * 0.42f), h * 0.13f, dark);
                break;
            case "nos":
            {
                // A lightning bolt in a ring: the boost button.
                Raylib.DrawRing(ctr, h * 0.82f, h, 0, 360, 40, c);
                // Corners in units of h from the centre, with p[0] the top tip and p[3] the bottom
                // one. The outline is concave, so it is filled as four triangles that share the
                // edges 0-2, 2-5 and 3-5.
                Span<Vector2> p = stackalloc Vector2[6];
                p[0] = new(0.15f, -0.7f); p[1] = new(-0.4f, 0.1f); p[2] = new(-0.02f, 0.1f);
                p[3] = new(-0.15f, 0.7f); p[4] = new(0.4f, -0.12f); p[5] = new(0.02f, -0.12f);
                for (int i = 0; i < p.Length; i++) p[i] = ctr + p[i] * h;
                Tri(p[0], p[1], p[2], c); Tri(p[0], p[2], p[5], c);
                Tri(p[5], p[4], p[3], c); Tri(p[5], p[2], p[3], c);
                break;
            }
            case "flip":
            case "restart":
            {
                // The arc spans 290 degrees and leaves its gap at the top. The arrowhead sits at
                // the -60 degree end, at radius 0.61, midway between the ring's 0.5 and 0.72.
                Raylib.DrawRing(ctr, h * 0.5f, h * 0.72f, -60, 230, 32, c);
                float a = -60f * MathF.PI / 180f;
                var tip = ctr + new Vector2(MathF.Cos(a), MathF.Sin(a)) * h * 0.61f;
                Tri(tip + new Vector2(-h * 0.3f, -h * 0.12f), tip + new Vector2(h * 0.28f, -h * 0.2f), tip + new Vector2(h * 0.05f, h * 0.35f), c);
                break;
            }
            case "pause":
                Rounded(new Rectangle(ctr.X - h * 0.55f, ctr.Y - h * 0.65f, h * 0.38f, h * 1.3f), h * 0.08f, c);
                Rounded(new Rectangle(ctr.X + h * 0.17f, ctr.Y - h * 0.65f, h * 0.38f, h * 1.3f), h * 0.08f, c);
                break;
            case "play":
                Tri(ctr + new Vector2(-h * 0.45f, -h * 0.6f), ctr + new Vector2(-h * 0.45f, h * 0.6f), ctr + new Vector2(h * 0.6f, 0), c);
                break;
            case "arrow":
            case "back":
            {
                float d = sprite == "back" ? -1 : 1;
                // The shaft runs from -0.6 to 0.2 for "arrow" and from -0.12 to 0.68 for "back",
                // so in both cases it overlaps the base of the head at 0.1 or -0.1.
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - h * 0.6f * (d > 0 ? 1 : 0.2f), ctr.Y - h * 0.15f, h * 0.8f, h * 0.3f), c);
                Tri(ctr + new Vector2(d * h * 0.7f, 0), ctr + new Vector2(d * h * 0.1f, -h * 0.55f), ctr + new Vector2(d * h * 0.1f, h * 0.55f), c);
                break;
            }
            case "check":
                Raylib.DrawLineEx(ctr + new Vector2(-h * 0.55f, 0), ctr + new Vector2(-h * 0.15f, h * 0.45f), h * 0.22f, c);
                Raylib.DrawLineEx(ctr + new Vector2(-h * 0.2f, h * 0.45f), ctr + new Vector2(h * 0.6f, -h * 0.5f), h * 0.22f, c);
                break;
            case "cross":
                Raylib.DrawLineEx(ctr + new Vector2(-h * 0.5f, -h * 0.5f), ctr + new Vector2(h * 0.5f, h * 0.5f), h * 0.22f, c);
                Raylib.DrawLineEx(ctr + new Vector2(h * 0.5f, -h * 0.5f), ctr + new Vector2(-h * 0.5f, h * 0.5f), h * 0.22f, c);
                break;
            case "home":
                Tri(ctr + new Vector2(0, -h * 0.75f), ctr + new Vector2(-h * 0.75f, -h * 0.05f), ctr + new Vector2(h * 0.75f, -h * 0.05f), c);
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - h * 0.5f, ctr.Y - h * 0.1f, h, h * 0.75f), c);
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - h * 0.14f, ctr.Y + h * 0.25f, h * 0.28f, h * 0.4f), dark);
                break;
            case "gear":
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    Raylib.DrawLineEx(ctr, ctr + new Vector2(MathF.Cos(a), MathF.Sin(a)) * h * 0.92f, h * 0.28f, c);
                }
                // Covers the inner part of the eight spokes, leaving only their ends, from 0.62 to
                // 0.92, as teeth.
                Raylib.DrawCircleV(ctr, h * 0.62f, c);
                Raylib.DrawCircleV(ctr, h * 0.25f, dark);
                break;
            case "sound":
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - h * 0.7f, ctr.Y - h * 0.22f, h * 0.3f, h * 0.44f), c);
                Tri(ctr + new Vector2(-h * 0.45f, -h * 0.22f), ctr + new Vector2(-h * 0.45f, h * 0.22f), ctr + new Vector2(0, -h * 0.6f), c);
                Tri(ctr + new Vector2(-h * 0.45f, h * 0.22f), ctr + new Vector2(0, h * 0.6f), ctr + new Vector2(0, -h * 0.6f), c);
                Raylib.DrawRing(ctr, h * 0.35f, h * 0.45f, -50, 50, 12, c);
                Raylib.DrawRing(ctr, h * 0.6f, h * 0.7f, -50, 50, 12, c);
                break;
            case "trophy":
                // With y down, 0 to 180 degrees is the lower half: the bowl, whose flat top meets
                // the rectangle drawn next.
                Raylib.DrawCircleSector(new Vector2(ctr.X, ctr.Y - h * 0.3f), h * 0.55f, 0, 180, 24, c);
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - h * 0.55f, ctr.Y - h * 0.65f, h * 1.1f, h * 0.35f), c);
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - h * 0.1f, ctr.Y + h * 0.2f, h * 0.2f, h * 0.35f), c);
                Raylib.DrawRectangleRec(new Rectangle(ctr.X - h * 0.4f, ctr.Y + h * 0.55f, h * 0.8f, h * 0.18f), c);
                break;
            case "heart":
                Raylib.DrawCircleV(ctr + new Vector2(-h * 0.3f, -h * 0.2f), h * 0.34f, c);
                Raylib.DrawCircleV(ctr + new Vector2(h * 0.3f, -h * 0.2f), h * 0.34f, c);
                Tri(ctr + new Vector2(-h * 0.62f, -h * 0.1f), ctr + new Vector2(h * 0.62f, -h * 0.1f), ctr + new Vector2(0, h * 0.7f), c);
                break;
            case "star":
            {
                Span<Vector2> pts = stackalloc Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    // Starts at the top and steps 36 degrees; even points lie on the outer radius
                    // and odd ones on the inner, giving five tips. The modulo below joins the last
                    // point to the first.
                    float a = -MathF.PI / 2 + i * MathF.PI / 5;
                    float rr = (i & 1) == 0 ? h : h * 0.42f;
                    pts[i] = ctr + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
                }
                for (int i = 0; i < 10; i++) Tri(ctr, pts[i], pts[(i + 1) % 10], c);
                break;
            }
            default:
                // Add returns true only the first time a name is seen, which keeps a sprite drawn
                // every frame from flooding the log.
                if (_unknown.Add(sprite)) _log?.Warning($"No sprite named '{sprite}'; drawing a rounded rectangle.");
                Rounded(r, MathF.Max(radius, s * 0.15f), c);
                break;
        }

    }

    /// <summary>A jet ski seen from the side: hull, seat and handlebar; "jetski1".."jetski3" differ only by tint.</summary>
    private static void JetSki(Vector2 ctr, float s, Rectangle r, Color c, Color dark)
    {
        // Fits the largest 1.8 : 1 box into the rectangle: 200 × 50 gives 90 × 50. P then maps
        // fractions of that box to the screen, with y down.
        float w = MathF.Min(r.Width, r.Height * 1.8f), h = w / 1.8f;
        var o = new Vector2(ctr.X - w / 2, ctr.Y - h / 2);
        Vector2 P(float x, float y) => o + new Vector2(x * w, y * h);
        Tri(P(0.02f, 0.55f), P(0.98f, 0.62f), P(0.75f, 0.95f), c);
        Tri(P(0.02f, 0.55f), P(0.75f, 0.95f), P(0.12f, 0.9f), c);
        Rounded(new Rectangle(P(0.25f, 0.38f).X, P(0.25f, 0.38f).Y, w * 0.4f, h * 0.2f), h * 0.08f, dark);
        // The floor of 2 pixels keeps the handlebar visible at small sizes.
        Raylib.DrawLineEx(P(0.68f, 0.55f), P(0.78f, 0.18f), MathF.Max(2f, h * 0.08f), dark);
        Raylib.DrawLineEx(P(0.7f, 0.18f), P(0.88f, 0.18f), MathF.Max(2f, h * 0.08f), dark);
        _ = s;
    }

    /// <summary>
    /// Raylib takes roundness as a share of half the shorter side, so the radius is converted: 5 on
    /// a 40 × 20 rectangle gives 0.5. A radius of half the shorter side or more is clamped to 1, a
    /// pill.
    /// </summary>
    public static void Rounded(Rectangle r, float radius, Color c)
    {
        if (radius <= 0.5f) { Raylib.DrawRectangleRec(r, c); return; }
        float roundness = Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
        Raylib.DrawRectangleRounded(r, roundness, 8, c);
    }

    /// <summary>
    /// Uses the same threshold and conversion as Rounded, so a border matches the corners of a fill
    /// given the same rectangle and radius; change both together.
    /// </summary>
    public static void Outline(Rectangle r, float radius, float thickness, Color c)
    {
        if (radius <= 0.5f) { Raylib.DrawRectangleLinesEx(r, thickness, c); return; }
        float roundness = Math.Clamp(2f * radius / MathF.Min(r.Width, r.Height), 0f, 1f);
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 8, thickness, c);
    }

    /// <summary>A filled triangle in any winding: Raylib culls those that are not counter-clockwise on screen.</summary>
    public static void Tri(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        // With y down, a positive cross product means the corners run clockwise on screen, so b
        // and c are swapped. For (0,0), (10,0), (0,10) it is 100, and the triangle is drawn as a,
        // c, b.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) Raylib.DrawTriangle(a, c, b, colour);
        else Raylib.DrawTriangle(a, b, c, colour);
    }
}
