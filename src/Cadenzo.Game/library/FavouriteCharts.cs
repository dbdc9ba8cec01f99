using Cadenzo;

namespace Cadenzo.Library;

/// <summary>
/// The favourites collection as song select uses it: read once from the library when the menu is
/// built, then held in memory, so a toggle shows on the next frame while its write goes to the
/// library's writer worker. Charts are named by the key plays use (the best-score key of the
/// standard windows), so a favourite follows the chart, not the row showing it.
/// </summary>
public sealed class FavouriteCharts : IFavourites
{
    private readonly HashSet<string> keys;
    private readonly SongLibraryIndex? index;

    public FavouriteCharts(SongLibraryIndex? index)
    {
        this.index = index;
        keys = index != null ? new HashSet<string>(index.CollectionCharts(Collections.Favourites), StringComparer.Ordinal) : new HashSet<string>(StringComparer.Ordinal);
    }

    public static string KeyOf(ChartFacts chart) => BestScoreKeys.For(chart.levelEntry + iLevelsManager.FirstLevelBuildIndex);

    public int version { get; private set; }

    public bool IsFavourite(ChartFacts chart) => keys.Contains(KeyOf(chart));

    public bool Toggle(ChartFacts chart)
    {
        string key = KeyOf(chart);
        version++;
        if (keys.Remove(key))
        {
            index?.RemoveFromCollection(Collections.Favourites, key);
            return false;
        }
        keys.Add(key);
        index?.AddToCollection(Collections.Favourites, key);
        return true;
    }
}
