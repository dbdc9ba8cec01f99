using Cadenzo.Engine;
using Microsoft.Data.Sqlite;

namespace Cadenzo.Library;

/// <summary>Reads the song index: the listed songs and the fingerprints of every known asset file.</summary>
public static class SongIndexReads
{
    /// <summary>
    /// Every indexed song with its chart, by asset path (case ignored). A row that cannot be read
    /// (a missing or wrongly typed field) is skipped with a log line; the others are listed. A stored
    /// rating made by another version of the rating model than <paramref name="ratingModel"/> is left
    /// out (null), so the chart is rated again.
    /// </summary>
    public static List<IndexedSong> Songs(SqliteConnection connection, int ratingModel = DifficultyRating.ModelVersion)
    {
        var songs = new List<IndexedSong>();
        using var command = connection.CreateCommand();
        command.Parameters.AddWithValue("$model", ratingModel);
        command.CommandText = """
            SELECT s.asset_path, s.audio_path, s.title, s.artist, s.added_at, c.difficulty, c.lanes, c.note_count, c.length_seconds,
                   c.tempo_min, c.tempo_max, c.rough_chart, c.generates_chart, CASE WHEN c.rating_model = $model THEN c.rating END,
                   c.preview_seconds, f.size, f.modified_ticks
            FROM songs s JOIN charts c ON c.song_id = s.id JOIN files f ON f.path = s.asset_path
            ORDER BY s.asset_path COLLATE NOCASE
            """;
        using var reader = command.ExecuteReader();
        int skipped = 0;
        while (reader.Read())
        {
            try
            {
                songs.Add(new IndexedSong
                {
                    assetPath = reader.GetString(0),
                    audioPath = reader.IsDBNull(1) ? null : reader.GetString(1),
                    title = reader.GetString(2),
                    artist = reader.IsDBNull(3) ? null : reader.GetString(3),
                    addedAtUnixMs = reader.GetInt64(4),
                    difficulty = reader.IsDBNull(5) ? null : reader.GetString(5),
                    lanes = reader.GetInt32(6),
                    noteCount = reader.GetInt32(7),
                    lengthSeconds = reader.GetDouble(8),
                    tempoMin = reader.GetDouble(9),
                    tempoMax = reader.GetDouble(10),
                    roughChart = reader.GetBoolean(11),
                    generatesChart = reader.GetBoolean(12),
                    rating = reader.IsDBNull(13) ? null : reader.GetDouble(13),
                    previewSeconds = reader.IsDBNull(14) ? null : reader.GetDouble(14),
                    fingerprint = new FileFingerprint(reader.GetInt64(15), reader.GetInt64(16)),
                });
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or SqliteException or InvalidOperationException)
            {
                // The rescan reads the asset again: its fingerprint is not trusted with a broken row.
                if (skipped++ < 5) Log.Warning($"A song library index row ({SafeText(reader, 0)}) cannot be read ({e.Message}); it is skipped and its song is read again from its file.");
            }
        }
        if (skipped > 5) Log.Warning($"{skipped} song library index rows could not be read in all; their songs are read again from their files.");
        return songs;
    }

    /// <summary>Every asset file the index knows (songs and assets found unplayable), with its fingerprint.</summary>
    public static Dictionary<string, KnownAsset> Fingerprints(SqliteConnection connection)
    {
        var known = new Dictionary<string, KnownAsset>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT f.path, f.size, f.modified_ticks, s.id IS NOT NULL, s.audio_path FROM files f LEFT JOIN songs s ON s.asset_path = f.path";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            try { known[reader.GetString(0)] = new KnownAsset(new FileFingerprint(reader.GetInt64(1), reader.GetInt64(2)), reader.GetBoolean(3), reader.IsDBNull(4) ? null : reader.GetString(4)); }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException) { /* not trusted: read again */ }
        }
        return known;
    }

    private static string SafeText(SqliteDataReader reader, int column)
    {
        try { return reader.IsDBNull(column) ? "no path" : Convert.ToString(reader.GetValue(column), System.Globalization.CultureInfo.InvariantCulture) ?? ""; }
        catch (Exception e) when (e is InvalidCastException or FormatException) { return "unreadable path"; }
    }
}
