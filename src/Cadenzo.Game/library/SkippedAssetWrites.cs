/*
 * Marks each given path as known but unplayable by deleting its song row and keeping a fingerprint
 * whose song_id is null, all within the writer's one transaction, so a failure on one asset undoes
 * the whole batch.
 */
using Microsoft.Data.Sqlite;

namespace Cadenzo.Library;

/// <summary>Remembers asset files that cannot be played (no song row), so an unchanged one is not read on every rescan.</summary>
public sealed class RememberSkippedAssets(IReadOnlyList<(string path, FileFingerprint fingerprint)> assets) : ILibraryWrite
{
    public string what => $"{assets.Count} skipped song assets";

    public void Apply(SqliteConnection connection, SqliteTransaction transaction)
    {
        // An asset that was playable before may still have a song row; left there, it would go on
        // being listed and Fingerprints would report it as a song.
        using var song = StoreSongs.Command(connection, transaction, "DELETE FROM songs WHERE asset_path = $path", "$path");
        using var file = StoreSongs.Command(connection, transaction, """
            INSERT INTO files (path, size, modified_ticks, song_id) VALUES ($path, $size, $ticks, NULL)
            ON CONFLICT (path) DO UPDATE SET size = excluded.size, modified_ticks = excluded.modified_ticks, song_id = NULL
            """, "$path", "$size", "$ticks");
        foreach (var (path, fingerprint) in assets)
        {
            StoreSongs.Set(song, path);
            song.ExecuteNonQuery();
            StoreSongs.Set(file, path, fingerprint.size, fingerprint.modifiedTicks);
            file.ExecuteNonQuery();
        }
    }
}
