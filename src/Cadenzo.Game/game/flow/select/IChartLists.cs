/// <summary>
/// The player's named lists of charts (the favourites are apart, see <see cref="IFavourites"/>): made,
/// renamed and deleted by name, charts put in and taken out. Changes show at once; where they are kept
/// is the implementation's.
/// </summary>
public interface IChartLists
{
    /// <summary>The lists' names, A to Z without regard to case.</summary>
    IReadOnlyList<string> names { get; }
    /// <summary>The list named <paramref name="name"/> without regard to case and accents, or null.</summary>
    string? Find(string name);
    bool Contains(string list, ChartFacts chart);
    /// <summary>Makes a list; the problem with the name (shown to the player) or null, with the name kept in <paramref name="name"/>.</summary>
    string? Make(string typed, out string name);
    /// <summary>Renames a list, keeping its charts; the problem with the name or null.</summary>
    string? Rename(string list, string typed, out string name);
    /// <summary>Deletes a list (its charts stay in the library); false when there is none of that name.</summary>
    bool Delete(string list);
    /// <summary>Puts the chart into the list or takes it out; true when it is in the list now.</summary>
    bool Toggle(string list, ChartFacts chart);
    /// <summary>Counts the changes, so what shows a list looks again only after one.</summary>
    int version { get; }
}
