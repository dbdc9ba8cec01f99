using Cadenzo.Engine;

/// <summary>
/// What song select asks of the rest of the game: the charts' ratings, when each was last played, the
/// favourites, and
/// how the charts of a song are ordered. Defaults: no ratings, no plays, order by notes per second.
/// A rating model or a play history plugs in by setting these at start.
/// </summary>
public static class SongSelect
{
    public static IChartRatings ratings { get; set; } = NoChartRatings.Instance;
    public static ILastPlayed lastPlayed { get; set; } = NoLastPlayed.Instance;
    public static IFavourites favourites { get; set; } = NoFavourites.Instance;
    /// <summary>The player's named lists; until the library is plugged in, lists kept for the run.</summary>
    public static IChartLists lists { get; set; } = new Cadenzo.Library.ChartLists(null);
    /// <summary>Null: <see cref="ChartDifficultyOrder"/> over <see cref="ratings"/>.</summary>
    public static IChartDifficultyOrder? difficultyOrder { get; set; }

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
