using Cadenzo.Engine;

/// <summary>
/// What song select asks of the rest of the game: the charts' ratings, when each was last played, the
/// favourites, and
/// how the charts of a song are ordered. Defaults: no ratings, no plays, order by notes per second.
/// A rating model or a play history plugs in by setting these at start.
/// </summary>
public static class SongSelect
{
    private sealed class State
    {
        public IChartRatings ratings = NoChartRatings.Instance;
        public ILastPlayed lastPlayed = NoLastPlayed.Instance;
        public IFavourites favourites = NoFavourites.Instance;
        public IChartLists lists = new Cadenzo.Library.ChartLists(null);
        public IChartDifficultyOrder? difficultyOrder;
    }

    private static readonly ContextSlot<State> state = new();

    public static IChartRatings ratings { get => state.Value.ratings; set => state.Value.ratings = value; }
    public static ILastPlayed lastPlayed { get => state.Value.lastPlayed; set => state.Value.lastPlayed = value; }
    public static IFavourites favourites { get => state.Value.favourites; set => state.Value.favourites = value; }
    /// <summary>The player's named lists; until the library is plugged in, lists kept for the run.</summary>
    public static IChartLists lists { get => state.Value.lists; set => state.Value.lists = value; }
    /// <summary>Null: <see cref="ChartDifficultyOrder"/> over <see cref="ratings"/>.</summary>
    public static IChartDifficultyOrder? difficultyOrder { get => state.Value.difficultyOrder; set => state.Value.difficultyOrder = value; }

    public static IChartDifficultyOrder order => difficultyOrder ?? new ChartDifficultyOrder(ratings);

    /// <summary>The setting that keeps the chosen sort.</summary>
    public const string SortKeySetting = "SongSelectSort";

    /// <summary>The setting that keeps the named list shown (empty: every song).</summary>
    public const string ShownListSetting = "SongSelectList";

    /// <summary>The setting that keeps the grouping.</summary>
    public const string GroupingSetting = "SongSelectGroup";

    public static SongGroupingMode storedGrouping
    {
        get => Enum.TryParse<SongGroupingMode>(StoredSettings.GetString(GroupingSetting, nameof(SongGroupingMode.None)), out var mode) && Enum.IsDefined(mode) ? mode : SongGroupingMode.None;
        set => StoredSettings.SetString(GroupingSetting, value.ToString());
    }

    public static SongSortKey storedSort
    {
        get => Enum.TryParse<SongSortKey>(StoredSettings.GetString(SortKeySetting, nameof(SongSortKey.List)), out var key) && Enum.IsDefined(key) ? key : SongSortKey.List;
        set => StoredSettings.SetString(SortKeySetting, value.ToString());
    }

    private static readonly ResetRegistration resetRegistered = StaticReset.Register(() =>
    {
        ratings = NoChartRatings.Instance;
        lastPlayed = NoLastPlayed.Instance;
        favourites = NoFavourites.Instance;
        lists = new Cadenzo.Library.ChartLists(null);
        difficultyOrder = null;
    });
}
