using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// A scroll view: <see cref="content"/> moves inside <see cref="viewport"/> (this object's rectangle
/// when not set) by pointer drags and the mouse wheel, and stays clamped: when the content is
/// taller than the viewport neither of its vertical edges may come inside the viewport; when it is
/// shorter it sits at the top. The viewport clips its children (a <see cref="Mask"/> is added to it
/// at start when missing). Drags and wheel turns reach the scroll view through the graphics under
/// the pointer, so give the viewport an image (it may be transparent) for empty space to scroll.
/// </summary>
public sealed class ScrollRect : Component, IPointerDragHandler, IScrollHandler
{
    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;

    public RectTransform? content;
    public RectTransform? viewport;
    public bool vertical = true;
    public bool horizontal;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public BindableEvent<Vector2> onValueChanged = new();

    private RectTransform? view => viewport ?? GetComponent<RectTransform>();

    /// <summary>0 with the content's bottom in view, 1 with its top in view.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!TryRects(out var c, out var v)) return 1f;
            float room = c.height - v.height;
            return room <= 0 ? 1f : Math.Clamp((v.yMin - c.yMin) / room, 0f, 1f);
        }
        set
        {
            if (!TryRects(out var c, out var v) || content == null) return;
            float room = c.height - v.height;
            if (room <= 0) return;
            float wantedMin = v.yMin - Math.Clamp(value, 0f, 1f) * room;
            MoveContentBy(new Vector2(0, wantedMin - c.yMin));
        }
    }

    protected internal override void Start()
    {
        var v = view;
        if (v != null && v.GetComponent<Mask>() == null) v.gameObject.AddComponent<Mask>();
        Clamp();
    }

    protected internal override void LateUpdate() => Clamp();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content == null) return;
        dragStartContent = content.anchoredPosition;
        dragStartPointer = eventData.position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (content == null) return;
        float unit = ParentScaleOf(content);
        var moved = (eventData.position - dragStartPointer) / unit;
        var p = dragStartContent;
        if (vertical) p.Y += moved.Y;
        if (horizontal) p.X += moved.X;
        content.anchoredPosition = p;
        Clamp();
        onValueChanged.Invoke(new Vector2(0, verticalNormalizedPosition));
    }

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null) return;
        // Wheel up shows what is above: the content moves down.
        var p = content.anchoredPosition;
        if (vertical) p.Y -= eventData.scrollDelta.Y * scrollSensitivity;
        else if (horizontal) p.X += eventData.scrollDelta.Y * scrollSensitivity;
        content.anchoredPosition = p;
        Clamp();
        onValueChanged.Invoke(new Vector2(0, verticalNormalizedPosition));
    }

    /// <summary>Moves the content the least amount that brings <paramref name="child"/> (a
    /// descendant of the content) fully into the viewport, as keyboard focus moving down a list needs.</summary>
    public void ScrollIntoView(RectTransform child)
    {
        if (content == null || !child.IsAlive() || !TryRects(out _, out var v)) return;
        var r = child.screenRect;
        var shift = Vector2.Zero;
        if (vertical)
        {
            if (r.yMax > v.yMax) shift.Y = v.yMax - r.yMax;
            else if (r.yMin < v.yMin) shift.Y = v.yMin - r.yMin;
        }
        if (horizontal)
        {
            if (r.xMin < v.xMin) shift.X = v.xMin - r.xMin;
            else if (r.xMax > v.xMax) shift.X = v.xMax - r.xMax;
        }
        if (shift == Vector2.Zero) return;
        MoveContentBy(shift);
        Clamp();
        onValueChanged.Invoke(new Vector2(0, verticalNormalizedPosition));
    }

    /// <summary>Pulls the content back inside the limits (after rows were added or removed, say).</summary>
    public void Clamp()
    {
        if (content == null) return;
        content.GetComponent<VerticalLayoutGroup>()?.Arrange();
        if (!TryRects(out var c, out var v)) return;
        var shift = Vector2.Zero;
        if (vertical)
        {
            if (c.height <= v.height || c.yMax < v.yMax) shift.Y = v.yMax - c.yMax;
            else if (c.yMin > v.yMin) shift.Y = v.yMin - c.yMin;
        }
        if (horizontal)
        {
            if (c.width <= v.width || c.xMin > v.xMin) shift.X = v.xMin - c.xMin;
            else if (c.xMax < v.xMax) shift.X = v.xMax - c.xMax;
        }
        if (shift != Vector2.Zero) MoveContentBy(shift);
    }

    private void MoveContentBy(Vector2 screenPixels)
    {
        if (content == null) return;
        content.anchoredPosition += screenPixels / ParentScaleOf(content);
    }

    private bool TryRects(out Rect contentRect, out Rect viewRect)
    {
        var v = view;
        if (content == null || v == null || !content.IsAlive() || !v.IsAlive())
        {
            contentRect = viewRect = default;
            return false;
        }
        contentRect = content.screenRect;
        viewRect = v.screenRect;
        return true;
    }

    /// <summary>Screen pixels per unit of the content's anchored position.</summary>
    private static float ParentScaleOf(RectTransform rt)
    {
        var s = rt.transform.parent?.lossyScale.Y ?? 1f;
        return s == 0 ? 1f : MathF.Abs(s);
    }
}
