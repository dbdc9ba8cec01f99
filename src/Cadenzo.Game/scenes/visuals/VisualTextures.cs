using System.Numerics;
using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>
/// Soft-edged images drawn once in code and shared: pills, rims, diamonds, rings, glows, fades and
/// the swipe arrow. Shapes come from distance fields with a one-pixel edge, so they stay smooth when
/// the desktop program scales them. Most are white (tinted by their renderer); the arrow carries its
/// own dark outline because it is always drawn untinted. Made on first use and cached by size.
/// </summary>
public static class VisualTextures
{
    /// <summary>Texture pixels per world unit: about twice the screen's density at the usual window.</summary>
    public const float PixelsPerUnit = 128f;

    private static readonly Dictionary<string, Sprite> cache = new();

    /// <summary>A filled pill of the given world size, lighter along its top edge (a soft highlight).</summary>
    public static Sprite Pill(Vector2 size) => Cached("pill", size, new Vector2(0.5f, 0.5f), (p, half, px) =>
    {
        float d = RoundedBox(p, half, MathF.Min(half.X, half.Y));
        float a = Edge(d, px);
        // Brightness from 0.78 at the bottom to 1 at the top third: the tint reads as a lit surface.
        float v = (p.Y / half.Y + 1f) * 0.5f;
        float shade = 0.78f + 0.22f * Math.Clamp((v - 0.35f) / 0.4f, 0f, 1f);
        return new Color(shade, shade, shade, a);
    });

    /// <summary>The outline of <see cref="Pill"/> of the same size, <paramref name="thickness"/> world units wide.</summary>
    public static Sprite PillRim(Vector2 size, float thickness) => Cached("pillrim" + thickness, size, new Vector2(0.5f, 0.5f), (p, half, px) =>
    {
        float d = RoundedBox(p, half, MathF.Min(half.X, half.Y));
        float t = thickness * PixelsPerUnit;
        float a = Edge(MathF.Abs(d + t * 0.5f) - t * 0.5f, px);
        return Color.white.WithAlpha(a);
    });

    /// <summary>A filled diamond, lighter in its upper half.</summary>
    public static Sprite Diamond(Vector2 size) => Cached("diamond", size, new Vector2(0.5f, 0.5f), (p, half, px) =>
    {
        float d = DiamondDistance(p, half);
        float shade = p.Y > 0 ? 1f : 0.8f;
        return new Color(shade, shade, shade, Edge(d, px));
    });

    public static Sprite DiamondRim(Vector2 size, float thickness) => Cached("diamondrim" + thickness, size, new Vector2(0.5f, 0.5f), (p, half, px) =>
    {
        float d = DiamondDistance(p, half);
        float t = thickness * PixelsPerUnit;
        return Color.white.WithAlpha(Edge(MathF.Abs(d + t * 0.5f) - t * 0.5f, px));
    });

    /// <summary>A thick arrow pointing up, white with a dark outline, for the swipe indicator.</summary>
    public static Sprite Arrow(Vector2 size) => Cached("arrow", size, new Vector2(0.5f, 0.5f), (p, half, px) =>
    {
        var n = new Vector2(p.X / half.X, p.Y / half.Y);
        // Head: a triangle over the upper 55 %; shaft: a bar below it. Distances in unit space, scaled back to pixels.
        float head = MathF.Max(-(n.Y + 0.1f), (MathF.Abs(n.X) * 0.95f + n.Y * 0.62f) - 0.62f);
        float shaft = MathF.Max(MathF.Abs(n.X) - 0.26f, MathF.Abs(n.Y + 0.45f) - 0.5f);
        float d = MathF.Min(head, shaft) * MathF.Min(half.X, half.Y);
        float outline = 0.16f * MathF.Min(half.X, half.Y);
        float fill = Edge(d, px);
        float shadow = Edge(d - outline, px);
        // White over a dark border: fill on top of the border, alpha from the border.
        float white = shadow > 0 ? fill / shadow : 0f;
        float c = 0.12f + 0.88f * white;
        return new Color(c, c, c, MathF.Max(fill, shadow * 0.8f));
    });

    /// <summary>A ring, <paramref name="widthFraction"/> of its radius wide.</summary>
    public static Sprite Ring(float widthFraction) => Cached("ring" + widthFraction, new Vector2(1, 1), new Vector2(0.5f, 0.5f), (p, half, px) =>
    {
        float r = half.X;
        float w = r * widthFraction;
        float d = MathF.Abs(p.Length() - (r - w * 0.5f - 1f)) - w * 0.5f;
        return Color.white.WithAlpha(Edge(d, px));
    });

    /// <summary>A round glow: full at the centre, falling smoothly to nothing at the edge.</summary>
    public static Sprite Glow() => Cached("glow", new Vector2(1, 1), new Vector2(0.5f, 0.5f), (p, half, _) =>
    {
        float t = Math.Clamp(1f - p.Length() / half.X, 0f, 1f);
        return Color.white.WithAlpha(t * t * (3f - 2f * t));
    });

    /// <summary>A vertical fade: opaque at the bottom edge, clear at the top (stretch it to any size).</summary>
    public static Sprite FadeUp() => Cached("fadeup", new Vector2(0.25f, 1f), new Vector2(0.5f, 0.5f), (p, half, _) =>
    {
        float t = Math.Clamp(0.5f - p.Y / half.Y * 0.5f, 0f, 1f);
        return Color.white.WithAlpha(t * t);
    });

    /// <summary>The sky in one image (drawn untinted): <paramref name="top"/> fading into clear at the middle,
    /// then into <paramref name="bottom"/> at the lower edge.</summary>
    public static Sprite Sky(Color top, Color bottom) => Cached("sky" + top + bottom, new Vector2(0.25f, 2f), new Vector2(0.5f, 0.5f), (p, half, _) =>
    {
        float v = p.Y / half.Y;
        var c = v > 0 ? top : bottom;
        float t = MathF.Abs(v);
        return c.WithAlpha(c.a * t * t);
    });

    /// <summary>The same fade standing on its bottom edge (pivot at the bottom): a beam rising from a line.</summary>
    public static Sprite Beam() => Cached("beam", new Vector2(0.25f, 1f), new Vector2(0.5f, 0f), (p, half, _) =>
    {
        float t = Math.Clamp(0.5f - p.Y / half.Y * 0.5f, 0f, 1f);
        float side = Math.Clamp(1f - MathF.Abs(p.X) / half.X, 0f, 1f);
        return Color.white.WithAlpha(t * t * MathF.Sqrt(side));
    });

    /// <summary>A long note's body: translucent in the middle with bright rails along both sides; pivot at the bottom.</summary>
    public static Sprite Body() => Cached("body", new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0f), (p, half, _) =>
    {
        float x = MathF.Abs(p.X) / half.X;
        float rail = Math.Clamp((x - 0.72f) / 0.12f, 0f, 1f) * Math.Clamp((1f - x) / 0.1f, 0f, 1f);
        return Color.white.WithAlpha(0.42f + 0.58f * rail);
    });

    private static Sprite Cached(string kind, Vector2 size, Vector2 pivot, Func<Vector2, Vector2, float, Color> shade)
    {
        int w = Math.Clamp((int)MathF.Ceiling(size.X * PixelsPerUnit), 4, 1024);
        int h = Math.Clamp((int)MathF.Ceiling(size.Y * PixelsPerUnit), 4, 1024);
        string key = kind + ":" + w + "x" + h + ":" + pivot.Y;
        lock (cache)
        {
            if (cache.TryGetValue(key, out var sprite)) return sprite;
            // One extra pixel on every side repeats the edge, and the sprite shows only the inside: the
            // smooth filter then never blends an edge with the opposite edge of the image.
            var texture = new Texture2D(w + 2, h + 2) { name = kind };
            var half = new Vector2(w * 0.5f, h * 0.5f);
            for (int y = 0; y < h + 2; y++)
                for (int x = 0; x < w + 2; x++)
                {
                    int ix = Math.Clamp(x - 1, 0, w - 1), iy = Math.Clamp(y - 1, 0, h - 1);
                    // Pixel centre relative to the image centre, y up.
                    var p = new Vector2(ix + 0.5f - half.X, half.Y - (iy + 0.5f));
                    texture.SetPixel(x, y, shade(p, half, 1f));
                }
            texture.Apply();
            sprite = new Sprite(kind, texture, new Rect(1, 1, w, h), PixelsPerUnit) { pivot = pivot };
            cache[key] = sprite;
            return sprite;
        }
    }

    /// <summary>Coverage of a pixel at signed distance <paramref name="d"/> (negative inside).</summary>
    private static float Edge(float d, float px) => Math.Clamp(0.5f - d / px, 0f, 1f);

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        radius = MathF.Max(0f, radius - 1f);
        var q = Vector2.Abs(p) - (half - new Vector2(1f + radius, 1f + radius));
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float DiamondDistance(Vector2 p, Vector2 half)
    {
        var b = half - new Vector2(1.5f, 1.5f);
        // Distance to the edge |x|/bx + |y|/by = 1, measured along the edge's normal.
        float k = MathF.Abs(p.X) / b.X + MathF.Abs(p.Y) / b.Y - 1f;
        float normal = 1f / MathF.Sqrt(1f / (b.X * b.X) + 1f / (b.Y * b.Y));
        return k * normal;
    }
}
