using Microsoft.Data.Sqlite;

namespace Cadenzo.Library;

/// <summary>Reads the play history: the best plays of a chart, when each chart was last played, and the plays by their replay files.</summary>
public static class PlayHistoryReads
{
    private const string Columns = """
        chart_key, level_name, played_at, score, accuracy, grade, perfect, great, good, bad, misses, max_combo, rate, start_seconds,
        window_preset, modifiers, audio_offset_ms, visual_offset_ms, song_offset_ms, no_fail, autoplay, practice, result, replay_path
        """;

    /// <summary>The chart's highest-scoring plays (ties: the earlier first), at most <paramref name="count"/>;
    /// practice plays (another rate, a later start, a loop) and no-fail plays are never among them, as
    /// they are never a best score; autoplay is left out unless asked for.</summary>
    public static List<PlayRecord> TopPlays(SqliteConnection connection, string chartKey, int count, bool withAutoplay = false)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {Columns} FROM plays WHERE chart_key = $chart AND practice = 0 AND no_fail = 0 {(withAutoplay ? "" : "AND autoplay = 0")} ORDER BY score DESC, played_at ASC LIMIT $count";
        command.Parameters.AddWithValue("$chart", chartKey);
        command.Parameters.AddWithValue("$count", count);
        return Read(command);
    }

    /// <summary>Every chart's latest play (Unix milliseconds), by chart key.</summary>
    public static Dictionary<string, long> LastPlayed(SqliteConnection connection)
    {
        var last = new Dictionary<string, long>(StringComparer.Ordinal);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT chart_key, max(played_at) FROM plays GROUP BY chart_key";
        using var reader = command.ExecuteReader();
        while (reader.Read()) last[reader.GetString(0)] = reader.GetInt64(1);
        return last;
    }

    /// <summary>The chart's plays, newest first, at most <paramref name="count"/>.</summary>
    public static List<PlayRecord> Recent(SqliteConnection connection, string chartKey, int count)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {Columns} FROM plays WHERE chart_key = $chart ORDER BY played_at DESC, id DESC LIMIT $count";
        command.Parameters.AddWithValue("$chart", chartKey);
        command.Parameters.AddWithValue("$count", count);
        return Read(command);
    }

    /// <summary>Every play that kept a replay, by the replay file's full path (the latest play when two name one file).</summary>
    public static Dictionary<string, PlayRecord> ByReplay(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"SELECT {Columns} FROM plays WHERE replay_path IS NOT NULL ORDER BY played_at, id";
        var byPath = new Dictionary<string, PlayRecord>(StringComparer.Ordinal);
        foreach (var play in Read(command))
        {
            try { byPath[Path.GetFullPath(play.replayPath!)] = play; }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { /* a path this system cannot name is no file of the list */ }
        }
        return byPath;
    }

    private static List<PlayRecord> Read(SqliteCommand command)
    {
        var plays = new List<PlayRecord>();
        using var r = command.ExecuteReader();
        while (r.Read())
        {
            plays.Add(new PlayRecord
            {
                chartKey = r.GetString(0), levelName = r.GetString(1), playedAtUnixMs = r.GetInt64(2), score = r.GetInt32(3),
                accuracyPercent = r.GetDouble(4), grade = r.GetString(5), perfect = r.GetInt32(6), great = r.GetInt32(7),
                good = r.GetInt32(8), bad = r.GetInt32(9), misses = r.GetInt32(10), maxCombo = r.GetInt32(11), rate = r.GetDouble(12),
                startSeconds = r.GetDouble(13), windowPreset = r.GetString(14), modifiers = r.GetString(15),
                audioOffsetMs = r.GetDouble(16), visualOffsetMs = r.GetDouble(17), songOffsetMs = r.GetDouble(18), noFail = r.GetBoolean(19), autoplay = r.GetBoolean(20),
                practice = r.GetBoolean(21), result = r.GetString(22), replayPath = r.IsDBNull(23) ? null : r.GetString(23),
            });
        }
        return plays;
    }
}
