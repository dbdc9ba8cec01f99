/*
 * Draws one sprite shape per Paint call with immediate Raylib calls and keeps no state between
 * calls. Circles, rings and rounded shapes go straight to a Raylib primitive. Triangle, Diamond
 * and Arrow are given as corners in a unit square from -0.5 to 0.5 with y down; Triangle sends
 * each corner through Place for scale, turn and position, then picks the vertex order Raylib
 * accepts. Star computes its own vertices from a radius and the angle.
 */
using System.Numerics;
using Cadenzo.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Cadenzo.Desktop.Drawing;

/// <summary>Solid shapes for sprites without a texture, in window pixels, turned about their centre.</summary>
internal static class ShapePainter
{
    public static void Paint(SpriteShape shape, Vector2 center, Vector2 size, float rotationDegrees, RColor color)
    {
        switch (shape)
        {
            case SpriteShape.Circle:
                // Sides within half a pixel count as a circle, which keeps the centre's fraction;
                // the ellipse call takes whole pixels, so there the fraction is cut off.
                if (MathF.Abs(size.X - size.Y) < 0.5f) Raylib.DrawCircleV(center, size.X / 2, color);
                else Raylib.DrawEllipse((int)center.X, (int)center.Y, size.X / 2, size.Y / 2, color);
                break;
            case SpriteShape.Ring:
            {
                float outer = MathF.Min(size.X, size.Y) / 2;
                Raylib.DrawRing(center, outer * 0.78f, outer, 0, 360, 48, color);
                break;
            }
            // Raylib's rounded rectangle takes no angle, so this case accepts only turns near a
            // multiple of 180 degrees, which look the same. Other angles fall to default and get
            // square corners.
            case SpriteShape.RoundedRectangle when MathF.Abs(rotationDegrees % 180f) < 0.01f:
            {
                var rect = new Rectangle(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
                // Roundness shrinks as the shape gets longer: 200 by 50 gives 25 / 200 = 0.125,
                // and a square gives 0.5.
                float roundness = Math.Clamp(MathF.Min(size.X, size.Y) * 0.5f / MathF.Max(size.X, size.Y), 0.05f, 1f);
                Raylib.DrawRectangleRounded(rect, roundness, 8, color);
                break;
            }
            case SpriteShape.RoundedFrame:
            {
                var rect = new Rectangle(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y);
                float roundness = Math.Clamp(MathF.Min(size.X, size.Y) * 0.5f / MathF.Max(size.X, size.Y), 0.05f, 1f);
                // Six percent of the shorter side, held to 2 to 6 pixels: a 50 pixel side gives 3.
                float thickness = Math.Clamp(MathF.Min(size.X, size.Y) * 0.06f, 2f, 6f);
                Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, thickness, color);
                break;
            }
            case SpriteShape.Triangle:
                Triangle(center, size, rotationDegrees, new(0, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), color);
                break;
            case SpriteShape.Diamond:
                Triangle(center, size, rotationDegrees, new(0, -0.5f), new(-0.5f, 0), new(0.5f, 0), color);
                Triangle(center, size, rotationDegrees, new(-0.5f, 0), new(0, 0.5f), new(0.5f, 0), color);
                break;
            case SpriteShape.Star:
                Star(center, MathF.Min(size.X, size.Y) / 2, rotationDegrees, color);
                break;
            case SpriteShape.Arrow:
                // An arrow pointing up in its own frame: a head over a shaft.
                Triangle(center, size, rotationDegrees, new(0, -0.5f), new(-0.5f, 0.02f), new(0.5f, 0.02f), color);
                // The shaft starts at 0 while the head ends at 0.02, so they overlap and no gap
                // shows between them.
                Quad(center, size, rotationDegrees, new(-0.18f, 0f), new(0.18f, 0.5f), color);
                break;
            default:
                // The rectangle's position is where its origin lands, so an origin of half the
                // size puts the middle on the centre and turns it there.
                Raylib.DrawRectanglePro(new Rectangle(center.X, center.Y, size.X, size.Y), size / 2, rotationDegrees, color);
                break;
        }
    }

    private static Vector2 Place(Vector2 center, Vector2 size, float rotationDegrees, Vector2 unit)
    {
        // Scaling comes before turning, so uneven sizes stretch along the shape's own axes and
        // don't skew it. With y down, positive angles turn clockwise: (0, -0.5) at size 100 and 90
        // degrees lands 50 pixels right of the centre.
        var p = unit * size;
        float r = rotationDegrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return center + new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    // Raylib wants triangles counter-clockwise on screen (y down).
    private static void Triangle(Vector2 center, Vector2 size, float rot, Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        var pa = Place(center, size, rot, a);
        var pb = Place(center, size, rot, b);
        var pc = Place(center, size, rot, c);
        // Negative means counter-clockwise on screen. Quad's corners (0,0), (1,0), (1,1) give +1,
        // so the last two are swapped; in the wrong order Raylib's culling would hide the
        // triangle.
        float cross = (pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X);
        if (cross < 0) Raylib.DrawTriangle(pa, pb, pc, color);
        else Raylib.DrawTriangle(pa, pc, pb, color);
    }

    private static void Star(Vector2 center, float radius, float rot, RColor color)
    {
        // Five points: an outer and an inner vertex alternate around the centre.
        Span<Vector2> pts = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            // Ten vertices stand 36 degrees apart; the -90 puts the first, an outer one, straight
            // up at zero rotation.
            float a = (rot + i * 36f - 90f) * MathF.PI / 180f;
            pts[i] = center + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        // Fills the star as a fan of ten triangles from the centre; the modulo joins the last
        // vertex to the first.
        for (int i = 0; i < 10; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % 10];
            float cross = (a.X - center.X) * (b.Y - center.Y) - (a.Y - center.Y) * (b.X - center.X);
            if (cross < 0) Raylib.DrawTriangle(center, a, b, color);
            else Raylib.DrawTriangle(center, b, a, color);
        }
    }

    private static void Quad(Vector2 center, Vector2 size, float rot, Vector2 min, Vector2 max, RColor color)
    {
        Triangle(center, size, rot, min, new(max.X, min.Y), max, color);
        Triangle(center, size, rot, min, max, new(min.X, max.Y), color);
    }
}
