using System.Numerics;
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Rendering;

public sealed partial class UIRenderer
{
    private static readonly ColorRgba GateAhead = new(1f, 0.36f, 0.22f);
    private static readonly ColorRgba GateNext = new(1f, 0.85f, 0.1f);
    private static readonly ColorRgba GateTaken = new(1f, 1f, 1f, 0.35f);
    private static readonly ColorRgba Outline = new(0.05f, 0.08f, 0.12f, 0.9f);

    /// <summary>The plan of the course: a rounded panel, the gate line, the gates as short bars across
    /// the course (the next one ringed), the rivals as dots and the player as an arrow along its
    /// heading. Shapes only, one batch.</summary>
    private void DrawMiniMap(UIMiniMap map, Vector4 r, float alpha, float k)
    {
        ElementsLastFrame++;
        var rect = new Rectangle(r.X, r.Y, r.Z, r.W);
        float radius = 12f * k;
        _sprites.Draw("round", rect, Tint(map.Background, alpha), FillMethod.None, 1f, radius);
        float unit = r.W;
        Vector2 At(Vector2 p) => new(r.X + p.X * unit, r.Y + p.Y * unit);

        Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Z), (int)MathF.Ceiling(r.W));
        var route = map.Route;
        var routeColour = Tint(map.RouteColor, alpha);
        for (int i = 1; i < route.Count; i++) Raylib.DrawLineEx(At(route[i - 1]), At(route[i]), 2f * k, routeColour);

        var gates = map.Gates;
        for (int i = 0; i < gates.Count; i++)
        {
            var g = gates[i];
            var c = At(g.Position);
            var half = g.Across * MathF.Max(g.HalfWidth * unit, 4f * k);
            var colour = g.State switch
            {
                MiniMapGateState.Taken => GateTaken,
                MiniMapGateState.Next => GateNext,
                _ => g.Finish ? ColorRgba.White : GateAhead,
            };
            Raylib.DrawLineEx(c - half, c + half, 3.5f * k, Tint(colour, alpha));
            if (g.State == MiniMapGateState.Next) Raylib.DrawRing(c, 7f * k, 9f * k, 0f, 360f, 20, Tint(GateNext, alpha));
        }

        var markers = map.Markers;
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            var p = At(m.Position);
            if (!m.IsPlayer)
            {
                Raylib.DrawCircleV(p, 6.5f * k, Tint(Outline, alpha));
                Raylib.DrawCircleV(p, 5f * k, Tint(m.Color, alpha));
                continue;
            }
            // An arrowhead with a notched back, so which way it points reads at a glance. On screen
            // y grows downward, so a left turn of the heading is (h.Y, -h.X).
            var h = m.Heading;
            var side = new Vector2(h.Y, -h.X);
            DrawArrow(p, h, side, 12f * k, 7f * k, Tint(Outline, alpha));
            DrawArrow(p + h * 0.5f * k, h, side, 9.5f * k, 5f * k, Tint(m.Color, alpha));
        }
        Raylib.EndScissorMode();
        SpritePainter.Outline(rect, radius, Math.Max(1f, 2f * k), Tint(map.FrameColor, alpha));
    }

    private static void DrawArrow(Vector2 at, Vector2 h, Vector2 side, float length, float halfWidth, Color colour)
    {
        var tip = at + h * length;
        var back = at - h * (length * 0.55f);
        var notch = at - h * (length * 0.15f);
        DrawTriangleEither(tip, back + side * halfWidth, notch, colour);
        DrawTriangleEither(tip, notch, back - side * halfWidth, colour);
    }

    /// <summary>Raylib fills only counter-clockwise triangles (on screen, y down); either winding here.</summary>
    private static void DrawTriangleEither(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross < 0f) Raylib.DrawTriangle(a, b, c, colour);
        else Raylib.DrawTriangle(a, c, b, colour);
    }

    private static Color Tint(ColorRgba c, float alpha) => WorldRenderer.Convert(c.WithAlpha(c.A * alpha));
}
