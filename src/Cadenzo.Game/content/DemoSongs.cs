namespace Cadenzo.Content;

/// <summary>The catalogue of songs made by code, slowest first, so the game is playable with nothing downloaded.</summary>
public static class DemoSongs
{
    /// <summary>Raise whenever the synthesiser or a composition changes how a song sounds: old cache files are then ignored.</summary>
    public const int AudioVersion = 2;
    /// <summary>Folder below the data folder that holds the rendered audio.</summary>
    public const string CacheFolderName = "songs";

    private static readonly Lazy<IReadOnlyList<DemoSong>> all = new(Create);

    public static IReadOnlyList<DemoSong> All => all.Value;

    /// <summary>The song of that name (case does not matter), or null.</summary>
    public static DemoSong? Find(string name)
    {
        foreach (var song in All)
            if (string.Equals(song.name, name, StringComparison.OrdinalIgnoreCase)) return song;
        return null;
    }

    /// <summary>The chart styles of the demo songs, easiest first: each demo song is charted in one of them.</summary>
    internal static readonly (string difficulty, ChartStyle style)[] Styles =
    {
        ("Easy", new ChartStyle
        {
            gridBeats = 1, minOnsetGapBeats = 1, maxPerOnset = 1, longFromLeadBeats = 2, maxLongBeats = 4,
            snareTaps = true, fillSwipes = 0,
        }),
        ("Normal", new ChartStyle
        {
            gridBeats = 0.5, minOnsetGapBeats = 0.5, maxPerOnset = 1, longFromLeadBeats = 2, maxLongBeats = 4,
            downbeatTaps = true, snareTaps = true, fillSwipes = 1,
        }),
        ("Hard", new ChartStyle
        {
            gridBeats = 0.5, minOnsetGapBeats = 0.5, maxPerOnset = 2, longFromLeadBeats = 1.5, maxLongBeats = 8,
            downbeatTaps = true, snareTaps = true, fillSwipes = 2,
        }),
    };

    private static IReadOnlyList<DemoSong> Create() => new[]
    {
        new DemoSong(AmberMorning.Create(), Styles[0].style, Styles[0].difficulty),
        new DemoSong(NeonRunner.Create(), Styles[1].style, Styles[1].difficulty),
        new DemoSong(Overdrive.Create(), Styles[2].style, Styles[2].difficulty),
    };
}
