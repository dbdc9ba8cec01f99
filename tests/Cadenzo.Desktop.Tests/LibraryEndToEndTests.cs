using Cadenzo.Engine;
using Cadenzo.Testing;
using Microsoft.Data.Sqlite;

namespace Cadenzo.Desktop.Tests;

/// <summary>
/// The real program keeps library.db in its data folder: the native SQLite library loads, a played
/// level leaves its play in the history, and a damaged file is set aside and the index rebuilt from
/// the song files. Stepped and seeded, so each run is the same.
/// </summary>
public class LibraryEndToEndTests
{
    private static void WriteSong(DesktopRun run)
    {
        var folder = run.PathInData("my-songs");
        Directory.CreateDirectory(folder);
        var audio = Path.Combine(folder, "pulse.wav");
        WavWriter.Write(audio, SyntheticRhythm.Drums(120, 6).clip);
        var song = new SongItem { name = "Pulse", bpm = 120 };
        for (int beat = 2; beat < 10; beat++)
            song.notes.Add(new MidiNote { noteName = SongItem.noteNameMapping[beat % 4], noteOctave = 4, time = beat * 0.5f, beatIndex = beat });
        SongAssetFile.Save(song, SongAssetFile.AssetPathFor(audio), audio);
    }

    private static long Count(string db, string sql)
    {
        using var connection = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(command.ExecuteScalar());
    }

    [Fact]
    public void A_played_level_is_in_the_history_and_a_damaged_index_is_set_aside_and_rebuilt()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        WriteSong(run);
        string db = run.PathInData("library.db");

        // The player's song follows the four demo levels.
        run.StartStepped("--level 4 --autoplay --seconds 10 --window 180x320");
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        Assert.Contains("\"result\":\"finished\"", run.LevelReportLine());
        Assert.Contains("Made the song library index", run.Output);
        Assert.Equal(1, Count(db, "SELECT count(*) FROM songs WHERE title = 'Pulse'"));
        Assert.Equal(1, Count(db, "SELECT count(*) FROM plays WHERE chart_key = 'Score:pulse.song.json' AND autoplay = 1 AND result = 'finished' AND misses = 0"));

        File.WriteAllText(db, "this is not a database");
        foreach (var companion in new[] { db + "-wal", db + "-shm" }) File.Delete(companion);
        run.StartStepped("--seconds 1 --window 180x320");
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);

        Assert.Contains("cannot be used", run.Output);
        string aside = Assert.Single(Directory.GetFiles(run.DataDir, "library.db.damaged-*"));
        Assert.Equal("this is not a database", File.ReadAllText(aside));
        Assert.Equal(1, Count(db, "SELECT count(*) FROM songs WHERE title = 'Pulse'"));
    }
}
