using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>Presses judged by the time they happened: the same hit level at every frame rate and
/// frame phase, errors equal to the press offsets, nothing lost to short taps or stalls.</summary>
public class TimedJudgementTests : EngineTest
{
    private const KeyCode LaneKey = KeyCode.D;

    /// <summary>One tap a second on track 0, from 2 s on (moved by <paramref name="shiftSeconds"/>: before the audio's start when negative).</summary>
    private static (LevelScene level, List<MidiNote> chart) TapLevel(int notes, LevelOptions? options = null, float shiftSeconds = 0)
    {
        var chart = Enumerable.Range(0, notes).Select(i => LevelRig.Note(0, 4 + 2 * i + 2 * shiftSeconds, NoteAction.Tap)).ToList();
        options ??= new LevelOptions();
        options.withHud = false;
        var level = LevelRig.Load(LevelRig.Song(chart, clipSeconds: 4 + notes), options);
        return (level, chart);
    }

    /// <summary>What each scored press got: its hit level and error (ms), by note time.</summary>
    private static Dictionary<float, (string level, double errorMs)> Watch(LevelScene level)
    {
        var hits = new Dictionary<float, (string, double)>();
        string status = "";
        level.statsSystem.onComboStatusUpdate.AddListener(s => status = s);
        level.trackManager.onNoteTriggered.AddListener(n =>
            hits[n.noteTime] = (status, level.statsSystem.hitErrors.errorsSeconds[^1] * 1000));
        return hits;
    }

    private static string ExpectedLevel(double offsetMs) => Math.Abs(offsetMs) switch
    {
        <= 45 => "Perfect",
        <= 90 => "Great",
        <= 135 => "Good",
        <= 180 => "Bad",
        _ => "none",
    };

    /// <summary>Presses of 1 ms (down and up between two frames) at these offsets from each note in turn.</summary>
    private static void Play(SteppedClockRig rig, LevelScene level, List<MidiNote> chart, IReadOnlyList<double> offsetsMs, double stallFrom = -1, double stallSeconds = 0)
    {
        rig.Frame(); // scene start: the song starts and the note areas get their key names
        InputRig.BindKey(level.noteAreas[0].key, LaneKey);
        var presses = new List<long>();
        for (int i = 0; i < chart.Count; i++)
        {
            long at = rig.InstantOfSongTime(level.songManager, chart[i].time + offsetsMs[i] / 1000.0);
            presses.Add(at);
            presses.Add(at + EngineClock.FromSeconds(0.001));
        }
        int next = 0;
        double end = chart[^1].time + 1.5;
        while (level.songManager.songPosition < end)
        {
            if (stallSeconds > 0 && level.songManager.songPosition >= stallFrom)
            {
                // A stall: no frame for a while (the audio plays on), then one frame gets everything fed meanwhile.
                rig.SkipTo(rig.NowSeconds + stallSeconds);
                stallSeconds = 0;
            }
            long frameTicks = EngineClock.FromSeconds(rig.NextFrameSeconds);
            for (; next < presses.Count && presses[next] <= frameTicks; next++)
                InputRig.SetKeyHeld(LaneKey, next % 2 == 0, presses[next]);
            rig.Frame();
        }
    }

    public static TheoryData<int> FrameRates => new() { 30, 60, 144, 240 };

    [Theory]
    [MemberData(nameof(FrameRates))]
    public void The_hit_level_and_error_of_a_press_do_not_depend_on_the_frame_rate_or_phase(int fps) => AssertErrorsFollowOffsets(fps, 0);

    /// <summary>A chart starting 4 s before its audio (the lead-in): its first presses are judged exactly as the later ones.</summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Presses_on_notes_before_the_audio_start_are_judged_as_exactly(int fps) => AssertErrorsFollowOffsets(fps, -6f);

    private void AssertErrorsFollowOffsets(int fps, float shiftSeconds)
    {
        // Offsets from -203 to +203 ms in 10 ms steps, none on a window's edge.
        var offsets = Enumerable.Range(0, 42).Select(i => -207.0 + 10 * i).Where(o => Math.Abs(o) <= 203).ToList();
        foreach (double phase in new[] { 0.0, 0.3, 0.6, 0.9 })
        {
            EngineHost.Reset();
            var rig = new SteppedClockRig(fps, phase);
            var (level, chart) = TapLevel(offsets.Count, shiftSeconds: shiftSeconds);
            var hits = Watch(level);
            Play(rig, level, chart, offsets);
            Assert.Equal(Math.Min(0, chart[0].time), level.songManager.PlayStartTime, 4);

            for (int i = 0; i < chart.Count; i++)
            {
                string expected = ExpectedLevel(offsets[i]);
                string where = $"{fps} fps, phase {phase}, offset {offsets[i]} ms";
                if (expected == "none")
                {
                    Assert.False(hits.ContainsKey(chart[i].time), $"{where}: a press outside every window scored");
                    continue;
                }
                Assert.True(hits.TryGetValue(chart[i].time, out var hit), $"{where}: the press was not scored; hits {string.Join(" ", hits.Select(h => h.Key + ":" + h.Value))}");
                Assert.Equal((expected, true), (hit.level, Math.Abs(hit.errorMs - offsets[i]) <= 1.0));
            }
            int outside = offsets.Count(o => Math.Abs(o) > 180);
            Assert.Equal(outside, level.statsSystem.missed);
            Assert.Equal(offsets.Count - outside, level.statsSystem.hitErrors.count);
        }
    }

    [Fact]
    public void A_200_ms_stall_loses_no_press_and_judges_each_by_its_own_time()
    {
        // Taps every second; the stall starts at the second note's time and ends 200 ms later, past its
        // Bad window: its press (30 ms late) and release come in with the frame after the stall.
        var rig = new SteppedClockRig(60);
        var (level, chart) = TapLevel(4);
        var hits = Watch(level);
        var offsets = new[] { 10.0, 30.0, -20.0, 0.0 };
        Play(rig, level, chart, offsets, stallFrom: chart[1].time, stallSeconds: 0.2);

        Assert.Equal(4, level.statsSystem.combo);
        Assert.Equal(0, level.statsSystem.missed);
        for (int i = 0; i < chart.Count; i++)
            Assert.InRange(hits[chart[i].time].errorMs, offsets[i] - 1, offsets[i] + 1);
    }

    [Theory]
    [InlineData(-300, false)] // long before the tail: an early release
    [InlineData(-137, false)] // just before tail - Good (135 ms)
    [InlineData(-133, true)]  // inside the release window
    [InlineData(0, true)]     // exactly at the tail
    [InlineData(10, true)]    // 10 ms after it
    public void A_long_note_released_from_its_tail_minus_the_good_window_on_is_scored(double releaseMs, bool scored)
    {
        var rig = new SteppedClockRig(60, phaseOfFrame: 0.4);
        var chart = new List<MidiNote> { LevelRig.Note(0, 4, NoteAction.LongPress, lengthBeats: 2) }; // 2 s to 3 s
        var level = LevelRig.Load(LevelRig.Song(chart, clipSeconds: 6), new LevelOptions { withHud = false });
        rig.Frame();
        InputRig.BindKey(level.noteAreas[0].key, LaneKey);
        long press = rig.InstantOfSongTime(level.songManager, chart[0].time + 0.020);
        long release = rig.InstantOfSongTime(level.songManager, chart[0].time + chart[0].noteLength + releaseMs / 1000);
        bool pressed = false, released = false;
        while (level.songManager.songPosition < 4.5f)
        {
            long next = EngineClock.FromSeconds(rig.NextFrameSeconds);
            if (!pressed && press <= next) { InputRig.SetKeyHeld(LaneKey, true, press); pressed = true; }
            if (!released && release <= next) { InputRig.SetKeyHeld(LaneKey, false, release); released = true; }
            rig.Frame();
        }

        var stats = level.statsSystem;
        // Scored with the head's hit level (20 ms: Perfect); an early release is a miss, and the note
        // is missed again once its tail's window has passed, as before.
        Assert.Equal(scored ? (1, 0, 1) : (0, 2, 0), (stats.combo, stats.missed, stats.levels[0].count));
    }

    /// <summary>Offsets around the standard and strict windows' edges (33.75, 45, 67.5, 90, 101.25,
    /// 135 and 180 ms), with the level each preset gives them.</summary>
    public static TheoryData<string, double[], string[]> PresetPresses => new()
    {
        { "Standard", new[] { -30.0, 40, -60, 80, 110, -150, 190 }, new[] { "Perfect", "Perfect", "Great", "Great", "Good", "Bad", "none" } },
        { "Strict", new[] { -30.0, 40, -60, 80, 110, -150, 190 }, new[] { "Perfect", "Great", "Great", "Good", "Bad", "none", "none" } },
    };

    [Theory]
    [MemberData(nameof(PresetPresses))]
    public void Each_preset_judges_presses_and_misses_by_its_own_windows(string preset, double[] offsets, string[] expected)
    {
        var rig = new SteppedClockRig(60, 0.3);
        var (level, chart) = TapLevel(offsets.Length, new LevelOptions { hitWindows = HitWindowPresets.ById(preset) });
        var hits = Watch(level);
        Play(rig, level, chart, offsets);

        var got = chart.Select(n => hits.TryGetValue(n.time, out var hit) ? hit.level : "none").ToArray();
        Assert.Equal(expected, got);
        // A press outside the widest window takes nothing, and its note is missed.
        Assert.Equal(expected.Count(e => e == "none"), level.statsSystem.missed);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.5f)]
    public void At_a_practice_rate_the_windows_are_the_same_span_of_the_players_time(float rate)
    {
        // Offsets in the player's (real) time, around the standard windows' edges.
        double[] offsets = { 44, -46, 89, -91, 134, -136, 179, -181 };
        string[] expected = { "Perfect", "Great", "Great", "Good", "Good", "Bad", "Bad", "none" };
        var rig = new SteppedClockRig(60, 0.3);
        var (level, chart) = TapLevel(offsets.Length, new LevelOptions { playbackRate = rate });
        var hits = Watch(level);
        Play(rig, level, chart, offsets.Select(o => o * rate).ToList());

        var got = chart.Select(n => hits.TryGetValue(n.time, out var hit) ? hit.level : "none").ToArray();
        Assert.Equal(expected, got);
        Assert.Equal(1, level.statsSystem.missed);
        // The errors are logged in the player's time too, as the bar, the graph and the offset offer read them.
        for (int i = 0; i < offsets.Length - 1; i++)
            Assert.InRange(hits[chart[i].time].errorMs, offsets[i] - 0.5, offsets[i] + 0.5);
    }

    [Theory]
    [InlineData(-105, false)] // before tail - Good (101.25 ms with the strict windows)
    [InlineData(-97, true)]
    public void With_the_strict_windows_a_long_note_may_be_let_go_only_within_their_good_window(double releaseMs, bool scored)
    {
        var rig = new SteppedClockRig(60, phaseOfFrame: 0.4);
        var chart = new List<MidiNote> { LevelRig.Note(0, 4, NoteAction.LongPress, lengthBeats: 2) };
        var level = LevelRig.Load(LevelRig.Song(chart, clipSeconds: 6), new LevelOptions { withHud = false, hitWindows = HitWindowPresets.Strict });
        rig.Frame();
        InputRig.BindKey(level.noteAreas[0].key, LaneKey);
        long press = rig.InstantOfSongTime(level.songManager, chart[0].time + 0.020);
        long release = rig.InstantOfSongTime(level.songManager, chart[0].time + chart[0].noteLength + releaseMs / 1000);
        foreach (var (at, held) in new[] { (press, true), (release, false) })
        {
            while (EngineClock.FromSeconds(rig.NextFrameSeconds) < at) rig.Frame();
            InputRig.SetKeyHeld(LaneKey, held, at);
        }
        while (level.songManager.songPosition < 4.5f) rig.Frame();

        var stats = level.statsSystem;
        Assert.Equal(scored ? (1, 0, 1) : (0, 2, 0), (stats.combo, stats.missed, stats.levels[0].count));
    }

    [Theory]
    [InlineData(-60.0)]
    [InlineData(7.0)]
    [InlineData(120.0)]
    public void A_finger_on_a_lane_is_judged_by_the_time_it_went_down(double offsetMs)
    {
        var rig = new SteppedClockRig(30, phaseOfFrame: 0.5);
        var (level, chart) = TapLevel(1);
        var hits = Watch(level);
        var fingers = new TouchFeed();
        rig.Frame();
        var world = level.tracks[0].lineArea!.position;
        var screen = level.camera.WorldToScreenPoint(world);
        long at = rig.InstantOfSongTime(level.songManager, chart[0].time + offsetMs / 1000);
        bool pressed = false, lifted = false;
        while (level.songManager.songPosition < chart[0].time + 1)
        {
            long next = EngineClock.FromSeconds(rig.NextFrameSeconds);
            if (!pressed && at <= next) { fingers.Press(3, new System.Numerics.Vector2(screen.X, screen.Y), at); pressed = true; }
            else if (pressed && !lifted) { fingers.Release(3, at + EngineClock.FromSeconds(0.001)); lifted = true; }
            fingers.Feed(1 / 30f);
            rig.Frame();
        }
        Assert.InRange(hits[chart[0].time].errorMs, offsetMs - 1, offsetMs + 1);
    }
}
