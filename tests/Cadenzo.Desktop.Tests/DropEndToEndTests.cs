using System.Text.Json;
using Cadenzo.Engine;

namespace Cadenzo.Desktop.Tests;

/// <summary>A song dropped onto the real window is imported in the background, listed, and played.</summary>
public class DropEndToEndTests
{
    [Theory]
    [InlineData("3.5 drop /tmp/my songs/track.ogg", "/tmp/my songs/track.ogg")]
    [InlineData("1 DROP relative/pack", "relative/pack")]
    public void A_drop_line_takes_the_rest_of_the_line_as_the_path(string line, string path)
    {
        var errors = new List<string>();
        var steps = ScriptedInput.Parse(new[] { line }, "script", errors);
        Assert.Empty(errors);
        Assert.Equal(ScriptedInput.Action.Drop, steps!.Single().action);
        Assert.Equal(path, steps!.Single().path);
    }

    [Fact]
    public void A_drop_line_without_a_path_is_refused_with_an_example()
    {
        var errors = new List<string>();
        Assert.Null(ScriptedInput.Parse(new[] { "2 drop   " }, "script", errors));
        Assert.Equal("script line 1 ('2 drop'): 'drop' needs the path of a file or folder, e.g. '2 drop /home/me/song.ogg'.", errors.Single());
    }

    /// <summary>A charted song outside the data folder: 8 s of clicks on the beat at 120 bpm and one tap on each beat from 1 s.</summary>
    private static string WriteChartedSong(string folder)
    {
        Directory.CreateDirectory(folder);
        const int rate = 22050;
        var samples = new float[rate * 8];
        for (int beat = 0; beat < 16; beat++)
            for (int i = 0; i < 400; i++) samples[beat * rate / 2 + i] = 0.5f * MathF.Sin(i * 0.3f) * (1 - i / 400f);
        var audio = Path.Combine(folder, "droptest.wav");
        WavWriter.Write(audio, new AudioClip("droptest", samples, 1, rate));
        var song = new SongItem { name = "Droptest", bpm = 120 };
        for (int beat = 2; beat < 10; beat++)
            song.notes.Add(new MidiNote { noteName = SongItem.noteNameMapping[beat % 4], noteOctave = 4, time = beat * 0.5f, noteLength = 0.5f, beatIndex = beat, beatLengthIndex = 1 });
        SongAssetFile.Save(song, SongAssetFile.AssetPathFor(audio), audio);
        return folder;
    }

    [Fact]
    public void A_song_dropped_on_the_window_becomes_a_level_that_the_autoplay_plays_perfectly()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var dropped = WriteChartedSong(run.PathInData("elsewhere/droptest"));
        var script = run.PathInData("script.txt");
        // The drop comes with the menu open; the list scrolls to the new entry, the last row of the view.
        // Times leave room for a slow start on a busy machine: the menu opens about 3 s after the start.
        File.WriteAllText(script, $"5.0 drop {dropped}\n9.0 down 200 567\n9.05 up 200 567\n");

        run.Start($"--autoplay --seconds 32 --script {script}", timeoutSeconds: 150);

        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        var o = run.Output;
        int ready = o.IndexOf("Level list: \"Droptest\" from droptest is ready to play.", StringComparison.Ordinal);
        int loading = o.IndexOf("Scene loaded: Loading (2)", StringComparison.Ordinal);
        int built = o.IndexOf("Scene loaded: Droptest (7)", StringComparison.Ordinal);
        Assert.True(ready >= 0 && ready < loading && loading < built, o);
        Assert.True(File.Exists(run.PathInData("my-songs/droptest/droptest.song.json")), o);
        Assert.True(File.Exists(Path.Combine(dropped, "droptest.wav")), "the dropped original stays where it was");
        var report = o.Split('\n').Single(l => l.StartsWith("{\"event\":\"levelEnd\"", StringComparison.Ordinal));
        var level = JsonDocument.Parse(report).RootElement;
        Assert.True(level.GetProperty("level").GetString() == "Droptest" && level.GetProperty("result").GetString() == "finished", report);
        Assert.True(level.GetProperty("misses").GetInt32() == 0 && level.GetProperty("hits").GetProperty("Perfect").GetInt32() == 8, report);
    }
}
