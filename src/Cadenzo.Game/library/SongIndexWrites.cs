/*
 * Writes song index changes on the writer worker, inside the transaction it passes in, so a batch
 * is stored whole or not at all. Each Apply prepares its statements once, then rebinds and runs
 * them for every song or path. Command and Set form the shared binding layer, which other writes
 * use too: the order of names given to Command must match the order of values given to Set.
 */
using Microsoft.Data.Sqlite;

namespace Cadenzo.Library;

/// <summary>Puts songs into the index (a new one, or a changed one replaced whole) with their chart and fingerprint.</summary>
public sealed class StoreSongs(IReadOnlyList<IndexedSong> songs) : ILibraryWrite
{
    public string what => songs.Count == 1 ? $"the song {songs[0].assetPath}" : $"{songs.Count} songs";

    public void Apply(SqliteConnection connection, SqliteTransaction transaction)
    {
        // On a conflict added_at is left alone, so a song first stored at 1000 and stored again
        // with 2000 keeps 1000. RETURNING gives the row's id for an insert and an update alike.
        using var song = Command(connection, transaction, """
            INSERT INTO songs (asset_path, audio_path, title, artist, added_at) VALUES ($asset, $audio, $title, $artist, $added)
            ON CONFLICT (asset_path) DO UPDATE SET audio_path = excluded.audio_path, title = excluded.title, artist = excluded.artist
            RETURNING id
            """, "$asset", "$audio", "$title", "$artist", "$added");
        // charts has no unique key on song_id, so without this delete a song stored again would
        // gain a second chart and be listed twice.
        using var clear = Command(connection, transaction, "DELETE FROM charts WHERE song_id = $song", "$song");
        using var chart = Command(connection, transaction, """
            INSERT INTO charts (song_id, difficulty, lanes, note_count, length_seconds, tempo_min, tempo_max, rough_chart, generates_chart, rating, rating_model, preview_seconds)
            VALUES ($song, $difficulty, $lanes, $notes, $length, $tempoMin, $tempoMax, $rough, $generates, $rating, $model, $preview)
            """, "$song", "$difficulty", "$lanes", "$notes", "$length", "$tempoMin", "$tempoMax", "$rough", "$generates", "$rating", "$model", "$preview");
        using var file = Command(connection, transaction, """
            INSERT INTO files (path, size, modified_ticks, song_id) VALUES ($path, $size, $ticks, $song)
            ON CONFLICT (path) DO UPDATE SET size = excluded.size, modified_ticks = excluded.modified_ticks, song_id = excluded.song_id
            """, "$path", "$size", "$ticks", "$song");
        foreach (var s in songs)
        {
            Set(song, s.assetPath, s.audioPath, s.title, s.artist, s.addedAtUnixMs);
            long id = (long)song.ExecuteScalar()!;
            Set(clear, id);
            clear.ExecuteNonQuery();
            // The model version is stored only beside a rating; SongIndexReads.Songs compares it
            // to decide whether the rating still counts.
            Set(chart, id, s.difficulty, s.lanes, s.noteCount, s.lengthSeconds, s.tempoMin, s.tempoMax, s.roughChart, s.generatesChart, s.rating,
                s.rating == null ? null : DifficultyRating.ModelVersion, s.previewSeconds);
            chart.ExecuteNonQuery();
            Set(file, s.assetPath, s.fingerprint.size, s.fingerprint.modifiedTicks, id);
            file.ExecuteNonQuery();
        }
    }

    internal static SqliteCommand Command(SqliteConnection connection, SqliteTransaction transaction, string sql, params string[] names)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var name in names) command.Parameters.Add(new SqliteParameter { ParameterName = name });
        command.Prepare();
        return command;
    }

    /// <summary>
    /// Binds by position and turns null into DBNull. Passing fewer values than there are parameters
    /// would leave the previous row's values in the rest.
    /// </summary>
    internal static void Set(SqliteCommand command, params object?[] values)
    {
        for (int i = 0; i < values.Length; i++) command.Parameters[i].Value = values[i] ?? DBNull.Value;
    }
}

/// <summary>Drops songs from the index by their asset path (their charts go with them).</summary>
public sealed class DropSongs(IReadOnlyList<string> assetPaths) : ILibraryWrite
{
    public string what => assetPaths.Count == 1 ? $"the removal of {assetPaths[0]}" : $"the removal of {assetPaths.Count} songs";

    public void Apply(SqliteConnection connection, SqliteTransaction transaction)
    {
        using var song = StoreSongs.Command(connection, transaction, "DELETE FROM songs WHERE asset_path = $asset", "$asset");
        // Deleting the song does not remove its fingerprint, as the foreign key only nulls
        // song_id; a row left here would make Fingerprints report the path as a known unplayable
        // asset.
        using var file = StoreSongs.Command(connection, transaction, "DELETE FROM files WHERE path = $asset", "$asset");
        foreach (var path in assetPaths)
        {
            StoreSongs.Set(song, path);
            song.ExecuteNonQuery();
            StoreSongs.Set(file, path);
            file.ExecuteNonQuery();
        }
    }
}
