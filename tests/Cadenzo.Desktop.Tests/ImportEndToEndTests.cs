using System.Text.Json;
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Desktop.Tests;

/// <summary>
/// Files dropped on the real window become levels: a plain audio file gets its charts made from the
/// audio, a chart from another game keeps its own times. The drop runs on the real clock (the import
/// works in the background); the level is then played by the autoplay in a stepped run, so its
/// report is the same on every run.
/// </summary>
public class ImportEndToEndTests
{
    /// <summary>Runs the program with the menu open, drops <paramref name="path"/> and waits for the import.</summary>
    private static string DropAndWait(DesktopRun run, string path)
    {
        var script = run.PathInData("drop.txt");
        File.WriteAllText(script, $"4.0 drop {path}\n");
        run.Start($"--seconds 14 --script {script}", timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        return run.Output;
    }

    private static JsonElement AutoplayLevel(DesktopRun run, int entry, double seconds)
    {
        run.StartStepped($"--level {entry} --autoplay --seconds {seconds} --window 180x320", timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        return JsonDocument.Parse(run.LevelReportLine()).RootElement;
    }

    [Fact]
    public void A_dropped_audio_file_gets_three_charts_and_the_easy_one_plays_perfectly()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var folder = run.PathInData("elsewhere");
        Directory.CreateDirectory(folder);
        var audio = Path.Combine(folder, "groove.wav");
        WavWriter.Write(audio, SyntheticRhythm.Drums(120, 20).clip);

        var o = DropAndWait(run, audio);
        foreach (var difficulty in new[] { "easy", "normal", "hard" })
            Assert.True(File.Exists(run.PathInData($"my-songs/groove.{difficulty}.song.json")), $"no {difficulty} chart:\n{o}");
        Assert.Contains("is ready to play.", o);
        Assert.True(File.Exists(audio), "the dropped original stays where it was");

        // Own songs follow the four demo levels in file-name order: easy, hard, normal.
        var level = AutoplayLevel(run, 4, 23);
        Assert.Equal("finished", level.GetProperty("result").GetString());
        Assert.Equal(0, level.GetProperty("misses").GetInt32());
        int perfect = level.GetProperty("hits").GetProperty("Perfect").GetInt32();
        Assert.True(perfect >= 10, level.ToString());
        Assert.Equal(100, level.GetProperty("accuracy").GetDouble());
    }

    [Fact]
    public void A_dropped_StepMania_chart_keeps_its_times_and_plays_perfectly()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();
        var folder = run.PathInData("elsewhere/steps");
        Directory.CreateDirectory(folder);
        WavWriter.Write(Path.Combine(folder, "steps.wav"), new AudioClip("steps", new float[22050 * 8], 1, 22050));
        // Four lanes at 120 bpm: an empty measure, then two measures of quarter notes walking across
        // the lanes, from 2 s to 5.5 s.
        File.WriteAllText(Path.Combine(folder, "steps.sm"), string.Join("\n",
            "#TITLE:Drop Steps;", "#ARTIST:Tester;", "#MUSIC:steps.wav;", "#OFFSET:0.000;", "#BPMS:0.000=120.000;", "#STOPS:;",
            "#NOTES:", "     dance-single:", "     Tester:", "     Easy:", "     1:", "     0,0,0,0,0:",
            "0000", "0000", "0000", "0000", ",", "1000", "0100", "0010", "0001", ",", "1000", "0100", "0010", "0001", ";"));

        var o = DropAndWait(run, folder);
        Assert.Contains("is ready to play.", o);
        var asset = Directory.GetFiles(run.PathInData("my-songs"), "*.song.json", SearchOption.AllDirectories).Single();
        var notes = JsonDocument.Parse(File.ReadAllText(asset)).RootElement.GetProperty("notes");
        Assert.Equal([2.0, 2.5, 3.0, 3.5, 4.0, 4.5, 5.0, 5.5], notes.EnumerateArray().Select(n => n.GetProperty("time").GetDouble()).ToArray());

        var level = AutoplayLevel(run, 4, 10);
        Assert.Equal("finished", level.GetProperty("result").GetString());
        Assert.Equal(0, level.GetProperty("misses").GetInt32());
        Assert.Equal(8, level.GetProperty("hits").GetProperty("Perfect").GetInt32());
    }
}
