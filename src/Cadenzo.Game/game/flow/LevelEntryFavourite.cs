using Cadenzo.Engine;

/// <summary>
/// The favourites mark on a level list entry: "FAV" over the icon while the row's chosen chart is a
/// favourite. Rows are given other songs as the list scrolls, so the mark is looked up again when the
/// row's chart changes or a favourite was toggled, not every frame.
/// </summary>
public class LevelEntryFavourite : Component
{
    public const string Mark = "FAV";

    public iLevels? entry;
    public Text? markText;

    private int shownIndex = int.MinValue;
    private int shownVersion = -1;
    private IFavourites? shownFrom;

    public bool shown => markText != null && markText.text.Length > 0;

    protected override void Update()
    {
        if (entry == null || markText == null) return;
        var favourites = SongSelect.favourites;
        if (entry.index == shownIndex && favourites.version == shownVersion && ReferenceEquals(favourites, shownFrom)) return;
        shownIndex = entry.index;
        shownVersion = favourites.version;
        shownFrom = favourites;
        bool on = entry.song is { } song && entry.item?.import == null && favourites.IsFavourite(song.chosenChart);
        markText.text = on ? Mark : "";
    }

    /// <summary>Adds the mark (over the entry's icon) and this component to a list entry.</summary>
    public static LevelEntryFavourite Attach(RectTransform row, iLevels entry)
    {
        var label = FlowUi.Label(FlowUi.Rect("Favourite", row.transform, new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(70, -26), new System.Numerics.Vector2(120, 40)),
            "", 30f, FlowUi.AccentWarm, bold: true);
        label.raycastTarget = false;
        var mark = row.gameObject.AddComponent<LevelEntryFavourite>();
        mark.entry = entry;
        mark.markText = label;
        return mark;
    }
}
