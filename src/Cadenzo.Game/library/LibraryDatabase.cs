using System.Globalization;
using Cadenzo.Engine;
using Microsoft.Data.Sqlite;

namespace Cadenzo.Library;

/// <summary>
/// library.db in the data folder: an index of the player's songs and the history of every play. It
/// is never the only place of anything the settings hold, so a file that is damaged (or written by
/// a newer game) is set aside under a new name, never deleted, and a fresh one is made; the index
/// is then rebuilt from the song files. Each user opens its own connection (<see cref="Open"/>):
/// the writer worker one, readers theirs; the file runs in WAL mode so reads never wait for a write.
/// </summary>
public sealed class LibraryDatabase
{
    public const string FileName = "library.db";

    private LibraryDatabase(string path, bool created)
    {
        this.path = path;
        this.created = created;
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
    }

    public string path { get; }
    /// <summary>True when the file was made now (first start, or the old one was set aside): the index is empty.</summary>
    public bool created { get; }
    private readonly string connectionString;

    /// <summary>The file of the data folder.</summary>
    public static string PathIn(string dataFolder) => System.IO.Path.Combine(dataFolder, FileName);

    /// <summary>A new connection to the file, open, with foreign keys on.</summary>
    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 5000;";
        command.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Opens the file at <paramref name="path"/>, made and brought to the current layout as needed;
    /// a file that cannot be used is set aside (with a log line) and replaced by a new one.
    /// </summary>
    public static LibraryDatabase OpenOrCreate(string path)
    {
        bool existed = File.Exists(path);
        if (existed)
        {
            string? problem = TryPrepare(path);
            if (problem == null) return new LibraryDatabase(path, created: false);
            string aside = SetAside(path);
            Log.Warning($"The song library index {path} cannot be used ({problem}); it is kept as {aside} and rebuilt from the song files. Play history from before is in the kept file.");
        }
        string? again = TryPrepare(path);
        if (again != null) throw new LibraryDatabaseException($"a new library index cannot be made at {path} ({again})");
        if (!existed) Log.Info($"Made the song library index {path}.");
        return new LibraryDatabase(path, created: true);
    }

    /// <summary>Opens, checks and upgrades the file; null when it is ready, else what is wrong.</summary>
    private static string? TryPrepare(string path)
    {
        try
        {
            var database = new LibraryDatabase(path, created: false);
            using var connection = database.Open();
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "PRAGMA journal_mode = WAL";
                check.ExecuteNonQuery();
                check.CommandText = "PRAGMA quick_check";
                string result = Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) ?? "";
                if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase)) return "its integrity check says: " + result;
            }
            LibrarySchema.Upgrade(connection);
            using (var tables = connection.CreateCommand())
            {
                // A file at the current version must have the tables of it (a stray file with a version set does not).
                tables.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name IN ('songs', 'charts', 'files', 'plays', 'collections', 'collection_charts')";
                if (Convert.ToInt32(tables.ExecuteScalar(), CultureInfo.InvariantCulture) != 6) return "its tables are missing";
            }
            return null;
        }
        catch (SqliteException e) { return e.Message; }
        catch (LibraryDatabaseException e) { return e.Message; }
    }

    /// <summary>Renames the file (and its WAL and shared-memory companions) to a free "….damaged-DATE" name; returns it.</summary>
    private static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".damaged-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = path + ".damaged-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
        return aside;
    }
}
