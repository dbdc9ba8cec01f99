/*
 * Plays a chart with a scripted player, stores the play as a replay, and judges it again from that
 * replay alone at another frame rate. Record feeds the key changes from Player at exact instants
 * while a PlayRecorder listens, then passes the result through the file format; Rejudge loads the
 * chart anew with a ReplayPlayback and feeds no keys. Both start with EngineHost.Reset, so a level
 * from the first half must be read out before the second half begins. Tests compare the hits and
 * the result line of the two, and some spoil the record in between to show that the comparison can
 * fail.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;
using Cadenzo.Tests.Core;

namespace Cadenzo.Tests.Replay;

/// <summary>A play recorded at one frame rate and re-judged from its replay file at others gives the
/// same judgements bit for bit: the events carry the song time they were judged at.</summary>
public class ReplayRejudgeTests : EngineTest
{
    /// <summary>
    /// Indexed by lane: Record binds note area i to entry i, and Player presses the entry of the
    /// lane a note is shown on.
    /// </summary>
    private static readonly KeyCode[] LaneCodes = [KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K];

    /// <summary>
    /// The attach callback runs inside the scene's load, directly after the level is created, so
    /// the recorder or playback is in place before the first frame. The playfield geometry is taken
    /// from the same modifiers as the options, which keeps the two in agreement.
    /// </summary>
    private static LevelScene Load(List<MidiNote> chart, Action<LevelScene> attach, Modifiers? modifiers = null)
    {
        var m = modifiers ?? Modifiers.None;
        var options = new LevelOptions { withHud = false, modifiers = m, playfield = m.Geometry() };
        iLevelsManager.CurrentLevel = LevelRig.LevelBuildIndex;
        LevelScene? level = null;
        SceneManager.LoadSceneNow("Level", _ =>
        {
            level = LevelSceneBuilder.Create(LevelRig.Song(chart, clipSeconds: 26), options);
            attach(level);
        }, LevelRig.LevelBuildIndex);
        return level!;
    }

    /// <summary>
    /// Leaves the component without a role; the caller sets its recorder to record a play or its
    /// playback to judge one.
    /// </summary>
    private static LevelReplay Attach(LevelScene level)
    {
        var replay = level.root.AddComponent<LevelReplay>();
        replay.options = level.options;
        replay.levelName = "Test Song";
        return replay;
    }

    /// <summary>Key changes of a player: each note pressed at its time + a seeded offset, long notes held
    /// to about their tail, swipes with their direction key held around the press.</summary>
    private static List<(double songTime, KeyCode code, bool down)> Player(List<MidiNote> chart, int seed, int[] laneMap, double skipShare = 0)
    {
        // Skips have a generator of their own, and it is drawn from just when skipShare is above
        // zero. The timing of a play without skips thus depends on the seed alone.
        var random = new Random(seed);
        var skips = new Random(seed + 1000);
        var changes = new List<(double, KeyCode, bool)>();
        foreach (var note in chart)
        {
            if (skipShare > 0 && skips.NextDouble() < skipShare) continue; // left to be missed
            // The note's name gives its column in the chart, and the lane map gives the lane where
            // the modifiers put that column. With mirrored lanes, for instance, the player must
            // press the mirrored key.
            int track = laneMap[Array.IndexOf(SongItem.noteNameMapping, note.noteName)];
            var (action, direction) = KindOf(note.noteOctave);
            // Spreads presses evenly from 160 ms early to 160 ms late: a draw of 0.5 lands on the
            // note, and 0.75 lands 80 ms after it.
            double at = note.time + (random.NextDouble() * 2 - 1) * 0.16;
            // A long note is let go between 100 and 50 ms before its tail; other notes are
            // released 50 ms after the press.
            double up = action == NoteAction.LongPress ? note.time + note.noteLength + random.NextDouble() * 0.05 - 0.1 : at + 0.05;
            if (action == NoteAction.Swipe)
            {
                var arrow = direction switch { SwipeDirection.Up => KeyCode.UpArrow, SwipeDirection.Down => KeyCode.DownArrow, SwipeDirection.Left => KeyCode.LeftArrow, _ => KeyCode.RightArrow };
                // The arrow goes down 30 ms before the lane key and up 100 ms after it, so the
                // direction is already held when the press is judged.
                changes.Add((at - 0.03, arrow, true));
                changes.Add((at + 0.1, arrow, false));
            }
            changes.Add((at, LaneCodes[track], true));
            changes.Add((up, LaneCodes[track], false));
        }
        // Record walks the list once from front to back, so it has to be in time order. OrderBy is
        // stable, so changes at equal times keep the order they were added in.
        return changes.OrderBy(c => c.Item1).ToList();
    }

    /// <summary>
    /// Reverses OctaveOf by trying the kinds in turn until one gives the note's octave. The Up
    /// returned for taps and long notes is a filler that Player does not read.
    /// </summary>
    private static (NoteAction, SwipeDirection) KindOf(int octave)
    {
        foreach (var action in new[] { NoteAction.Tap, NoteAction.LongPress })
            if (LevelMappingAssets.OctaveOf(action) == octave) return (action, SwipeDirection.Up);
        foreach (var direction in Enum.GetValues<SwipeDirection>())
            if (LevelMappingAssets.OctaveOf(NoteAction.Swipe, direction) == octave) return (NoteAction.Swipe, direction);
        throw new ArgumentException($"octave {octave} is no note kind");
    }

    private static ReplayRecord Record(List<MidiNote> chart, int seed, Modifiers? modifiers = null, double fps = 60, double skipShare = 0)
    {
        var m = modifiers ?? Modifiers.None;
        EngineHost.Reset();
        var rig = new SteppedClockRig(fps);
        LevelReplay? replay = null;
        var level = Load(chart, l => { replay = Attach(l); replay.recorder = new PlayRecorder(); }, m);
        rig.Frame();
        for (int i = 0; i < 4; i++) InputRig.BindKey(level.noteAreas[i].key, LaneCodes[i]);
        var changes = Player(chart, seed, m.LaneMapFor(4), skipShare);
        int next = 0;
        // Runs one second past the end of the last note, which leaves time for its late press or
        // its miss to be counted.
        double end = chart[^1].time + chart[^1].noteLength + 1;
        while (level.songManager.songPosition < end)
        {
            // Before each frame, the changes that fall at or before that frame's instant are
            // handed over with their own time stamps. The first later one stops the loop, and next
            // keeps its place for the following frame. Feeding them after the frame, or stamped
            // with the frame's time, would tie the judgements to the frame rate.
            long frameTicks = EngineClock.FromSeconds(rig.NextFrameSeconds);
            for (; next < changes.Count; next++)
            {
                long at = rig.InstantOfSongTime(level.songManager, changes[next].songTime);
                if (at > frameTicks) break;
                InputRig.SetKeyHeld(changes[next].code, changes[next].down, at);
            }
            rig.Frame();
        }
        // An empty log would match another empty log, so the play must hold enough hits for the
        // later comparison to mean something.
        Assert.True(level.statsSystem.hitErrors.count > chart.Count / 2, "the scripted player should score most notes");
        var record = new ReplayRecord
        {
            levelName = "Test Song",
            chartFingerprint = ChartFingerprint.Of(level.songManager.currnetNotes!, level.options.ClampedTrackCount),
            laneCount = level.options.ClampedTrackCount,
            events = replay!.recorder!.SortedEvents(),
            hitErrors = level.statsSystem.hitErrors.errorsSeconds.ToArray(),
            hitNoteTimes = level.statsSystem.hitErrors.songTimesSeconds.ToArray(),
            resultLine = skipShare > 0 ? LevelEndLine.Build("Test Song", LevelRig.LevelBuildIndex, "finished", level.statsSystem)
                : $"{level.statsSystem.score} {level.statsSystem.maxCombo} {level.statsSystem.missed}",
            modifiers = m,
        };
        // Through the file format, as a player's replay goes.
        Assert.True(ReplayReader.TryRead(ReplayWriter.ToBytes(record), out var read, out var problem), problem);
        // Returns the record as read back, not the one built above, so anything lost in the file
        // format would show in the tests.
        return read;
    }

    /// <summary>
    /// Phase shifts the frames against the song, so that they fall at other points than in the
    /// recording. The chart defaults to MixedChart; a record of another chart needs that chart
    /// passed in, since the fingerprint is checked. The loop ends at 25 s of song time or when the
    /// song is no longer running.
    /// </summary>
    private static LevelScene Rejudge(ReplayRecord record, double fps, double phase, List<MidiNote>? chart = null)
    {
        EngineHost.Reset();
        var rig = new SteppedClockRig(fps, phase);
        // Built with the replay's own modifiers, as watching a replay does.
        var level = Load(chart ?? LevelRig.MixedChart(), l => Attach(l).playback = new ReplayPlayback(record), record.modifiers);
        rig.Frame();
        while (level.songManager.songPosition < 25 && level.songManager.SongHasStarted) rig.Frame();
        return level;
    }

    /// <summary>
    /// Frame rate, phase and player seed. The run at 60 keeps the recording's rate and moves just
    /// the phase.
    /// </summary>
    public static TheoryData<int, double, int> Runs => new()
    {
        { 30, 0.0, 1 }, { 60, 0.5, 1 }, { 144, 0.25, 1 }, { 30, 0.7, 2 }, { 144, 0.0, 3 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_replay_recorded_at_60_fps_rejudges_bit_for_bit_at_other_frame_rates(int fps, double phase, int seed)
    {
        var record = Record(LevelRig.MixedChart(), seed);
        var level = Rejudge(record, fps, phase);

        // Hit by hit (each note's error, bit for bit; the level follows from it), whatever order they scored in.
        var log = level.statsSystem.hitErrors;
        // The recorded side was read from the file and the other comes from the level just judged;
        // both go through Hits, so the order in which hits scored does not matter.
        Assert.Equal(ReplayComparison.Hits(record.hitErrors, record.hitNoteTimes), ReplayComparison.Hits(log.errorsSeconds, log.songTimesSeconds));
        Assert.Equal(record.resultLine, $"{level.statsSystem.score} {level.statsSystem.maxCombo} {level.statsSystem.missed}");
    }

    public static TheoryData<int, double, string> ModifiedRuns => new()
    {
        { 30, 0.3, "mirror" }, { 144, 0.0, "random:17" }, { 60, 0.5, "upscroll,line:38,random:-4,sudden:60" }, { 30, 0.0, "line:6,hidden:50" },
    };

    [Theory]
    [MemberData(nameof(ModifiedRuns))]
    public void A_replay_played_with_modifiers_rejudges_bit_for_bit_with_them(int fps, double phase, string modifiers)
    {
        Assert.True(Modifiers.TryParse(modifiers, out var m, out var problem), problem);
        // The modifiers go into the recording too, where they decide which lanes the player
        // presses; Rejudge then takes them from the record and not from the test.
        var record = Record(LevelRig.MixedChart(), 2, m);
        Assert.Equal(m, record.modifiers);
        var level = Rejudge(record, fps, phase);

        var log = level.statsSystem.hitErrors;
        Assert.Equal(ReplayComparison.Hits(record.hitErrors, record.hitNoteTimes), ReplayComparison.Hits(log.errorsSeconds, log.songTimesSeconds));
        Assert.Equal(record.resultLine, $"{level.statsSystem.score} {level.statsSystem.maxCombo} {level.statsSystem.missed}");
    }

    /// <summary>Taps 70 ms apart, lane after lane: a miss's window end (180 ms after its note) falls
    /// within a frame of the presses on the other lanes at every frame rate.</summary>
    private static List<MidiNote> CrowdedChart() =>
        Enumerable.Range(0, 200).Select(i => LevelRig.Note(i % 4, 4 + i * 0.14f, NoteAction.Tap)).ToList();

    /// <summary>
    /// Recording rate, re-judging rate, phase and seed, with pairs going both from slow to fast and
    /// from fast to slow, since a miss may share a frame with a hit on either side.
    /// </summary>
    public static TheoryData<int, int, double, int> CrowdedRuns => new()
    {
        { 30, 144, 0.3, 1 }, { 144, 30, 0.0, 2 }, { 240, 60, 0.6, 3 }, { 60, 240, 0.1, 4 }, { 30, 240, 0.9, 5 },
    };

    [Theory]
    [MemberData(nameof(CrowdedRuns))]
    public void A_play_with_misses_among_hits_rejudged_at_another_frame_rate_prints_the_same_line(int recordFps, int rejudgeFps, double phase, int seed)
    {
        var record = Record(CrowdedChart(), seed, fps: recordFps, skipShare: 0.3);
        var level = Rejudge(record, rejudgeFps, phase, CrowdedChart());

        // With 200 notes and a share of 0.3, about 60 are skipped, so more than 20 misses leaves
        // room for chance while ruling out a play without the crowding under test.
        Assert.True(level.statsSystem.missed > 20, "the player should miss a share of the notes");
        // Record builds its line with LevelEndLine when notes are skipped, so the two full lines
        // can be compared as text.
        Assert.Equal(record.resultLine, LevelEndLine.Rejudged("Test Song", LevelRig.LevelBuildIndex, "finished", level.statsSystem, record.resultLine));
    }

    /// <summary>
    /// A release whose stamp comes in a frame late and older than the press before it (a stale stamp, a
    /// refit of the song clock): it counts at the press's time, not before it, so the replay keeps the
    /// lane's order and judges the same play.
    /// <code>
    ///   lane 0 notes:   2.00          2.30
    ///   key:            down 1.99, up stamped 1.95 (fed a frame later), down 2.25
    /// </code>
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void A_release_stamped_before_its_press_counts_after_it_and_the_replay_judges_the_same(int fps)
    {
        // Beats 4 and 4.6 are the 2.00 s and 2.30 s of the sketch above, both on lane 0.
        var chart = new List<MidiNote> { LevelRig.Note(0, 4, NoteAction.Tap), LevelRig.Note(0, 4.6f, NoteAction.Tap) };
        EngineHost.Reset();
        var rig = new SteppedClockRig(60, 0.5);
        LevelReplay? replay = null;
        var level = Load(chart, l => { replay = Attach(l); replay.recorder = new PlayRecorder(); });
        rig.Frame();
        InputRig.BindKey(level.noteAreas[0].key, LaneCodes[0]);
        // Separates when a change arrives from when it claims to have happened: frames run until
        // songTime is reached, then the key changes with the stamp of stampedAt, and one more
        // frame takes it in.
        void FeedAndStep(double songTime, bool down, double stampedAt)
        {
            while (level.songManager.songPosition < songTime) rig.Frame();
            InputRig.SetKeyHeld(LaneCodes[0], down, rig.InstantOfSongTime(level.songManager, stampedAt));
            rig.Frame();
        }
        FeedAndStep(1.99, true, 1.99);
        // Arrives at about 2.02 s but is stamped 1.95 s, 40 ms before the press it ends.
        FeedAndStep(2.02, false, 1.95);
        FeedAndStep(2.25, true, 2.25);
        FeedAndStep(2.30, false, 2.30);
        while (level.songManager.songPosition < 3) rig.Frame();
        // Two hits and no miss show that the odd release cost neither tap, so there is a full play
        // to compare with.
        Assert.Equal((2, 0), (level.statsSystem.hitErrors.count, level.statsSystem.missed));
        var record = new ReplayRecord
        {
            levelName = "Test Song",
            chartFingerprint = ChartFingerprint.Of(level.songManager.currnetNotes!, level.options.ClampedTrackCount),
            laneCount = level.options.ClampedTrackCount,
            events = replay!.recorder!.SortedEvents(),
            hitErrors = level.statsSystem.hitErrors.errorsSeconds.ToArray(),
            hitNoteTimes = level.statsSystem.hitErrors.songTimesSeconds.ToArray(),
        };

        var rejudged = Rejudge(record, fps, 0.2, chart);
        var log = rejudged.statsSystem.hitErrors;
        Assert.Equal(ReplayComparison.Hits(record.hitErrors, record.hitNoteTimes), ReplayComparison.Hits(log.errorsSeconds, log.songTimesSeconds));
        Assert.Equal(0, rejudged.statsSystem.missed);
    }

    [Fact]
    public void A_replay_with_random_lanes_rejudged_with_another_seed_does_not_match()
    {
        var record = Record(LevelRig.MixedChart(), 2, new Modifiers { laneOrder = LaneOrder.Random, randomSeed = 17 });
        // The events still name the lanes pressed under seed 17, while seed 18 deals the notes to
        // other lanes. The differing hits show that the modifiers in the record do take part in
        // judging.
        record.modifiers = record.modifiers with { randomSeed = 18 };
        var level = Rejudge(record, 60, 0);
        var log = level.statsSystem.hitErrors;
        Assert.NotEqual(ReplayComparison.Hits(record.hitErrors, record.hitNoteTimes), ReplayComparison.Hits(log.errorsSeconds, log.songTimesSeconds));
    }

    [Fact]
    public void A_replay_of_a_changed_chart_is_refused_and_judges_nothing()
    {
        var record = Record(LevelRig.MixedChart(), 1);
        // One changed bit in the fingerprint is enough to stand for a changed chart, although the
        // chart loaded is the same.
        record.chartFingerprint[0] ^= 1;
        string? message = null;
        // The event is static and would outlive the test, so the handler is removed in the finally
        // block even when an assert fails.
        LevelReplay.chartChanged += OnChanged;
        try
        {
            var level = Rejudge(record, 60, 0);
            // The events are still in the record, so a count of zero shows that they were not
            // played once the chart was refused.
            Assert.Equal(0, level.statsSystem.hitErrors.count);
            Assert.Contains("has changed since this replay was made", message);
        }
        finally { LevelReplay.chartChanged -= OnChanged; }

        void OnChanged(string m) => message = m;
    }

    [Fact]
    public void Recording_a_play_allocates_nothing_per_event_once_running()
    {
        // The size of 1024 lies above the 1000 events added, so the recorder has no need to grow.
        // The first Add comes before the measurement, which keeps the cost of a first call out of
        // the count.
        var recorder = new PlayRecorder(1024);
        recorder.Add(0, 0, ReplayEventKind.LaneDown, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 1; i < 1000; i++) recorder.Add(i * 0.01, i, i % 2 == 0 ? ReplayEventKind.LaneDown : ReplayEventKind.LaneUp, i % 4);
        // The counter covers the current thread alone, so work on other threads does not disturb
        // the zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, recorder.events.Length);
    }
}
