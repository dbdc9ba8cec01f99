using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// Overlap queries over the 2D areas. An area is returned when it shares surface with the query
/// rectangle; areas that only touch along an edge do not count, so buttons placed edge to edge on
/// a grid do not overlap. Trigger and solid areas are both returned, in the order they became active.
/// </summary>
public static class Physics2D
{
    /// <summary>Every area overlapping the axis-aligned rectangle with opposite corners
    /// <paramref name="pointA"/> and <paramref name="pointB"/>.</summary>
    public static Collider2D[] OverlapAreaAll(Vector2 pointA, Vector2 pointB)
    {
        var results = new List<Collider2D>();
        OverlapAreaAll(pointA, pointB, results);
        return results.ToArray();
    }

    /// <summary>As <see cref="OverlapAreaAll(Vector2, Vector2)"/>, into a list the caller keeps; returns the count.</summary>
    public static int OverlapAreaAll(Vector2 pointA, Vector2 pointB, List<Collider2D> results)
    {
        var center = (pointA + pointB) * 0.5f;
        var half = Vector2.Abs(pointB - pointA) * 0.5f;
        return Query(center, new Vector2(half.X, 0), new Vector2(0, half.Y), results);
    }

    /// <summary>Every area overlapping the rectangle of <paramref name="size"/> around
    /// <paramref name="center"/>, turned by <paramref name="angle"/> degrees counter-clockwise.</summary>
    public static Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angle)
    {
        var results = new List<Collider2D>();
        OverlapBoxAll(center, size, angle, results);
        return results.ToArray();
    }

    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider2D> results)
    {
        float rad = angle * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        var half = Vector2.Abs(size) * 0.5f;
        return Query(center, new Vector2(cos, sin) * half.X, new Vector2(-sin, cos) * half.Y, results);
    }

    /// <summary>Every area that contains the point (strictly inside).</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point) => OverlapAreaAll(point, point);

    private static int Query(Vector2 center, Vector2 edgeA, Vector2 edgeB, List<Collider2D> results)
    {
        results.Clear();
        if (!IsFinite(center) || !IsFinite(edgeA) || !IsFinite(edgeB)) return 0;
        var all = PhysicsWorld.Colliders2D;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.isActiveAndEnabled) continue;
            c.GetWorldShape(out var cc, out var ca, out var cb);
            // An area of no size covers nothing.
            if (MathF.Abs(ca.X * cb.Y - ca.Y * cb.X) < 1e-12f) continue;
            if (Overlap(center, edgeA, edgeB, cc, ca, cb)) results.Add(c);
        }
        return results.Count;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>Separating-axis test of two parallelograms given by centre and half-edge vectors.</summary>
    internal static bool Overlap(Vector2 c1, Vector2 a1, Vector2 b1, Vector2 c2, Vector2 a2, Vector2 b2)
    {
        var d = c2 - c1;
        return !Separates(Perp(a1), d, a1, b1, a2, b2) && !Separates(Perp(b1), d, a1, b1, a2, b2)
            && !Separates(Perp(a2), d, a1, b1, a2, b2) && !Separates(Perp(b2), d, a1, b1, a2, b2);
    }

    private static Vector2 Perp(Vector2 v) => new(-v.Y, v.X);

    private static bool Separates(Vector2 axis, Vector2 d, Vector2 a1, Vector2 b1, Vector2 a2, Vector2 b2)
    {
        float len = axis.Length();
        // A zero-length edge (a point or a line) offers no axis; the other edges decide.
        if (len < 1e-9f) return false;
        axis /= len;
        float r1 = MathF.Abs(Vector2.Dot(a1, axis)) + MathF.Abs(Vector2.Dot(b1, axis));
        float r2 = MathF.Abs(Vector2.Dot(a2, axis)) + MathF.Abs(Vector2.Dot(b2, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) >= r1 + r2;
    }
}
