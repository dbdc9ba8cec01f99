using Cadenzo.Engine;

namespace Cadenzo.Content;

/// <summary>
/// The rating of a listed song's chart, made without its audio: an authored chart as it stands; a chart
/// generated from a stored analysis (own songs) planned from that analysis, exactly as a play makes it.
/// A chart drawn at random on every play (the generated demo) has no one rating: null.
/// </summary>
public static class SongRating
{
    public static ChartRating? Of(SongItem song, double rate = 1)
    {
        if (song == null) return null;
        if (song.useGenetator && song.runtimeGenerate && song.generator != null)
        {
            if (song.generator is not BeatChartGenerator beats) return null;
            // The plan keeps its notes inside the music, so the music's end stands in for the audio's length.
            float length = song.clip?.length ?? Math.Max(beats.musicEnd, LastOnset(beats) + 1f);
            var generated = beats.Generate(song, length);
            return generated == null ? null : RatedNotes.Rate(generated, song.lanes, rate);
        }
        return RatedNotes.Rate(song.notes, song.lanes, rate);
    }

    private static float LastOnset(BeatChartGenerator generator)
    {
        float last = 0f;
        foreach (var onset in generator.onsets ?? Array.Empty<AnalysedOnset>()) last = Math.Max(last, onset.time);
        return last;
    }
}
