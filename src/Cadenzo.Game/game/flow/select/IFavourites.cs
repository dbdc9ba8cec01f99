/// <summary>Whether a chart is in the player's favourites, and the toggle of it; filled from the library's collections.</summary>
public interface IFavourites
{
    bool IsFavourite(ChartFacts chart);
    /// <summary>Puts the chart into the favourites or takes it out; true when it is a favourite now.</summary>
    bool Toggle(ChartFacts chart);
    /// <summary>Counts the toggles, so a row looks its mark up again only after one.</summary>
    int version { get; }
}

/// <summary>No favourites are known: the default until the library is plugged in.</summary>
public sealed class NoFavourites : IFavourites
{
    public static readonly NoFavourites Instance = new();
    public bool IsFavourite(ChartFacts chart) => false;
    public bool Toggle(ChartFacts chart) => false;
    public int version => 0;
}
