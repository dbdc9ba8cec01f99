using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// Stacks the active children of its object from the top, in sibling order, each
/// <see cref="childHeight"/> high (or its own height when that is 0 or less), <see cref="spacing"/>
/// apart, inside <see cref="padding"/>. With <see cref="controlChildWidth"/> the children span the
/// width between the paddings; otherwise they keep their width at the left padding. With
/// <see cref="fitHeightToChildren"/> the group's own height becomes the stack's height (a scroll
/// view's content). Arranged on every layout pass (each frame) and on <see cref="Rebuild"/>.
/// <para>
/// Each arrangement records where every child was placed, so a long list inside a mask can be
/// walked and searched by the part in view (<see cref="PlacedBetween"/>) instead of row by row.
/// </para>
/// </summary>
public sealed class VerticalLayoutGroup : Component
{
    public RectOffset padding = new();
    public float spacing;
    public float childHeight;
    public bool controlChildWidth = true;
    public bool fitHeightToChildren;

    /// <summary>The height of the stacked children with paddings, from the last arrangement.</summary>
    public float preferredHeight { get; private set; }

    private RectTransform[] placedRows = new RectTransform[16];
    private float[] placedTops = new float[16];
    private float[] placedHeights = new float[16];

    /// <summary>Children placed by the last arrangement, in sibling order.</summary>
    internal int placedCount { get; private set; }
    /// <summary>Whether the last arrangement placed every active child (none lacked a rectangle).</summary>
    internal bool placedAllChildren { get; private set; }

    internal RectTransform PlacedRow(int i) => placedRows[i];

    /// <summary>Lays the children out and fits the height without syncing every child (the frame's
    /// walk and the getters sync those they touch): what a scroll view needs each frame.</summary>
    internal void Arrange()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        rt.Sync();
        ArrangeChildren(rt);
    }

    /// <summary>The placed children overlapping the band from <paramref name="fromTop"/> to
    /// <paramref name="toTop"/> (own units down from the top edge) as the index range
    /// [<paramref name="first"/>, <paramref name="last"/>]; empty when last &lt; first.</summary>
    internal void PlacedBetween(float fromTop, float toTop, out int first, out int last)
    {
        // Tops only grow down the stack: binary search both ends.
        int lo = 0, hi = placedCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (placedTops[mid] + placedHeights[mid] < fromTop) lo = mid + 1; else hi = mid;
        }
        first = lo;
        lo = first; hi = placedCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (placedTops[mid] <= toTop) lo = mid + 1; else hi = mid;
        }
        last = lo - 1;
    }

    /// <summary>The placed children overlapping a band of the screen (pixels, with
    /// <paramref name="marginPixels"/> added above and below), given the group's own screen
    /// rectangle; false when the placement cannot be read against the screen (scaled to nothing).</summary>
    internal bool TryPlacedIn(Rect ownScreen, Rect band, float marginPixels, out int first, out int last)
    {
        first = 0;
        last = -1;
        float pixelsPerUnit = transform.lossyScale.Y;
        if (!(pixelsPerUnit > 1e-6f)) return false;
        float top = ownScreen.yMax;
        PlacedBetween((top - band.yMax - marginPixels) / pixelsPerUnit, (top - band.yMin + marginPixels) / pixelsPerUnit, out first, out last);
        return true;
    }

    /// <summary>The placed index of a child (by reference), or -1 when the last arrangement did not place it.</summary>
    internal int PlacedIndexOf(RectTransform row)
    {
        // Placed rows are in sibling order, so the child's sibling index bounds the search.
        int sibling = row.transform.GetSiblingIndex();
        int lo = 0, hi = Math.Min(placedCount, sibling + 1) - 1;
        for (int i = hi; i >= lo; i--)
            if (placedRows[i] == row) return i;
        return -1;
    }

    private void Place(int at, RectTransform row, float top, float height)
    {
        if (at >= placedRows.Length)
        {
            int size = placedRows.Length * 2;
            Array.Resize(ref placedRows, size);
            Array.Resize(ref placedTops, size);
            Array.Resize(ref placedHeights, size);
        }
        placedRows[at] = row;
        placedTops[at] = top;
        placedHeights[at] = height;
    }

    /// <summary>Arranges the children now (e.g. right after adding rows, before the next frame).</summary>
    public void Rebuild()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null) { Log.Warning($"VerticalLayoutGroup on '{name}' needs a RectTransform; nothing arranged."); return; }
        rt.Sync();
        ArrangeChildren(rt);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.GetComponent<RectTransform>()?.Sync();
    }

    internal void ArrangeChildren(RectTransform own)
    {
        float y = padding.top;
        int placed = 0;
        bool all = true;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf || go.destroyPending || go.IsDestroyed) continue;
            var child = go.GetComponent<RectTransform>();
            if (child == null) { all = false; continue; }
            var pivot = child.pivotInternal;
            var size = child.sizeDeltaInternal;
            float h = childHeight > 0 ? childHeight : size.Y;
            if (placed > 0) y += spacing;
            Vector2 anchorMin, anchorMax, pos, delta;
            if (controlChildWidth)
            {
                anchorMin = new Vector2(0, 1);
                anchorMax = new Vector2(1, 1);
                delta = new Vector2(-padding.horizontal, h);
                pos = new Vector2(padding.left - padding.horizontal * pivot.X, -y - h * (1 - pivot.Y));
            }
            else
            {
                anchorMin = anchorMax = new Vector2(0, 1);
                delta = new Vector2(size.X, h);
                pos = new Vector2(padding.left + size.X * pivot.X, -y - h * (1 - pivot.Y));
            }
            child.SetLayoutValues(anchorMin, anchorMax, pos, delta);
            Place(placed, child, y, h);
            y += h;
            placed++;
        }
        for (int i = placed; i < placedCount; i++) placedRows[i] = null!;
        placedCount = placed;
        placedAllChildren = all;
        preferredHeight = y + padding.bottom;
        if (fitHeightToChildren && MathF.Abs(own.rectInternal.height - preferredHeight) > 1e-4f)
            own.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferredHeight);
    }
}
