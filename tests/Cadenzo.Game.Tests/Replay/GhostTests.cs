using Cadenzo.Engine;
using Cadenzo.Testing;
using Cadenzo.Tests.Core;

namespace Cadenzo.Tests.Replay;

/// <summary>The ghost: a recorded play's score as it grew, and its difference from the player's score
/// at the same song time against the best replay of the chart among the files.</summary>
public class GhostTests : EngineTest
{
    private static int Points(double errorSeconds) =>
        (int)(HitWindowPresets.Standard[HitWindowPresets.Standard.LevelOf((float)(errorSeconds * 1000))].scorePrecentage * 100);

    [Fact]
    public void A_recorded_play_scores_each_tap_when_pressed_and_each_long_note_at_its_tail()
    {
        var chart = new List<MidiNote>
        {
            LevelRig.Note(0, 2, NoteAction.Tap), // 1 s
            LevelRig.Note(1, 4, NoteAction.LongPress, lengthBeats: 2), // 2 s to 3 s
            LevelRig.Note(2, 4, NoteAction.Tap), // 2 s, a chord with the long note
        };
        // Hits in the order they scored: the chord's tap, the first tap (late), then the long note's tail.
        var record = new ReplayRecord { practiceRate = 1.5f, hitErrors = [-0.02, 0.1, 0.0], hitNoteTimes = [2f, 1f, 2f] };
        var ghost = GhostTimeline.From(record, chart, HitWindowPresets.Standard, 100);

        int tap = Points(0.1), chordTap = Points(-0.02), hold = Points(0);
        // (song time, score): the late tap counts 0.1 s × 1.5 after its note; the chord's tap at 2 s − 0.03 s.
        (double time, int score)[] expected =
        [
            (0.5, 0), (1.149, 0), (1.15, tap), (1.96, tap), (1.97, tap + chordTap), (2.99, tap + chordTap), (3.0, tap + chordTap + hold), (100, tap + chordTap + hold),
        ];
        foreach (var (time, score) in expected) Assert.True(score == ghost.ScoreAt(time), $"at {time} s: {ghost.ScoreAt(time)}, expected {score}");
        Assert.Equal(tap + chordTap + hold, ghost.FinalScore);
    }

    [Theory]
    [InlineData(0, "±0")]
    [InlineData(120, "+120")]
    [InlineData(-80, "−80")]
    [InlineData(12345, "+12,345")]
    [InlineData(int.MinValue, "−2,147,483,648")]
    public void The_difference_reads_with_its_sign(int difference, string text) => Assert.Equal(text, GhostScore.Text(difference));

    [Fact]
    public void During_play_the_ghost_shows_the_difference_from_the_best_replay_of_this_chart_as_notes_are_judged()
    {
        LevelRig.StartAudio();
        var chart = LevelRig.MixedChart(); // three rounds of ten notes: 2–4.25 s, 5–7.25 s, 8–10.25 s
        var level = LevelRig.Load(LevelRig.Song(chart, clipSeconds: 12), new LevelOptions { autoplay = true });
        Step();
        var notes = level.songManager.currnetNotes!;
        var fingerprint = ChartFingerprint.Of(notes, 4);

        string folder = Path.Combine(DataDir, "replays");
        Directory.CreateDirectory(folder);
        // The best: the first round with varied timing, the second Perfect, the third missed.
        double[] firstRound = [0, 0.06, 0.1, 0.15, -0.03, -0.07, 0.12, 0.0, -0.16, 0.04];
        var best = Record(notes, fingerprint, 20, firstRound.Concat(Enumerable.Repeat(0.0, 10)).ToArray());
        int bestFirst = firstRound.Sum(Points);
        Write(folder, "best.cdzreplay", best);
        // A worse play of the chart, a better one of another chart, and a damaged file: none is the ghost.
        Write(folder, "worse.cdzreplay", Record(notes, fingerprint, 5, Enumerable.Repeat(0.0, 5).ToArray()));
        var other = Record(notes, fingerprint, 30, Enumerable.Repeat(0.0, 30).ToArray());
        other.chartFingerprint = [.. fingerprint.Select(b => (byte)~b)];
        Write(folder, "other.cdzreplay", other);
        File.WriteAllText(Path.Combine(folder, "broken.cdzreplay"), "broken");

        var ghost = GameBuild.AttachGhost(level);
        ghost.folder = folder;
        Step(); // starts the search on a worker
        Assert.True(SpinWait.SpinUntil(() => ghost.searching!.IsCompleted, TimeSpan.FromSeconds(30)));
        Step();
        Assert.NotNull(ghost.timeline);
        Assert.True(level.songManager.songPosition < 1.5f);
        Assert.Equal(best.score, ghost.timeline!.FinalScore);

        // The autoplay scores 100 a note; the differences between rounds, at the same song time.
        (double at, int difference)[] checks = [(1.5, 0), (4.7, 1000 - bestFirst), (7.7, 1000 - bestFirst), (10.8, 2000 - bestFirst)];
        foreach (var (at, difference) in checks)
        {
            while (level.songManager.songPosition < at) Step();
            Assert.Equal(difference, ghost.difference);
            Assert.Equal(GhostScore.Text(difference), ghost.label?.text ?? GhostScore.Text(ghost.difference));
        }
    }

    /// <summary>A replay of the chart whose hits are its first notes in time order with these errors.</summary>
    private static ReplayRecord Record(IReadOnlyList<MidiNote> notes, byte[] fingerprint, int hits, double[] errors)
    {
        var ordered = notes.OrderBy(n => n.time).Take(Math.Min(hits, errors.Length)).ToArray();
        return new ReplayRecord
        {
            levelName = "Test Song", laneCount = 4, chartFingerprint = fingerprint, hitWindows = HitWindowPresets.Standard.id,
            hitErrors = errors[..ordered.Length], hitNoteTimes = ordered.Select(n => n.time).ToArray(),
            score = errors[..ordered.Length].Sum(Points), resultLine = "{}", recordedAtUnixMs = 1_798_000_000_000,
        };
    }

    private static void Write(string folder, string name, ReplayRecord record) => File.WriteAllBytes(Path.Combine(folder, name), ReplayWriter.ToBytes(record));
}
