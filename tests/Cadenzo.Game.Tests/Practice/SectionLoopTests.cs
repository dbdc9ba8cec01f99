using Cadenzo.Engine;
using Cadenzo.Testing;
using Cadenzo.Tests.Core;

namespace Cadenzo.Tests.Practice;

/// <summary>
/// A section loop on a stepped clock through the real mixer. The chart is one tap a beat at 120 bpm
/// from 2 s to 20 s; the loop is A = 4 s, B = 8 s (eight taps, 4.0 … 7.5):
/// <code>
///  2.0 … 3.5 | 4.0 … 7.5 | 8.0 (B) … jump at B + the miss window → lead-in from 2.5 (A − 1.5 s)
///  played once  looped      only before the first jump
/// </code>
/// The player presses every note in play at its time, except where a case skips one.
/// </summary>
public class SectionLoopTests : EngineTest
{
    private const double A = 4, B = 8;
    private const KeyCode Lane = KeyCode.D;

    private static List<MidiNote> Chart() =>
        Enumerable.Range(4, 37).Select(beat => LevelRig.Note(0, beat, NoteAction.Tap)).ToList();

    private sealed class Run
    {
        public required LevelScene level;
        public required SteppedClockRig rig;
        public SectionLoop loop => level.sectionLoop!;
        public SongManager song => level.songManager;
        /// <summary>The clock's rate after each jump.</summary>
        public readonly List<double> ratesAfterJumps = new();
        /// <summary>Song positions of the frames just before and just after each jump.</summary>
        public readonly List<(double before, double after)> jumps = new();
    }

    private static Run Start(float rate, bool rateStep, double fps = 60, double phase = 0, Action<LevelScene>? attach = null, bool autoplay = false)
    {
        var rig = new SteppedClockRig(fps, phase);
        var options = new LevelOptions { withHud = false, playbackRate = rate, loopRateStep = rateStep, delaySeconds = 0.5f, autoplay = autoplay };
        iLevelsManager.CurrentLevel = LevelRig.LevelBuildIndex;
        LevelScene? level = null;
        SceneManager.LoadSceneNow("Level", _ =>
        {
            level = LevelSceneBuilder.Create(LevelRig.Song(Chart(), clipSeconds: 30), options);
            attach?.Invoke(level);
        }, LevelRig.LevelBuildIndex);
        rig.Frame();
        InputRig.BindKey(level!.noteAreas[0].key, Lane);
        return new Run { level = level, rig = rig };
    }

    /// <summary>Steps frames until <paramref name="done"/>, pressing each note in play at its time
    /// unless <paramref name="skip"/> says so for (pass, note time); each pass presses its notes afresh.</summary>
    private static void Play(Run run, Func<bool> done, Func<int, float, bool>? skip = null, bool press = true)
    {
        var chart = run.song.currnetNotes!;
        var pressed = new HashSet<MidiNote>();
        for (int frames = 0; !done(); frames++)
        {
            Assert.True(frames < 60 * 120, $"the run did not get there ({run.loop.passes} jumps)");
            long frameTicks = EngineClock.FromSeconds(run.rig.NextFrameSeconds);
            foreach (var note in press ? chart : [])
            {
                if (note.time < run.song.PlayStartTime || note.time >= run.song.PlayEndTime || pressed.Contains(note)) continue;
                long at = run.rig.InstantOfSongTime(run.song, note.time);
                if (at > frameTicks) break;
                pressed.Add(note);
                if (skip?.Invoke(run.loop.passes, note.time) == true) continue;
                InputRig.SetKeyHeld(Lane, true, at);
                InputRig.SetKeyHeld(Lane, false, at + EngineClock.FromSeconds(0.001));
            }
            int passes = run.loop.passes;
            double before = run.song.songPosition;
            run.rig.Frame();
            if (run.loop.passes == passes) continue;
            pressed.Clear();
            run.ratesAfterJumps.Add(run.song.clock.rate);
            run.jumps.Add((before, run.song.songPosition));
        }
    }

    /// <summary>Done once <paramref name="jumps"/> jumps are made and the lead-in after the last is nearly over (no note is in play there).</summary>
    private static Func<bool> AfterJumps(Run run, int jumps) => () => run.loop.passes >= jumps && run.song.songPosition >= A - 0.25;

    private static Func<bool> At(Run run, double songTime) => () => run.song.songPosition >= songTime;

    [Theory]
    [InlineData(1f, 60.0)]
    [InlineData(0.75f, 144.0)]
    [InlineData(1.5f, 30.0)]
    public void At_the_end_of_the_section_the_song_jumps_to_the_lead_in_before_A_and_the_audio_follows(float rate, double fps)
    {
        var run = Start(rate, rateStep: false, fps);
        run.loop.SetMark(false, A);
        run.loop.SetMark(true, B);
        Play(run, AfterJumps(run, 2), press: false);

        double jumpAt = B + run.level.statsSystem.windows.ReachMilliseconds / 1000.0 * rate;
        double leadIn = A - SectionLoop.LeadInSeconds; // 1.5 s is longer than two beats at 120 bpm
        double frameSong = rate / fps;
        foreach (var (before, after) in run.jumps)
        {
            // The first frame at or past the section's end jumps …
            Assert.InRange(before, jumpAt - frameSong - 1e-4, jumpAt + 1e-4);
            // … and the clock restarts at the lead-in where the fade's end is heard (just ahead of now).
            double ahead = rate * (SongManager.SectionSeekAheadSeconds + AudioSource.SeekFadeSeconds);
            Assert.InRange(after, leadIn - ahead - frameSong - 1e-4, leadIn - ahead + 1e-4);
        }
        // The clip plays where the clock says (its position is read once per mixed buffer).
        Assert.InRange(run.song.audioSource!.time - run.song.songPosition, -0.03 * rate, 0.03 * rate);
        Assert.Equal(0, run.level.statsSystem.hitErrors.count);
    }

    [Fact]
    public void Every_pass_arms_the_section_s_notes_again_and_leaves_out_the_rest()
    {
        var run = Start(1f, rateStep: false);
        run.loop.SetMark(false, A);
        run.loop.SetMark(true, B);
        Play(run, AfterJumps(run, 4));

        // Four notes before A, the note at B (still in play before the first jump) and the eight section
        // notes on each of four runs through it (the first run and three passes after jumps).
        var stats = run.level.statsSystem;
        Assert.Equal(0, stats.missed);
        Assert.Equal(4 + 1 + 8 * 4, stats.hitErrors.count);
        Assert.All(stats.hitErrors.errorsSeconds.ToArray(), e => Assert.InRange(e, -1e-6, 1e-6));
        // The first run hits 2.0 … 8.0 (13 notes); every pass after a jump only the section's.
        var times = stats.hitErrors.songTimesSeconds.ToArray();
        Assert.Equal(Enumerable.Range(0, 13).Select(i => 2f + 0.5f * i), times[..13]);
        Assert.Equal(Enumerable.Range(0, 3).SelectMany(_ => Enumerable.Range(0, 8).Select(i => 4f + 0.5f * i)), times[13..]);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    public void The_autoplay_plays_every_pass_perfectly(float rate)
    {
        var run = Start(rate, rateStep: true, autoplay: true);
        run.loop.SetMark(false, A);
        run.loop.SetMark(true, B);
        Play(run, AfterJumps(run, 4), press: false);

        var stats = run.level.statsSystem;
        Assert.Equal(0, stats.missed);
        Assert.Equal(4 + 1 + 8 * 4, stats.levels[0].count); // all Perfect
        Assert.Equal(4 + 1 + 8 * 4, stats.hitErrors.count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_loop_keys_set_and_clear_the_marks_unless_a_lane_is_bound_to_the_key(bool laneHasTheAKey)
    {
        var run = Start(1f, rateStep: false);
        if (laneHasTheAKey) InputRig.BindKey(run.level.noteAreas[1].key, SectionLoop.SetAKey);
        Play(run, At(run, A), press: false);
        Tap(run, SectionLoop.SetAKey);
        Play(run, At(run, 6), press: false);
        Tap(run, SectionLoop.SetBKey);

        var marks = run.loop.Marks;
        if (laneHasTheAKey) Assert.Null(marks.a); // the lane keeps its key
        else Assert.InRange(marks.a!.Value, A, A + 0.05);
        Assert.InRange(marks.b!.Value, 6, 6.05);
        Tap(run, SectionLoop.ClearKey);
        Assert.Equal((null, null), (run.loop.Marks.a, run.loop.Marks.b));
    }

    private static void Tap(Run run, KeyCode key)
    {
        InputRig.SetKeyHeld(key, true, EngineClock.FromSeconds(run.rig.NowSeconds));
        run.rig.Frame();
        InputRig.SetKeyHeld(key, false, EngineClock.FromSeconds(run.rig.NowSeconds));
        run.rig.Frame();
    }

    public static TheoryData<float, int, double[]> RateSteps => new()
    {
        // start rate, pass with a miss (−1: none), the rate after each of four jumps
        { 0.75f, -1, [0.75, 0.80, 0.85, 0.90] },
        { 0.75f, 2, [0.75, 0.80, 0.80, 0.85] },
        { 0.95f, -1, [0.95, 1.00, 1.00, 1.00] },
        { 1.25f, -1, [1.25, 1.25, 1.25, 1.25] },
    };

    [Theory]
    [MemberData(nameof(RateSteps))]
    public void The_rate_rises_a_step_after_each_clean_pass_up_to_1x_and_not_after_a_miss(float rate, int missInPass, double[] expected)
    {
        var run = Start(rate, rateStep: true);
        run.loop.SetMark(false, A);
        run.loop.SetMark(true, B);
        // The run before the first jump is no pass of its own: it steps nothing.
        Play(run, AfterJumps(run, 4), skip: (pass, time) => pass == missInPass && time == (float)A);

        Assert.Equal(expected, run.ratesAfterJumps.Select(r => Math.Round(r, 4)));
        Assert.Equal(missInPass >= 0 ? 1 : 0, run.level.statsSystem.missed);
        Assert.Equal(run.ratesAfterJumps[^1], run.song.EffectivePlaybackRate, 4);
    }

    [Fact]
    public void A_looped_play_is_never_stored_as_a_best_and_a_best_stored_before_the_loop_is_put_back()
    {
        var run = Start(1f, rateStep: false);
        var stats = run.level.statsSystem;
        StoredSettings.SetInt(stats.ScoreKey, 150);
        stats.bestBeforePlay = stats.highscore = 150;
        // Two notes hit (200 points) store a new best as the play goes …
        Play(run, At(run, 2.6));
        Assert.Equal(200, StoredSettings.GetInt(stats.ScoreKey, 0));

        // … until a mark makes it practice: the earlier best comes back and stays.
        run.loop.SetMark(false, A);
        Assert.False(stats.storeBestScore);
        Assert.Equal(150, StoredSettings.GetInt(stats.ScoreKey, 0));
        run.loop.SetMark(true, B);
        Play(run, AfterJumps(run, 2));
        Assert.True(stats.score > 1000);
        Assert.Equal(150, StoredSettings.GetInt(stats.ScoreKey, 0));
    }

    [Fact]
    public void Clearing_the_loop_plays_the_rest_of_the_song_from_where_it_stands()
    {
        var run = Start(1f, rateStep: false);
        run.loop.SetMark(false, A);
        run.loop.SetMark(true, B);
        Play(run, () => run.loop.passes >= 1 && run.song.songPosition >= 5.0);
        run.loop.Clear();
        Assert.Equal(double.PositiveInfinity, run.song.PlayEndTime);
        Play(run, At(run, 12.0));

        // Everything from where the loop was cleared to 12 s was in play and hit: nothing missed.
        Assert.Equal(0, run.level.statsSystem.missed);
        Assert.Contains(run.level.statsSystem.hitErrors.songTimesSeconds.ToArray(), t => t >= 11f);
    }

    /// <summary>Frame rate and phase of the re-run, and whether the recorded play cleared the loop after its passes.</summary>
    public static TheoryData<double, double, bool> Rejudges => new() { { 30, 0.3, false }, { 144, 0.0, false }, { 30, 0.7, true } };

    [Theory]
    [MemberData(nameof(Rejudges))]
    public void A_replay_of_a_looped_play_with_rate_steps_rejudges_bit_for_bit(double fps, double phase, bool cleared)
    {
        // Recorded at 60 fps: 0.75× with the rate step, a miss in the second pass.
        LevelReplay? recording = null;
        var played = Start(0.75f, rateStep: true, attach: l => recording = AttachReplay(l));
        recording!.recorder = new PlayRecorder();
        played.loop.recorder = recording.recorder;
        played.loop.SetMark(false, A);
        played.loop.SetMark(true, B);
        Play(played, AfterJumps(played, 4), skip: (pass, time) => pass == 2 && time == 5f);
        if (cleared)
        {
            Play(played, At(played, 6.1));
            played.loop.Clear();
            Play(played, At(played, 12));
        }
        var stats = played.level.statsSystem;
        var record = new ReplayRecord
        {
            levelName = "Test Song",
            chartFingerprint = ChartFingerprint.Of(played.song.currnetNotes!, played.level.options.ClampedTrackCount),
            laneCount = played.level.options.ClampedTrackCount,
            practiceRate = 0.75f,
            keepPitch = true,
            loopRateStep = true,
            events = recording.recorder.SortedEvents(),
            hitErrors = stats.hitErrors.errorsSeconds.ToArray(),
            hitNoteTimes = stats.hitErrors.songTimesSeconds.ToArray(),
        };
        Assert.True(ReplayReader.TryRead(ReplayWriter.ToBytes(record), out var read, out var problem), problem);
        var rates = played.ratesAfterJumps.ToArray();
        int missed = stats.missed;

        EngineHost.Reset();
        var playback = new ReplayPlayback(read);
        var watched = Start(read.practiceRate, read.loopRateStep, fps, phase, attach: l => AttachReplay(l).playback = playback);
        watched.loop.playback = playback;
        Play(watched, cleared ? () => watched.loop.passes >= 4 && watched.song.songPosition >= 12 : AfterJumps(watched, 4), press: false);

        var log = watched.level.statsSystem.hitErrors;
        Assert.Equal(ReplayComparison.Hits(read.hitErrors, read.hitNoteTimes), ReplayComparison.Hits(log.errorsSeconds, log.songTimesSeconds));
        Assert.Equal(missed, watched.level.statsSystem.missed);
        Assert.Equal(rates, watched.ratesAfterJumps);
        // Four runs through the section (one note missed); with the loop cleared at 6.1 s of a fifth pass,
        // that pass's notes to 6.0 and the song's from 6.5 on to 12 s besides.
        if (cleared) Assert.InRange(log.count, 4 + 1 + 8 * 4 - 1 + 5 + 11, 4 + 1 + 8 * 4 - 1 + 5 + 12);
        else Assert.Equal(4 + 1 + 8 * 4 - 1, log.count);
    }

    private static LevelReplay AttachReplay(LevelScene level)
    {
        var replay = level.root.AddComponent<LevelReplay>();
        replay.options = level.options;
        replay.levelName = "Test Song";
        return replay;
    }
}
