using Cadenzo;
using Cadenzo.Engine;

/// <summary>
/// The difficulty number on a level list entry. Ratings are made on a worker after the list is built,
/// and a row shows another chart when the list scrolls or another chart of its song is chosen, so the
/// label looks its level's rating up until it is there, and again whenever the row's level changes.
/// </summary>
public class LevelEntryRating : Component
{
    public iLevels? entry;
    public Text? ratingText;
    /// <summary>The rating of a level by build index, null while not made (or never, for a chart drawn on every play).</summary>
    public Func<int, ChartRating?> ratingOf = GameBuild.Rating;

    /// <summary>The rating shown, once shown.</summary>
    public ChartRating? shown { get; private set; }

    protected override void Start()
    {
        if (ratingText != null) ratingText.text = "";
    }

    private int shownIndex = int.MinValue;

    protected override void Update()
    {
        if (entry == null || ratingText == null) return;
        if (entry.index != shownIndex)
        {
            shownIndex = entry.index;
            shown = null;
            ratingText.text = "";
        }
        if (shown != null || entry.index < 0) return;
        if (ratingOf(entry.index + iLevelsManager.FirstLevelBuildIndex) is not { } rating) return;
        shown = rating;
        ratingText.text = rating.Text;
    }

    /// <summary>Adds the label (under the entry's icon) and this component to a list entry.</summary>
    public static LevelEntryRating Attach(RectTransform row, iLevels entry)
    {
        var label = FlowUi.Label(FlowUi.Rect("Rating", row.transform, new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(70, 32), new System.Numerics.Vector2(120, 44)),
            "", 34f, FlowUi.TextColor, bold: true);
        var rating = row.gameObject.AddComponent<LevelEntryRating>();
        rating.entry = entry;
        rating.ratingText = label;
        return rating;
    }
}
