using Microsoft.Data.Sqlite;

namespace Cadenzo.Library;

/// <summary>Adds one play to the history. With <paramref name="replayWrite"/> (the replay file being
/// written on its worker) the writer waits a little for its path and stores it with the play.</summary>
public sealed class StorePlay(PlayRecord play, Task<string?>? replayWrite = null) : ILibraryWrite
{
    /// <summary>Longest the writer waits for the play's replay file before storing the play without it.</summary>
    public static readonly TimeSpan ReplayWait = TimeSpan.FromSeconds(10);

    public string what => $"the play of \"{play.levelName}\"";

    public void Apply(SqliteConnection connection, SqliteTransaction transaction)
    {
        if (replayWrite != null && play.replayPath == null)
        {
            try { if (replayWrite.Wait(ReplayWait)) play = play with { replayPath = replayWrite.Result }; }
            catch (AggregateException) { /* the replay writer logged its failure; the play is kept without it */ }
        }
        using var command = StoreSongs.Command(connection, transaction, """
            INSERT INTO plays (chart_key, level_name, played_at, score, accuracy, grade, perfect, great, good, bad, misses, max_combo,
                rate, start_seconds, window_preset, modifiers, audio_offset_ms, visual_offset_ms, song_offset_ms, no_fail, autoplay, practice, result, replay_path)
            VALUES ($0, $1, $2, $3, $4, $5, $6, $7, $8, $9, $10, $11, $12, $13, $14, $15, $16, $17, $18, $19, $20, $21, $22, $23)
            """, Enumerable.Range(0, 24).Select(i => "$" + i).ToArray());
        StoreSongs.Set(command, play.chartKey, play.levelName, play.playedAtUnixMs, play.score, play.accuracyPercent, play.grade,
            play.perfect, play.great, play.good, play.bad, play.misses, play.maxCombo, play.rate, play.startSeconds, play.windowPreset,
            play.modifiers, play.audioOffsetMs, play.visualOffsetMs, play.songOffsetMs, play.noFail, play.autoplay, play.practice, play.result, play.replayPath);
        command.ExecuteNonQuery();
    }
}
