using Cadenzo;
using Cadenzo.Engine;
using Cadenzo.Library;

/// <summary>
/// What the details panel reads for one chart off the frame thread: the player's top plays (the
/// library database) and the note counts along the song (the chart's asset, read without its audio).
/// Made on a worker; a missing database or an unreadable asset gives an empty answer, never a throw.
/// </summary>
public sealed record ChartDetailsLoad(IReadOnlyList<PlayRecord> plays, int[]? density)
{
    /// <summary>Spans of the song the density graph counts notes in.</summary>
    public const int DensityBins = 48;
    public const int TopPlayCount = 5;

    /// <summary>Reads the plays of <paramref name="chartKey"/> from <paramref name="index"/> (none without
    /// one) and the density of the chart in <paramref name="assetPath"/>, or else of the note times
    /// <paramref name="noteTimes"/> gives (null without either).</summary>
    public static ChartDetailsLoad Read(SongLibraryIndex? index, string chartKey, string? assetPath, double? lengthSeconds, Func<IEnumerable<double>>? noteTimes = null)
    {
        IReadOnlyList<PlayRecord> plays = Array.Empty<PlayRecord>();
        int[]? density = null;
        try
        {
            if (index != null) plays = index.TopPlays(chartKey, TopPlayCount);
            if (assetPath != null && SongAssetFile.TryLoad(assetPath, decodeAudio: false, out var song) && song != null && song.notes.Count > 0)
                density = Bins(song.notes.Where(n => n != null).Select(n => (double)n.time), lengthSeconds, DensityBins);
            else if (noteTimes != null)
                density = Bins(noteTimes(), lengthSeconds, DensityBins);
        }
        catch (Exception e) when (e is ObjectDisposedException or InvalidOperationException or IOException)
        {
            // The index closes as the menu goes; what was read so far is shown.
            Log.Warning($"The details of chart {chartKey} could not be read ({e.Message}).");
        }
        return new ChartDetailsLoad(plays, density);
    }

    /// <summary>The notes starting in each of <paramref name="bins"/> equal spans of the song; notes
    /// outside it count in the first or last span, and a song without a length spans its notes. Null
    /// when there are no notes.</summary>
    public static int[]? Bins(IEnumerable<double> times, double? lengthSeconds, int bins)
    {
        var finite = times.Where(double.IsFinite).ToList();
        if (finite.Count == 0) return null;
        double length = lengthSeconds is double l && l > 0 && double.IsFinite(l) ? l : Math.Max(finite.Max(), 1);
        var counts = new int[Math.Max(1, bins)];
        foreach (double t in finite) counts[Math.Clamp((int)(t / length * counts.Length), 0, counts.Length - 1)]++;
        return counts;
    }
}
