using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>The audio offset and the song's offset move judgement and drawing against the audio; the
/// visual offset moves only the drawn notes.</summary>
public class TimingOffsetTests : EngineTest
{
    private const KeyCode LaneKey = KeyCode.D;

    /// <summary>A tap at 2 s, pressed at a fixed instant (3.04 s on the clock, 2.04 s into the audio,
    /// at rate 1; at another rate 40 ms after the clock reaches the note's place in the audio);
    /// returns the song position and the notes node's height at the frame where the audio reaches the
    /// note (3.0 s at rate 1), and the error.</summary>
    private static (double position, float notesY, double errorMs) Run(float audioMs, float visualMs, float songMs, float rate = 1f)
    {
        double noteHeard = 1 + 2 / rate;
        EngineHost.Reset();
        PlayerOffsets.audioMilliseconds = audioMs;
        PlayerOffsets.visualMilliseconds = visualMs;
        var rig = new SteppedClockRig(60);
        var chart = new List<MidiNote> { LevelRig.Note(0, 4, NoteAction.Tap) };
        var song = LevelRig.Song(chart, clipSeconds: 5);
        song.offset = songMs;
        var level = LevelRig.Load(song, new LevelOptions { withHud = false, playbackRate = rate });
        rig.Frame();
        InputRig.BindKey(level.noteAreas[0].key, LaneKey);
        double position = 0;
        float notesY = 0;
        bool pressed = false;
        while (rig.NowSeconds < noteHeard + 0.5)
        {
            if (!pressed && rig.NextFrameSeconds >= noteHeard + 0.04)
            {
                InputRig.SetKeyHeld(LaneKey, true, EngineClock.FromSeconds(noteHeard + 0.04));
                pressed = true;
            }
            rig.Frame();
            if (Math.Abs(rig.NowSeconds - noteHeard) < 1e-6)
            {
                position = level.songManager.songPosition;
                notesY = level.tracks[0].notesParent!.localPosition.Y;
            }
        }
        var errors = level.statsSystem.hitErrors.errorsSeconds;
        return (position, notesY, errors.Count == 1 ? errors[0] * 1000 : double.NaN);
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 0f, 30f)]
    [InlineData(-20f, 0f, 50f)]
    [InlineData(0f, 40f, 0f)]
    [InlineData(25f, -15f, 0f)]
    public void Offsets_move_judgement_and_drawing_as_set(float audioMs, float visualMs, float songMs)
    {
        var plain = Run(0, 0, 0);
        var moved = Run(audioMs, visualMs, songMs);
        double judgementShift = (audioMs + songMs) / 1000.0;
        const float unitsPerSecond = 2f / 0.5f; // 2 units a beat at 120 bpm

        Assert.Equal(plain.position - judgementShift, moved.position, 4);
        Assert.Equal(plain.errorMs - judgementShift * 1000, moved.errorMs, 2);
        // Drawn at the song position plus the visual offset: the notes travel down as time goes on.
        double drawnShift = -judgementShift + visualMs / 1000.0;
        Assert.Equal(plain.notesY - drawnShift * unitsPerSecond, moved.notesY, 3);
    }

    [Theory]
    [InlineData(0.5f, 30f, 0f, 0f)]
    [InlineData(0.5f, 0f, 40f, 30f)]
    [InlineData(2f, 25f, -15f, 50f)]
    public void At_a_practice_rate_the_players_offsets_stay_spans_of_the_players_time(float rate, float audioMs, float visualMs, float songMs)
    {
        var plain = Run(0, 0, 0, rate);
        var moved = Run(audioMs, visualMs, songMs, rate);
        // The audio and visual offsets are milliseconds heard and seen, so rate × as many song
        // milliseconds; the song's own offset is a span of its audio, song time.
        double positionShift = (rate * audioMs + songMs) / 1000.0;
        const float unitsPerSongSecond = 2f / 0.5f;

        Assert.Equal(plain.position - positionShift, moved.position, 4);
        // Errors are in the player's time: the audio offset whole, the song's offset over the rate.
        Assert.Equal(plain.errorMs - (audioMs + songMs / rate), moved.errorMs, 2);
        double drawnShift = -positionShift + rate * visualMs / 1000.0;
        Assert.Equal(plain.notesY - drawnShift * unitsPerSongSecond, moved.notesY, 3);
    }

    [Theory]
    [InlineData(20f, 30f, null, 20.0)]
    [InlineData(20f, 30f, "SongOffsetMs:Night Run.song.json", 50.0)]
    [InlineData(0f, -12.5f, "SongOffsetMs2", -12.5)]
    public void The_players_offset_for_a_chart_adds_to_the_assets_own(float assetMs, float storedMs, string? key, double expectedMs)
    {
        EngineHost.Reset();
        PlayerSongOffsets.Set("SongOffsetMs:Night Run.song.json", storedMs);
        PlayerSongOffsets.Set("SongOffsetMs2", storedMs);
        var rig = new SteppedClockRig(60);
        var song = LevelRig.Song(new List<MidiNote> { LevelRig.Note(0, 4, NoteAction.Tap) }, clipSeconds: 5);
        song.offset = assetMs;

        var level = LevelRig.Load(song, new LevelOptions { withHud = false, songOffsetKey = key });
        rig.Frame();

        Assert.Equal(expectedMs / 1000, level.songManager.clock.songOffsetSeconds, 9);
        Assert.Equal(assetMs, song.offset); // the asset's own value is left as it is
    }

    [Fact]
    public void The_song_clock_takes_latency_and_offsets_off_the_dsp_clock_and_freezes_while_paused()
    {
        double dsp = 10;
        var clock = new SongClock { dspAt = _ => dsp, latencySeconds = 0.02, offsetSeconds = 0.03 };
        clock.Start(dspStart: 11, startPosition: 0);
        Assert.Equal(-1.05, clock.PositionAt(0), 9);
        dsp = 12;
        Assert.Equal(0.95, clock.PositionAt(0), 9);
        clock.Pause(12);
        dsp = 20;
        Assert.Equal(0.95, clock.PositionAt(0), 9);
        clock.Resume(20);
        dsp = 20.5;
        Assert.Equal(1.45, clock.PositionAt(0), 9);
    }
}
