/// <summary>
/// The group a song stands in when song select groups by pack. The built-in songs are one group; a
/// song of the player's is placed by where its asset lies in my-songs: directly in it (an audio file
/// made into a song, a recording) it is one of "My songs"; under a folder of my-songs it belongs to
/// that folder's pack (<c>my-songs/Pack/…</c>, a pack copied in whole, its songs in sub-folders or
/// side by side), unless that folder holds this one song: one import writes each song into a folder
/// of its own (<c>my-songs/Artist - Title/</c>), and those songs are the "Imported songs".
/// </summary>
public sealed record SongPack(SongPack.Kind kind, string name)
{
    /// <summary>The order the groups are listed in; packs among themselves go A to Z.</summary>
    public enum Kind { BuiltIn, Own, Folder, Imported }

    public static readonly SongPack BuiltIn = new(Kind.BuiltIn, "Built-in songs");
    public static readonly SongPack Own = new(Kind.Own, "My songs");
    public static readonly SongPack Imported = new(Kind.Imported, "Imported songs");

    /// <summary>A key no two groups share (a pack folder may be called "My songs").</summary>
    public string key => kind + ":" + name;

    /// <summary>The pack of the asset at <paramref name="assetPath"/> in the my-songs folder <paramref name="mySongsFolder"/>;
    /// an asset listed from elsewhere is one of the player's own.</summary>
    public static SongPack OfAsset(string assetPath, string mySongsFolder)
    {
        string relative;
        try { relative = Path.GetRelativePath(mySongsFolder, assetPath); }
        catch (ArgumentException) { return Own; }
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)) return Own;
        var steps = relative.Split(new[] { Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar }, StringSplitOptions.RemoveEmptyEntries);
        return steps.Length <= 1 ? Own : new SongPack(Kind.Folder, steps[0]);
    }

    /// <summary>The group shown for a song whose asset's pack is <paramref name="pack"/>, given how many
    /// songs of the whole list each folder holds: a folder of one song is an import's.</summary>
    public static SongPack Shown(SongPack pack, IReadOnlyDictionary<SongPack, int> songsByFolder) =>
        pack.kind == Kind.Folder && (!songsByFolder.TryGetValue(pack, out int n) || n <= 1) ? Imported : pack;

    /// <summary>Orders groups: built-in songs, my songs, packs A to Z, imported songs.</summary>
    public static int Compare(SongPack a, SongPack b)
    {
        int c = a.kind.CompareTo(b.kind);
        if (c != 0) return c;
        c = StringComparer.OrdinalIgnoreCase.Compare(a.name, b.name);
        return c != 0 ? c : string.CompareOrdinal(a.name, b.name);
    }
}
