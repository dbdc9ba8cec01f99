using Cadenzo;

namespace Cadenzo.Library;

/// <summary>
/// The player's named lists as song select uses them: read once from the library's collections when
/// the menu is built (the favourites left to <see cref="FavouriteCharts"/>), then held in memory, so a
/// change shows on the next frame while its write goes to the library's writer worker. Without a library
/// the lists last for the run. Charts are named by the key plays use, as favourites are.
/// </summary>
public sealed class ChartLists : IChartLists
{
    private readonly SongLibraryIndex? index;
    private readonly Dictionary<string, HashSet<string>> lists = new(StringComparer.Ordinal);
    private readonly List<string> ordered = new();

    public ChartLists(SongLibraryIndex? index)
    {
        this.index = index;
        if (index != null)
            foreach (var (name, charts) in index.AllCollections())
                if (!string.Equals(name, Collections.Favourites, StringComparison.Ordinal)) lists[name] = new HashSet<string>(charts, StringComparer.Ordinal);
        Reorder();
    }

    /// <summary>The library the lists are read from and written to; null: lists of this run only.</summary>
    public SongLibraryIndex? source => index;

    public IReadOnlyList<string> names => ordered;
    public int version { get; private set; }

    public string? Find(string name)
    {
        foreach (var list in ordered)
            if (string.Equals(list, name, StringComparison.Ordinal)) return list;
        string folded = TextFold.Fold(name);
        foreach (var list in ordered)
            if (TextFold.Fold(list) == folded) return list;
        return null;
    }

    public bool Contains(string list, ChartFacts chart) => lists.TryGetValue(list, out var charts) && charts.Contains(FavouriteCharts.KeyOf(chart));

    public string? Make(string typed, out string name)
    {
        if (ListName.Check(typed, ordered, null, out name) is { } problem) return problem;
        lists[name] = new HashSet<string>(StringComparer.Ordinal);
        Reorder();
        index?.MakeCollection(name);
        return null;
    }

    public string? Rename(string list, string typed, out string name)
    {
        if (!lists.Remove(list, out var charts)) { name = list; return $"There is no list named \"{list}\"."; }
        if (ListName.Check(typed, ordered, list, out name) is { } problem)
        {
            lists[list] = charts;
            return problem;
        }
        lists[name] = charts;
        Reorder();
        if (name != list) index?.RenameCollection(list, name);
        return null;
    }

    public bool Delete(string list)
    {
        if (!lists.Remove(list)) return false;
        Reorder();
        index?.DeleteCollection(list);
        return true;
    }

    public bool Toggle(string list, ChartFacts chart)
    {
        if (!lists.TryGetValue(list, out var charts)) return false;
        string key = FavouriteCharts.KeyOf(chart);
        version++;
        if (charts.Remove(key))
        {
            index?.RemoveFromCollection(list, key);
            return false;
        }
        charts.Add(key);
        index?.AddToCollection(list, key);
        return true;
    }

    private void Reorder()
    {
        ordered.Clear();
        ordered.AddRange(lists.Keys);
        ordered.Sort(StringComparer.OrdinalIgnoreCase);
        version++;
    }
}
