using Cadenzo.Engine;

namespace Cadenzo;

/// <summary>Warns when a song's generator would place notes on tracks the level does not have.</summary>
public static class GeneratorLaneCheck
{
    /// <summary>The generator's track count, or null when the song does not generate or its generator has none.</summary>
    public static int? TargetTracks(SongItem song) =>
        !(song.useGenetator && song.runtimeGenerate) ? null : song.generator switch
        {
            SequenceGenerator g => g.targetTrackCount,
            BeatChartGenerator g => g.targetTrackCount,
            _ => null,
        };

    /// <summary>Logs a warning and returns false when the generator's tracks exceed <paramref name="levelLanes"/>.</summary>
    public static bool Check(SongItem song, int levelLanes)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (TargetTracks(song) is not int tracks || tracks <= levelLanes) return true;
        Log.Warning($"Song \"{song.name}\": its generator spreads notes over {tracks} tracks, but the level has {levelLanes} lanes; "
            + $"notes on the other tracks never appear. Set targetTrackCount to {levelLanes} or less in the song asset.");
        return false;
    }
}
