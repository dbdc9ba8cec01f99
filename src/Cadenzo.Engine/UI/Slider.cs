using System.Numerics;

namespace Cadenzo.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, shown by a fill rectangle
/// (stretched from the start to the value, or, when it holds a filled <see cref="Image"/>, its fill
/// amount) and a handle placed at the value. Pressing or dragging sets the value from the pointer's
/// place along the handle's parent rectangle (else the fill's parent, else the slider's own).
/// <see cref="onValueChanged"/> is raised whenever the value actually changes, by code or pointer.
/// </summary>
public sealed class Slider : Selectable, IPointerDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    private float minValueField;
    private float maxValueField = 1f;
    private float valueField;
    private bool wholeNumbersField;

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public FloatEvent onValueChanged = new();

    public float minValue { get => minValueField; set { minValueField = value; Set(valueField, true); } }
    public float maxValue { get => maxValueField; set { maxValueField = value; Set(valueField, true); } }
    public bool wholeNumbers { get => wholeNumbersField; set { wholeNumbersField = value; Set(valueField, true); } }

    public float value { get => valueField; set => Set(value, true); }

    /// <summary>The value as a fraction of the range (0 at the minimum).</summary>
    public float normalizedValue
    {
        get => maxValueField == minValueField ? 0f : (valueField - minValueField) / (maxValueField - minValueField);
        set => this.value = minValueField + (maxValueField - minValueField) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Sets the value (clamped and rounded like any other) without raising the event.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    private void Set(float input, bool notify)
    {
        float lo = MathF.Min(minValueField, maxValueField), hi = MathF.Max(minValueField, maxValueField);
        float v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        if (wholeNumbersField) v = MathF.Round(v);
        bool changed = v != valueField;
        valueField = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    protected internal override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        eventData.useDragThreshold = false;
        SetFromPointer(eventData.position);
    }

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        SetFromPointer(eventData.position);
    }

    public void OnEndDrag(PointerEventData eventData) { }

    private void SetFromPointer(Vector2 screen)
    {
        var area = handleRect?.parentRectTransform ?? fillRect?.parentRectTransform ?? GetComponent<RectTransform>();
        if (area == null) return;
        var r = area.screenRect;
        bool horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        float length = horizontal ? r.width : r.height;
        if (length <= 0) return;
        float t = horizontal ? (screen.X - r.xMin) / length : (screen.Y - r.yMin) / length;
        if (direction is Direction.RightToLeft or Direction.TopToBottom) t = 1f - t;
        normalizedValue = Math.Clamp(t, 0f, 1f);
    }

    private void UpdateVisuals()
    {
        if (gameObject == null) return;
        float n = Math.Clamp(normalizedValue, 0f, 1f);
        bool horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        bool reverse = direction is Direction.RightToLeft or Direction.TopToBottom;
        if (fillRect != null && fillRect.IsAlive())
        {
            var image = fillRect.GetComponent<Image>();
            if (image != null && image.type == Image.Type.Filled)
            {
                image.fillAmount = n;
                fillRect.anchorMin = Vector2.Zero;
                fillRect.anchorMax = Vector2.One;
            }
            else
            {
                var min = Vector2.Zero;
                var max = Vector2.One;
                if (horizontal) { if (reverse) min.X = 1 - n; else max.X = n; }
                else { if (reverse) min.Y = 1 - n; else max.Y = n; }
                fillRect.anchorMin = min;
                fillRect.anchorMax = max;
            }
        }
        if (handleRect != null && handleRect.IsAlive())
        {
            float at = reverse ? 1 - n : n;
            var min = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            var max = horizontal ? new Vector2(at, 1) : new Vector2(1, at);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }
}
