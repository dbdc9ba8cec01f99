using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// Stacks the active children of its object from the top, in sibling order, each
/// <see cref="childHeight"/> high (or its own height when that is 0 or less), <see cref="spacing"/>
/// apart, inside <see cref="padding"/>. With <see cref="controlChildWidth"/> the children span the
/// width between the paddings; otherwise they keep their width at the left padding. With
/// <see cref="fitHeightToChildren"/> the group's own height becomes the stack's height (a scroll
/// view's content). Arranged on every layout pass (each frame) and on <see cref="Rebuild"/>.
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
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf || go.destroyPending || go.IsDestroyed) continue;
            var child = go.GetComponent<RectTransform>();
            if (child == null) continue;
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
            y += h;
            placed++;
        }
        preferredHeight = y + padding.bottom;
        if (fitHeightToChildren && MathF.Abs(own.rectInternal.height - preferredHeight) > 1e-4f)
            own.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, preferredHeight);
    }
}
