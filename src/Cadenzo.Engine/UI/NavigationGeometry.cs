using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// Where keyboard focus goes: the nearest control in an arrow's direction, and the reading order
/// (top to bottom, then left to right) that Tab walks. Pure functions over screen rectangles
/// (pixels, origin bottom-left), so the rules are testable without a scene.
/// </summary>
public static class NavigationGeometry
{
    /// <summary>Controls whose centres lie within this many pixels of one height count as one row for Tab.</summary>
    public const float RowTolerancePixels = 8f;

    /// <summary>
    /// The index of the rectangle to move to from <paramref name="from"/> in <paramref name="direction"/>
    /// (a unit vector; up is +y), or -1 when nothing lies that way. A candidate must lie ahead of
    /// the current one. Candidates that share the current one's column (for Up/Down) or row (for
    /// Left/Right) come first, the nearest line of them first and then the least offset sideways, so
    /// Down from a wide list row reaches the row of small buttons under it rather than a wide
    /// button further down. With none in line, distance along the direction counts once and
    /// sideways offset twice, so focus keeps to its column or row before it jumps across.
    /// </summary>
    public static int Step(Rect from, Vector2 direction, ReadOnlySpan<Rect> candidates, int currentIndex)
    {
        var origin = Center(from);
        int best = -1, bestInLine = -1;
        float bestScore = float.MaxValue, bestAlong = float.MaxValue, bestSideways = float.MaxValue;
        for (int i = 0; i < candidates.Length; i++)
        {
            if (i == currentIndex) continue;
            var v = Center(candidates[i]) - origin;
            float along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            float sideways = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            float score = along + 2f * sideways;
            if (score < bestScore) { bestScore = score; best = i; }
            if (!InLine(from, candidates[i], direction)) continue;
            // One line: centres within the row tolerance along the direction; the nearer line wins.
            bool nearerLine = along < bestAlong - RowTolerancePixels;
            bool sameLine = MathF.Abs(along - bestAlong) <= RowTolerancePixels;
            if (nearerLine || (sameLine && sideways < bestSideways))
            {
                bestInLine = i;
                bestAlong = along;
                bestSideways = sideways;
            }
        }
        return bestInLine >= 0 ? bestInLine : best;
    }

    /// <summary>Whether two rectangles overlap across the direction of travel (one column for
    /// Up/Down, one row for Left/Right).</summary>
    private static bool InLine(Rect a, Rect b, Vector2 direction) =>
        MathF.Abs(direction.Y) >= MathF.Abs(direction.X)
            ? a.x < b.x + b.width && b.x < a.x + a.width
            : a.y < b.y + b.height && b.y < a.y + a.height;

    /// <summary>Compares two rectangles in reading order: the higher row first, then left to right.</summary>
    public static int ReadingOrder(Rect a, Rect b)
    {
        var ca = Center(a);
        var cb = Center(b);
        if (MathF.Abs(ca.Y - cb.Y) > RowTolerancePixels) return cb.Y.CompareTo(ca.Y);
        return ca.X.CompareTo(cb.X);
    }

    public static Vector2 Center(Rect r) => new(r.x + r.width / 2f, r.y + r.height / 2f);
}
