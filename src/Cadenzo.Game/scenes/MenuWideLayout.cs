using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// The menu in a landscape window: the portrait menu (title, search, list, tools) keeps to a column at
/// the left, <see cref="ListShare"/> of the width, and the details of the focused chart fill the rest.
/// In a portrait window the column is the whole screen and the details panel is left out, so the menu
/// is laid out exactly as it always was.
/// </summary>
public static class MenuWideLayout
{
    /// <summary>Share of a landscape screen's width the list column takes.</summary>
    public const float ListShare = 0.45f;
    public const int PlayLines = ChartDetailsLoad.TopPlayCount;
    public const float GraphHeight = 260f;

    /// <summary>The column the portrait menu is built in: the whole of <paramref name="screen"/> in
    /// portrait, its left part in landscape.</summary>
    public static RectTransform ListColumn(RectTransform screen)
    {
        var column = FlowUi.Fill("List Column", screen.transform);
        LayoutPlacement.Add(column, Placement.Between(Vector2.Zero, new Vector2(ListShare, 1), Vector2.Zero, Vector2.Zero));
        return column;
    }

    /// <summary>Builds the details panel at the right of <paramref name="screen"/>, shown in landscape
    /// only; it follows the selection it is given before its first frame.</summary>
    public static SongDetailsPanel DetailsPanel(RectTransform screen)
    {
        var box = FlowUi.Rect("Song Details", screen.transform, new Vector2(ListShare, 0), Vector2.One, Vector2.Zero, Vector2.Zero);
        box.offsetMin = new Vector2(20, 60);
        box.offsetMax = new Vector2(-50, -60);
        FlowUi.Panel(box, FlowUi.PanelColor);
        var panel = box.gameObject.AddComponent<SongDetailsPanel>();
        panel.graphHeight = GraphHeight - 20f;

        float y = -60;
        Text Line(string name, float height, float size, Color color, bool bold = false)
        {
            var label = FlowUi.Label(FlowUi.Rect(name, box.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, y - height * 0.5f), new Vector2(-120, height)),
                "", size, color, TextAnchor.MiddleLeft, bold);
            y -= height;
            return label;
        }
        panel.titleText = Line("Song Title", 110, 72f, FlowUi.TextColor, bold: true);
        panel.artistText = Line("Song Artist", 70, 44f, FlowUi.DimText);
        y -= 20;
        panel.chartText = Line("Chart Name", 80, 52f, FlowUi.Accent, bold: true);
        panel.factsText = Line("Chart Facts", 64, 40f, FlowUi.TextColor);
        panel.ratingText = Line("Chart Rating", 72, 48f, FlowUi.AccentWarm, bold: true);
        panel.offsetText = Line("Song Offset", 60, 36f, FlowUi.DimText);
        y -= 30;
        Line("Density Caption", 50, 32f, FlowUi.DimText, bold: true).text = "NOTES OVER THE SONG";

        var graph = FlowUi.Rect("Note Density", box.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, y - GraphHeight * 0.5f), new Vector2(-120, GraphHeight));
        FlowUi.Panel(graph, Color.FromHex("#10132a"), FlowUi.Rounded).raycastTarget = false;
        var bars = new RectTransform[ChartDetailsLoad.DensityBins];
        for (int i = 0; i < bars.Length; i++)
        {
            float left = i / (float)bars.Length, right = (i + 1) / (float)bars.Length;
            var bar = FlowUi.Rect("Bar " + i, graph.transform, new Vector2(left, 0), new Vector2(right, 0), new Vector2(0, 10), new Vector2(-4, 0), new Vector2(0.5f, 0));
            FlowUi.Panel(bar, Color.FromHex("#9b86ff")).raycastTarget = false;
            bar.gameObject.SetActive(false);
            bars[i] = bar;
        }
        panel.bars = bars;
        panel.densityNote = FlowUi.Label(FlowUi.Rect("Density Note", graph.transform, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-60, 0)), "", 36f, FlowUi.DimText);
        y -= GraphHeight + 40;

        Line("Scores Caption", 50, 32f, FlowUi.DimText, bold: true).text = "YOUR TOP SCORES";
        panel.playTexts = new Text[PlayLines];
        for (int i = 0; i < PlayLines; i++) panel.playTexts[i] = Line("Top Play " + (i + 1), 62, 38f, FlowUi.TextColor);

        panel.ShowNothing();
        var shownIn = screen.gameObject.AddComponent<LayoutShownIn>();
        shownIn.Add(box.gameObject);
        return panel;
    }
}
