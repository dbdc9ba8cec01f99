/*
 * Opens library.db in each state a start may meet: missing, of an older layout, or unusable. The
 * older and damaged files are made first through a connection of the test's own or through
 * LibraryDatabase, then OpenOrCreate is called on the same path and its result is inspected with
 * plain SQL. The created flag tells the outcomes apart: true for a new file, also when it replaces
 * one set aside, and false for a file kept or upgraded.
 */
using Cadenzo.Engine;
using Cadenzo.Library;
using Cadenzo.Testing;
using Microsoft.Data.Sqlite;

namespace Cadenzo.Tests.Library;

public class LibraryDatabaseTests : EngineTest
{
    private string DbPath => LibraryDatabase.PathIn(DataDir);

    private static long Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar());
    }

    [Fact]
    public void A_first_start_makes_the_file_at_the_current_layout_and_the_native_library_loads()
    {
        var database = LibraryDatabase.OpenOrCreate(DbPath);

        Assert.True(database.created);
        Assert.True(File.Exists(DbPath));
        using var connection = database.Open();
        Assert.Equal(LibrarySchema.CurrentVersion, LibrarySchema.VersionOf(connection));
        // A layout that adds or drops a table has to change this count.
        Assert.Equal(6, Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table'"));
        Assert.Equal("wal", Convert.ToString(new SqliteCommand("PRAGMA journal_mode", connection).ExecuteScalar()));
        // The second call finds the file of the first and must keep it.
        Assert.False(LibraryDatabase.OpenOrCreate(DbPath).created);
    }

    /// <summary>
    /// Runs from 0 to one below the current version, so raising CurrentVersion adds a case by
    /// itself.
    /// </summary>
    public static TheoryData<int> OlderVersions()
    {
        var versions = new TheoryData<int>();
        for (int v = 0; v < LibrarySchema.CurrentVersion; v++) versions.Add(v);
        return versions;
    }

    [Theory]
    [MemberData(nameof(OlderVersions))]
    public void A_file_of_an_older_layout_is_brought_up_to_date_keeping_its_rows(int version)
    {
        // Without pooling, disposing the connection really closes the file before OpenOrCreate
        // gets to it.
        using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            connection.Open();
            LibrarySchema.Upgrade(connection, version);
            // Rows go in only from the version whose tables they need: songs, charts and files
            // from 1, plays from 2. Version 0 therefore has nothing to keep.
            if (version >= 1)
                new SqliteCommand("""
                    INSERT INTO songs (id, asset_path, title, added_at) VALUES (1, '/songs/a.song.json', 'A', 5);
                    INSERT INTO charts (song_id, lanes, note_count, length_seconds, tempo_min, tempo_max, rough_chart, generates_chart) VALUES (1, 4, 10, 30, 120, 120, 0, 0);
                    INSERT INTO files (path, size, modified_ticks, song_id) VALUES ('/songs/a.song.json', 100, 7, 1);
                    """, connection).ExecuteNonQuery();
            if (version >= 2)
                new SqliteCommand("""
                    INSERT INTO plays (chart_key, level_name, played_at, score, accuracy, grade, perfect, great, good, bad, misses, max_combo, rate,
                        start_seconds, window_preset, audio_offset_ms, visual_offset_ms, song_offset_ms, no_fail, autoplay, practice, result)
                    VALUES ('Score3', 'A', 9, 1000, 95.5, 'S', 9, 1, 0, 0, 0, 10, 1, 0, 'standard', 0, 0, 0, 0, 0, 0, 'finished');
                    """, connection).ExecuteNonQuery();
        }

        var database = LibraryDatabase.OpenOrCreate(DbPath);

        Assert.False(database.created);
        using var db = database.Open();
        Assert.Equal(LibrarySchema.CurrentVersion, LibrarySchema.VersionOf(db));
        // The stored chart had no rating or preview, so both must be null after the upgrade. For
        // version 1 this expects one chart and no plays, for version 2 one of each.
        Assert.Equal(version >= 1 ? 1 : 0, Scalar(db, "SELECT count(*) FROM charts WHERE rating IS NULL AND preview_seconds IS NULL"));
        Assert.Equal(version >= 2 ? 1 : 0, Scalar(db, "SELECT count(*) FROM plays"));
        // An upgrade that failed and fell back to a new file would leave a set-aside copy here.
        Assert.Empty(Directory.GetFiles(DataDir, "library.db.damaged-*"));
    }

    [Fact]
    public void A_rating_stored_before_ratings_kept_their_model_is_not_listed_after_the_upgrade_but_its_preview_is()
    {
        using (var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            connection.Open();
            // Stops at layout 3, where a chart has a rating but nothing says which model gave it.
            LibrarySchema.Upgrade(connection, 3);
            new SqliteCommand("""
                INSERT INTO songs (id, asset_path, title, added_at) VALUES (1, '/songs/a.song.json', 'A', 5);
                INSERT INTO charts (song_id, lanes, note_count, length_seconds, tempo_min, tempo_max, rough_chart, generates_chart, rating, preview_seconds)
                    VALUES (1, 4, 10, 30, 120, 120, 0, 0, 4.5, 20);
                INSERT INTO files (path, size, modified_ticks, song_id) VALUES ('/songs/a.song.json', 100, 7, 1);
                """, connection).ExecuteNonQuery();
        }

        using var db = LibraryDatabase.OpenOrCreate(DbPath).Open();

        var row = Assert.Single(SongIndexReads.Songs(db));
        Assert.Equal((null, 20.0), (row.rating, row.previewSeconds));
    }

    public enum Damage { Garbage, Truncated, Newer }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Newer)]
    public void A_file_that_cannot_be_used_is_set_aside_unchanged_and_a_new_one_is_made(Damage damage)
    {
        // The first byte is 0, while a SQLite file starts with the text "SQLite format 3", so this
        // is no database from the start.
        if (damage == Damage.Garbage) File.WriteAllBytes(DbPath, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37)).ToArray());
        else
        {
            var database = LibraryDatabase.OpenOrCreate(DbPath);
            using (var connection = database.Open())
            {
                using var fill = new SqliteCommand("INSERT INTO collections (name) VALUES ($n)", connection);
                fill.Parameters.Add("$n", SqliteType.Text);
                // About 200 characters in each of 2000 rows make the file large enough that
                // cutting it to a third loses pages in use.
                for (int i = 0; i < 2000; i++) { fill.Parameters[0].Value = "list " + i + new string('x', 200); fill.ExecuteNonQuery(); }
                // The checkpoint moves the rows from the write-ahead log into the main file and
                // empties the log. Otherwise the log could still hold the pages that the cut takes
                // away.
                new SqliteCommand(damage == Damage.Newer ? "PRAGMA user_version = 99" : "PRAGMA wal_checkpoint(TRUNCATE)", connection).ExecuteNonQuery();
            }
            if (damage == Damage.Truncated)
            {
                using var file = new FileStream(DbPath, FileMode.Open);
                file.SetLength(file.Length / 3);
            }
        }
        // Read before the file is opened again, to prove below that it was moved aside byte for
        // byte.
        byte[] before = File.ReadAllBytes(DbPath);

        var fresh = LibraryDatabase.OpenOrCreate(DbPath);

        Assert.True(fresh.created);
        // The log and shared-memory files may be set aside under the same prefix; leaving them
        // out, exactly one database must remain.
        string aside = Assert.Single(Directory.GetFiles(DataDir, "library.db.damaged-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        Assert.Equal(before, File.ReadAllBytes(aside));
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "cannot be used"));
        using var db = fresh.Open();
        Assert.Equal(LibrarySchema.CurrentVersion, LibrarySchema.VersionOf(db));
        // The truncated and newer files had 2000 collections, so none here shows that nothing was
        // carried over.
        Assert.Equal(0, Scalar(db, "SELECT count(*) FROM collections"));
    }
}
