/// <summary>A group's header in song select's list when it groups by pack: the pack, how many of the
/// songs shown stand in it, and whether its songs are folded away under it.</summary>
public sealed class SongGroupHeader
{
    public SongGroupHeader(SongPack pack) => this.pack = pack;

    public SongPack pack { get; }
    public int songs { get; set; }
    public bool folded { get; set; }

    /// <summary>The header's name line: "+" when folded (there is more under it), "-" when not, and the pack.</summary>
    public string title => (folded ? "+ " : "- ") + pack.name;

    public string line => (songs == 1 ? "1 song" : songs.ToString(System.Globalization.CultureInfo.InvariantCulture) + " songs")
        + (folded ? " · Enter or Right unfolds" : " · Enter or Left folds");
}
