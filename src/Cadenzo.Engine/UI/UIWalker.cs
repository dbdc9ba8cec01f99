namespace Cadenzo.Engine;

/// <summary>
/// Walks a canvas's active tree in hierarchy order (depth first, parents before children), laying
/// out each rectangle from its parent's, arranging layout groups, applying canvas groups and
/// masks, and listing the graphics in the order they paint. The rows of a stacked list inside a
/// mask are visited only where they overlap the mask (plus a margin): a list of thousands of rows
/// costs the rows in view.
/// </summary>
internal static class UIWalker
{
    /// <summary>Extra height, as a share of the mask's height, walked above and below it.</summary>
    internal const float ListMarginShare = 0.25f;

    private sealed class State
    {
        public long objectsVisited;
    }

    private static readonly ContextSlot<State> state = new();

    /// <summary>Objects visited by every walk so far (tests read how much a walk touched).</summary>
    internal static long objectsVisited { get => state.Value.objectsVisited; set => state.Value.objectsVisited = value; }

    public static void Collect(Canvas canvas, List<UIElementEntry> into)
    {
        into.Clear();
        var go = canvas.gameObject;
        if (!go.activeInHierarchy || go.destroyPending) return;
        Visit(go, default, null, null, 1f, true, into, isRoot: true);
    }

    private static void Visit(GameObject go, Rect parentRect, Transform? parentSpace, Rect? clip, float alpha, bool blocks,
                              List<UIElementEntry> into, bool isRoot)
    {
        if (!go.activeSelf || go.destroyPending || go.IsDestroyed) return;
        objectsVisited++;
        var comps = go.components;
        if (!isRoot)
        {
            // A nested canvas draws its own tree by its own sorting order.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && c.enabled && !c.IsDestroyed) return;
        }

        RectTransform? rt = null;
        bool masks = false, showMask = true;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (rt == null && c is RectTransform r) rt = r;
            if (!c.enabled) continue;
            if (c is CanvasGroup g)
            {
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                if (!g.blocksRaycasts) blocks = false;
            }
            else if (c is Mask m) { masks = true; showMask = m.showMaskGraphic; }
        }

        VerticalLayoutGroup? stack = null;
        if (rt != null)
        {
            if (isRoot) rt.Sync(); else rt.SyncWith(parentRect, parentSpace);
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is VerticalLayoutGroup lg && lg.enabled && !lg.IsDestroyed) { lg.ArrangeChildren(rt); stack = lg; }
        }

        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && gr.enabled && !gr.IsDestroyed && gr.rectTransformOrNull != null)
                into.Add(new UIElementEntry(gr, clip, alpha, blocks, !masks || showMask));

        Rect? childClip = clip;
        if (masks && rt != null)
        {
            var own = rt.ScreenBoundsOfSynced();
            childClip = clip.HasValue ? Intersect(clip.Value, own) : own;
        }

        var childRect = rt != null ? rt.rectInternal : parentRect;
        var childSpace = rt != null ? go.transform : parentSpace;
        if (stack != null && rt != null && childClip.HasValue && stack.placedAllChildren
            && stack.TryPlacedIn(rt.ScreenBoundsOfSynced(), childClip.Value, childClip.Value.height * ListMarginShare, out int first, out int last))
        {
            for (int i = first; i <= last; i++)
            {
                var row = stack.PlacedRow(i);
                if (row.IsAlive()) Visit(row.gameObject, childRect, childSpace, childClip, alpha, blocks, into, isRoot: false);
            }
            return;
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].gameObject, childRect, childSpace, childClip, alpha, blocks, into, isRoot: false);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float xMin = MathF.Max(a.xMin, b.xMin), yMin = MathF.Max(a.yMin, b.yMin);
        float xMax = MathF.Min(a.xMax, b.xMax), yMax = MathF.Min(a.yMax, b.yMax);
        // Disjoint inputs collapse to zero size instead of going negative: spans 0..10 and 20..30
        // give xMin 20 and xMax raised from 10 to 20.
        return Rect.MinMax(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }
}
