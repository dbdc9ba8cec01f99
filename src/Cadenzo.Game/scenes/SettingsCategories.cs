using System.Numerics;
using Cadenzo.Engine;

/// <summary>
/// The settings' categories, shown beside the options in a landscape screen: a column of buttons,
/// each naming a group of rows; pressing one scrolls its first row to the top of the list and
/// focuses it. In portrait the list stands alone, as it always has.
/// </summary>
public static class SettingsCategories
{
    /// <summary>Each category and the caption of the row it starts at, in the list's order.</summary>
    public static readonly (string name, string firstRow)[] All =
    [
        ("Keys", "Keys, 4 lanes"),
        ("Speed", "Scroll speed"),
        ("Timing", "Audio offset"),
        ("Playfield", "Speed follows tempo"),
        ("Sound", "Master volume"),
        ("Play", "On-screen buttons"),
        ("Display", "Colours"),
    ];

    /// <summary>Share of the screen's width the category column takes in landscape.</summary>
    public const float ColumnShare = 0.28f;

    /// <summary>Builds the category column under <paramref name="safe"/> (shown in landscape only) and
    /// gives the list's scroll view <paramref name="view"/> its landscape place beside it.</summary>
    public static void Build(RectTransform safe, RectTransform view, Transform content, KeyboardNavigator navigator)
    {
        var p = Placement.Of(view);
        var offsetMin = p.anchoredPosition - p.sizeDelta * 0.5f;
        var offsetMax = p.anchoredPosition + p.sizeDelta * 0.5f;
        LayoutPlacement.Add(view, Placement.Between(new Vector2(ColumnShare, 0), Vector2.One, offsetMin with { X = 10 }, offsetMax));

        var column = FlowUi.Rect("Categories", safe.transform, Vector2.Zero, new Vector2(ColumnShare, 1), Vector2.Zero, Vector2.Zero);
        column.offsetMin = new Vector2(30, offsetMin.Y);
        column.offsetMax = new Vector2(-10, offsetMax.Y);
        FlowUi.Panel(column, new Color(1, 1, 1, 0.03f));
        var scroll = view.GetComponent<ScrollRect>();
        for (int i = 0; i < All.Length; i++)
        {
            var (name, firstRow) = All[i];
            FlowUi.Button(name + " Category", column.transform, new Vector2(0.5f, 1), new Vector2(0, -80 - i * 140), new Vector2(560, 116), name, FlowUi.RowColor,
                () => Show(firstRow, content, scroll, navigator), 46f);
        }
        var shownIn = safe.gameObject.AddComponent<LayoutShownIn>();
        shownIn.Add(column.gameObject);
    }

    /// <summary>Scrolls the row captioned <paramref name="caption"/> to the top of the list and focuses its first control.</summary>
    public static void Show(string caption, Transform content, ScrollRect? scroll, KeyboardNavigator navigator)
    {
        var row = content.Find(caption + " Row")?.GetComponent<RectTransform>();
        if (row == null) return;
        var list = content.GetComponent<RectTransform>();
        if (scroll != null && list != null)
        {
            scroll.Clamp();
            list.anchoredPosition = list.anchoredPosition with { Y = -row.anchoredPosition.Y - 10f };
            scroll.Clamp();
        }
        var first = row.GetComponentsInChildren<Selectable>().FirstOrDefault();
        if (first != null) navigator.Focus(first);
    }
}
