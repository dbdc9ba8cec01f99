using Microsoft.Data.Sqlite;

namespace Cadenzo.Library;

/// <summary>
/// The tables of library.db and the steps from each older layout to the current one. The layout's
/// number is kept in <c>PRAGMA user_version</c>; a new file starts at 0 and runs every step. Each
/// step runs in one transaction with the version bump, so a file is always at a whole version.
/// </summary>
public static class LibrarySchema
{
    /// <summary>Steps in order: <c>Steps[i]</c> takes a file from version i to version i + 1.</summary>
    public static readonly string[] Steps =
    {
        // 1: the index of the player's songs, their charts and the fingerprints of their files.
        """
        CREATE TABLE songs (
            id INTEGER PRIMARY KEY,
            asset_path TEXT NOT NULL UNIQUE,
            audio_path TEXT,
            title TEXT NOT NULL,
            artist TEXT,
            added_at INTEGER NOT NULL
        );
        CREATE TABLE charts (
            id INTEGER PRIMARY KEY,
            song_id INTEGER NOT NULL REFERENCES songs(id) ON DELETE CASCADE,
            difficulty TEXT,
            lanes INTEGER NOT NULL,
            note_count INTEGER NOT NULL,
            length_seconds REAL NOT NULL,
            tempo_min REAL NOT NULL,
            tempo_max REAL NOT NULL,
            rough_chart INTEGER NOT NULL,
            generates_chart INTEGER NOT NULL
        );
        CREATE INDEX charts_song ON charts(song_id);
        CREATE TABLE files (
            path TEXT PRIMARY KEY,
            size INTEGER NOT NULL,
            modified_ticks INTEGER NOT NULL,
            song_id INTEGER REFERENCES songs(id) ON DELETE SET NULL
        );
        """,
        // 2: every play, and collections (favourites and named lists) of charts.
        """
        CREATE TABLE plays (
            id INTEGER PRIMARY KEY,
            chart_key TEXT NOT NULL,
            level_name TEXT NOT NULL,
            played_at INTEGER NOT NULL,
            score INTEGER NOT NULL,
            accuracy REAL NOT NULL,
            grade TEXT NOT NULL,
            perfect INTEGER NOT NULL,
            great INTEGER NOT NULL,
            good INTEGER NOT NULL,
            bad INTEGER NOT NULL,
            misses INTEGER NOT NULL,
            max_combo INTEGER NOT NULL,
            rate REAL NOT NULL,
            start_seconds REAL NOT NULL,
            window_preset TEXT NOT NULL,
            modifiers TEXT NOT NULL DEFAULT '',
            audio_offset_ms REAL NOT NULL,
            visual_offset_ms REAL NOT NULL,
            song_offset_ms REAL NOT NULL,
            no_fail INTEGER NOT NULL,
            autoplay INTEGER NOT NULL,
            practice INTEGER NOT NULL,
            result TEXT NOT NULL,
            replay_path TEXT
        );
        CREATE INDEX plays_chart ON plays(chart_key, score DESC);
        CREATE INDEX plays_chart_date ON plays(chart_key, played_at DESC);
        CREATE TABLE collections (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL UNIQUE
        );
        CREATE TABLE collection_charts (
            collection_id INTEGER NOT NULL REFERENCES collections(id) ON DELETE CASCADE,
            chart_key TEXT NOT NULL,
            added_at INTEGER NOT NULL,
            PRIMARY KEY (collection_id, chart_key)
        );
        """,
        // 3: the chart's difficulty rating and preview point, filled in by the rating model and the
        // preview finder (null until then).
        """
        ALTER TABLE charts ADD COLUMN rating REAL;
        ALTER TABLE charts ADD COLUMN preview_seconds REAL;
        """,
        // 4: the version of the rating model that made each stored rating; a rating of another version
        // (or of none: one stored before this step) is not listed, so the chart is rated again.
        """
        ALTER TABLE charts ADD COLUMN rating_model INTEGER;
        """,
    };

    public static int CurrentVersion => Steps.Length;

    public static int VersionOf(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Runs the steps from the file's version to <paramref name="target"/> (the current one by default).</summary>
    public static void Upgrade(SqliteConnection connection, int? target = null)
    {
        int to = target ?? CurrentVersion;
        int from = VersionOf(connection);
        if (from > CurrentVersion) throw new LibraryDatabaseException($"it was written by a newer version of the game (layout {from}, this one knows {CurrentVersion})");
        for (int version = from; version < to; version++)
        {
            using var transaction = connection.BeginTransaction();
            using (var command = connection.CreateCommand())
            {
                command.Transaction = transaction;
                command.CommandText = Steps[version] + $"\nPRAGMA user_version = {version + 1};";
                command.ExecuteNonQuery();
            }
            transaction.Commit();
        }
    }
}

/// <summary>library.db cannot be used as it is (damaged, or from a newer game); it is set aside and rebuilt.</summary>
public sealed class LibraryDatabaseException(string message) : Exception(message);
