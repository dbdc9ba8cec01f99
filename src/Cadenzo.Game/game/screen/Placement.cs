using System.Numerics;
using Cadenzo.Engine;

/// <summary>Where a UI rectangle stands in its parent: its anchors, pivot, position and size.</summary>
public readonly record struct Placement(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
{
    public static Placement Of(RectTransform rt) => new(rt.anchorMin, rt.anchorMax, rt.pivot, rt.anchoredPosition, rt.sizeDelta);

    /// <summary>Centred on an anchor point of the parent (as <see cref="FlowUi.At"/> places).</summary>
    public static Placement At(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>Between two anchor points of the parent, inset by the offsets (canvas units).</summary>
    public static Placement Between(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        new(anchorMin, anchorMax, new Vector2(0.5f, 0.5f), (offsetMin + offsetMax) * 0.5f, offsetMax - offsetMin);

    public void ApplyTo(RectTransform rt)
    {
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = anchoredPosition;
        rt.sizeDelta = sizeDelta;
    }
}
