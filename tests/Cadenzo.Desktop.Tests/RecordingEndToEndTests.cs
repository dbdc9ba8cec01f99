using System.Globalization;

namespace Cadenzo.Desktop.Tests;

/// <summary>
/// Records a short play-along in the real window with scripted keys and mouse, saves it, finds it in
/// the recordings list and previews it. Window points are those of the 540 × 960 window.
/// </summary>
public class RecordingEndToEndTests
{
    // Recorder panel buttons, tab buttons and the first list row, in window pixels (origin top-left).
    private const string Play = "105 315", Save = "270 315", Stop = "435 315";
    private const string RecordingsTab = "270 120", FirstRow = "270 236";

    private static string Click(double at, string point) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.00} down {1}\n{2:0.00} up {1}\n", at, point, at + 0.05);

    [Fact]
    public void A_recorded_play_along_is_saved_listed_and_previewed()
    {
        Assert.True(DesktopRun.XvfbAvailable, "xvfb-run is needed for the end-to-end tests (apt-get install xvfb)");
        using var run = new DesktopRun();

        // Stepped game time: the first load's rendering of the demo songs stalls the wall clock, not the script.
        // The scene starts the first song (Amber Morning) with a 2 s countdown and records from its start.
        string script =
            "0.1 scene Recording\n" +
            "3.6 key D\n" +                                   // tap, first track
            "4.1 key F\n" +                                   // tap, second track
            "4.6 keydown J\n5.6 keyup J\n" +                  // held 1 s: long press, third track
            "6.0 down 405 700\n6.3 move 250 700\n6.35 up 250 700\n" + // dragged left on the fourth lane: swipe
            Click(7.0, Save) +
            Click(7.5, RecordingsTab) +
            Click(8.0, FirstRow) +                            // preview the new recording (opens the recorder tab)
            Click(8.5, Play) +
            Click(11.0, Stop);
        File.WriteAllText(run.PathInData("record.txt"), script);
        var shot = run.PathInData("preview.png");
        run.StartStepped($"--script {run.PathInData("record.txt")} --seconds 15 --screenshot {shot}", timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);

        var folder = Path.Combine(run.DataDir, "NoteRecordings", "Amber Morning");
        var file = Assert.Single(Directory.GetFiles(folder));
        Assert.EndsWith(".json", file);
        var record = LiteSongItem.FromJson(File.ReadAllText(file));
        Assert.Equal("Amber Morning", record.name);
        Assert.Equal(new[] { NoteName.C, NoteName.D, NoteName.E, NoteName.F }, record.notes.Select(n => n.noteName));
        Assert.Equal(new[] { 4, 4, 5, 7 }, record.notes.Select(n => n.noteOctave));
        Assert.InRange(record.notes[2].beatLengthIndex, 1.25f, 2f); // 1 s at 96 bpm is 1.6 beats
        Assert.All(record.notes, n => Assert.Equal(0f, n.beatIndex * 4 % 1)); // on the quarter-beat grid

        string name = Path.GetFileNameWithoutExtension(file);
        Assert.Contains("Saved the recording of \"Amber Morning\" with 4 notes", run.Output);
        // The list's first row was that file: clicking it previewed it, and the preview played its notes as a level.
        Assert.Contains($"Previewing \"{name}\" with 4 notes.", run.Output);
        Assert.Contains($"Preview of \"{name}\" finished:", run.Output);
        Assert.Contains("of 4 notes hit", run.Output);
        Assert.True(File.Exists(shot));

        // Third run: preview it again from the list and play along with the recorded chart; the notes
        // are judged as in a level. Play is pressed at 2.5 s, so a note at time t reaches its line at 4.5 s + t.
        var keys = new[] { "D", "F", "J", "K" };
        var play = new System.Text.StringBuilder("0.1 scene Recording\n" + Click(1.0, Stop) + Click(1.5, RecordingsTab) + Click(2.0, FirstRow) + Click(2.5, Play));
        double lineAt = 2.5 + 0.01 + 2.0; // the press lands in the first frame after 2.5 s, and the countdown is 2 s
        for (int i = 0; i < record.notes.Count; i++)
        {
            var n = record.notes[i];
            double t = lineAt + n.time;
            string key = keys[Array.IndexOf(SongItem.noteNameMapping, n.noteName)];
            if (n.noteOctave == 5) play.Append(Line(t, "keydown " + key)).Append(Line(t + n.noteLength + 0.15, "keyup " + key));
            else if (n.noteOctave == 7) play.Append(Line(t, "keydown " + key)).Append(Line(t + 0.03, "keydown LeftArrow"))
                .Append(Line(t + 0.2, "keyup LeftArrow")).Append(Line(t + 0.2, "keyup " + key));
            else play.Append(Line(t, "key " + key));
        }
        double end = lineAt + record.notes[^1].time + 1.0;
        play.Append(Click(end, Stop));
        File.WriteAllText(run.PathInData("play.txt"), play.ToString());
        run.StartStepped($"--script {run.PathInData("play.txt")} --seconds {(end + 0.5).ToString(CultureInfo.InvariantCulture)}", timeoutSeconds: 120);
        Assert.True(run.ExitCode == 0, run.Errors + run.Output);
        Assert.Contains($"Preview of \"{name}\" finished: 4 of 4 notes hit, 0 missed.", run.Output);
    }

    private static string Line(double at, string action) => string.Format(CultureInfo.InvariantCulture, "{0:0.000} {1}\n", at, action);
}
