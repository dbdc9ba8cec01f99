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
        public IChartDifficultyOrder? difficultyOrder;
    }

    private static readonly ContextSlot<State> state = new();

    public static IChartRatings ratings { get => state.Value.ratings; set => state.Value.ratings = value; }
    public static ILastPlayed lastPlayed { get => state.Value.lastPlayed; set => state.Value.lastPlayed = value; }
    public static IFavourites favourites { get => state.Value.favourites; set => state.Value.favourites = value; }
    /// <summary>Null: <see cref="ChartDifficultyOrder"/> over <see cref="ratings"/>.</summary>
    public static IChartDifficultyOrder? difficultyOrder { get => state.Value.difficultyOrder; set => state.Value.difficultyOrder = value; }

    public static IChartDifficultyOrder order => difficultyOrder ?? new ChartDifficultyOrder(ratings);

    /// <summary>The setting that keeps the chosen sort.</summary>
    public const string SortKeySetting = "SongSelectSort";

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
        difficultyOrder = null;
    });
}
