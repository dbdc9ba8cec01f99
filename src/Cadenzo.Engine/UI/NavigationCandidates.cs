namespace Cadenzo.Engine;

/// <summary>
/// Lists the controls a keyboard move may go to: the selectables on active objects under a root (or
/// under every root of the loaded scenes), in hierarchy order. A stacked list inside a scroll view
/// gives only its rows in view, the row just past each edge of the view (a move scrolls to it), its
/// first and last rows (Tab wraps to them) and the focused row with its two neighbours, so a list of
/// thousands of rows costs the rows in view, not the list.
/// </summary>
internal sealed class NavigationCandidates
{
    private readonly List<int> rows = new();

    public void Collect(Transform? root, Selectable? focused, List<Selectable> into)
    {
        into.Clear();
        if (root != null)
        {
            if (root.gameObject.activeInHierarchy) Visit(root.gameObject, focused, into);
            return;
        }
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var top in scene.roots) Visit(top, focused, into);
    }

    private void Visit(GameObject go, Selectable? focused, List<Selectable> into)
    {
        if (!go.activeSelf) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (!comps[i].IsDestroyed && comps[i] is Selectable s) into.Add(s);

        if (ScrollListOf(go) is { } stack && WindowRows(stack, focused))
        {
            // Copied out: the visits below may start another list's window.
            int count = rows.Count;
            Span<int> window = count <= 64 ? stackalloc int[count] : new int[count];
            for (int i = 0; i < count; i++) window[i] = rows[i];
            foreach (int r in window)
            {
                var row = stack.PlacedRow(r);
                if (row.IsAlive()) Visit(row.gameObject, focused, into);
            }
            return;
        }
        var children = go.transform.childList;
        for (int i = 0; i < children.Count; i++) Visit(children[i].gameObject, focused, into);
    }

    /// <summary>The stack on <paramref name="go"/> when it is the content of a scroll view and every
    /// child was placed by it; null otherwise (its children are then all candidates).</summary>
    private static VerticalLayoutGroup? ScrollListOf(GameObject go)
    {
        var stack = go.GetComponent<VerticalLayoutGroup>();
        if (stack == null || !stack.enabled || !stack.placedAllChildren) return null;
        var parent = go.transform.parent;
        var scroll = parent?.gameObject.GetComponentInParent<ScrollRect>();
        return scroll != null && scroll.content != null && scroll.content.gameObject == go ? stack : null;
    }

    /// <summary>Fills <see cref="rows"/> with the placed indices to visit, ascending and once each.</summary>
    private bool WindowRows(VerticalLayoutGroup stack, Selectable? focused)
    {
        rows.Clear();
        var scroll = stack.transform.parent!.gameObject.GetComponentInParent<ScrollRect>()!;
        var own = stack.GetComponent<RectTransform>();
        var view = scroll.viewport ?? scroll.GetComponent<RectTransform>();
        if (own == null || view == null) return false;
        int count = stack.placedCount;
        if (count == 0) return true;
        if (!stack.TryPlacedIn(own.screenRect, view.screenRect, 0f, out int first, out int last)) return false;
        Add(0, count);
        Add(count - 1, count);
        for (int i = first - 1; i <= last + 1; i++) Add(i, count);
        if (focused.IsAlive() && RowOf(focused!.transform, stack.transform) is { } focusedRow)
        {
            int at = stack.PlacedIndexOf(focusedRow);
            if (at >= 0) for (int i = at - 1; i <= at + 1; i++) Add(i, count);
        }
        rows.Sort();
        return true;
    }

    private void Add(int index, int count)
    {
        if (index < 0 || index >= count || rows.Contains(index)) return;
        rows.Add(index);
    }

    /// <summary>The child of <paramref name="content"/> that holds <paramref name="t"/>, if any.</summary>
    private static RectTransform? RowOf(Transform t, Transform content)
    {
        for (var x = t; x != null; x = x.parent)
            if (x.parent == content) return x.gameObject.GetComponent<RectTransform>();
        return null;
    }
}
