/*
 * Copies a loaded asset's facts into an index row, working out only the length; the caller
 * supplies fingerprint and time.
 */
using Cadenzo.Content;

namespace Cadenzo.Library;

/// <summary>Makes the index row of a song asset from the asset as loaded.</summary>
public static class IndexedSongOf
{
    /// <summary>
    /// Take the fingerprint before loading the asset, as LibraryScan does, so a write in between
    /// shows as a change next scan.
    /// </summary>
    public static IndexedSong Asset(OwnSong own, FileFingerprint fingerprint, long addedAtUnixMs)
    {
        var song = own.song;
        // The latest note end, not the last note's: 10 s held 5 and 12 s held 0 give 15; no notes
        // give 0.
        double length = 0;
        foreach (var note in song.notes) length = Math.Max(length, note.time + Math.Max(0, note.noteLength));
        // Rating and preview stay null here; StoreChartFacts sets them later.
        return new IndexedSong
        {
            assetPath = own.assetPath,
            audioPath = own.audioPath,
            title = song.name,
            artist = song.artist,
            difficulty = song.difficulty,
            lanes = song.lanes,
            noteCount = song.notes.Count,
            lengthSeconds = length,
            tempoMin = song.bpm,
            tempoMax = song.bpm,
            roughChart = song.roughChart,
            generatesChart = own.generatesChart,
            fingerprint = fingerprint,
            addedAtUnixMs = addedAtUnixMs,
        };
    }
}
