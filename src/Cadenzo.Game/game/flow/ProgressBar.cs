using System.Numerics;
using Cadenzo.Engine;

/// <summary>A thin horizontal bar: a dim track and a filled image whose fill amount is the progress.</summary>
public static class ProgressBar
{
    /// <summary>Builds the bar in <paramref name="rect"/> and returns its fill (fill amount 0 to 1).</summary>
    public static Image Build(RectTransform rect, Color color)
    {
        FlowUi.Panel(rect, new Color(1, 1, 1, 0.12f), FlowUi.Rounded).raycastTarget = false;
        var fillRect = FlowUi.Fill("Fill", rect.transform);
        var fill = FlowUi.Panel(fillRect, color);
        fill.raycastTarget = false;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 0f;
        return fill;
    }

    /// <summary>Builds the bar as a child rectangle of <paramref name="parent"/>.</summary>
    public static Image Build(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Color color) =>
        Build(FlowUi.Rect(name, parent, anchorMin, anchorMax, position, size), color);
}
