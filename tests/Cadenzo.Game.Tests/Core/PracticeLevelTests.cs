/*
 * Plays whole charts through a level built by LevelRig, then compares the score statistics, the
 * song position and the audio clip's position with values worked out from rate, delay and start
 * point. Most tests start the audio, build a song, load it with its options, run frames and read
 * the results, in that order. Delays are in heard seconds while note times, start points and clip
 * positions are in song seconds, so the expected values convert between them with the rate. The
 * last test needs no level: it drives a SongClock from a variable it sets by hand.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>Practice plays through the real mixer and DSP clock: other playback rates and later start points.</summary>
public class PracticeLevelTests : EngineTest
{
    [Theory]
    [InlineData(0.75f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 0f)]
    public void Autoplay_hits_every_note_perfectly_at_other_rates(float rate, float delay)
    {
        LevelRig.StartAudio();
        var chart = LevelRig.MixedChart();
        var song = LevelRig.Song(chart, clipSeconds: 12f);
        var level = LevelRig.Load(song, new LevelOptions { autoplay = true, delaySeconds = delay, playbackRate = rate });

        // The cap is 40 s at 60 frames a second. The slowest case, rate 0.5 with a 1 s delay,
        // needs 12 / 0.5 + 1 = 25 s, or 1500 frames, so reaching the cap means the level did not
        // end.
        int frames = LevelRig.RunUntilFinished(level, maxFrames: 60 * 40);
        Steps(30);

        var stats = level.statsSystem;
        Assert.True(frames < 60 * 40, "the song should finish");
        Assert.Equal(0, stats.missed);
        // A longest combo as long as the chart also shows that no break came between two hits.
        Assert.Equal(chart.Count, stats.maxCombo);
        Assert.Equal(chart.Count, stats.levels[0].count);
        Assert.Equal("Perfect", stats.levels[0].name);
        Assert.Equal(chart.Count * 100, stats.score);
        // The song lasts 12 s of song time: 12 / rate seconds heard, plus the delay.
        Assert.InRange(frames / 60.0, delay + 12 / rate - 0.1, delay + 12 / rate + 0.2);
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void Song_time_and_the_clip_advance_rate_seconds_per_audio_second(float rate)
    {
        var output = LevelRig.StartAudio();
        var song = LevelRig.Song(LevelRig.MixedChart(), clipSeconds: 30f);
        var level = LevelRig.Load(song, new LevelOptions { delaySeconds = 0.5f, playbackRate = rate });
        var manager = level.songManager;

        Steps(60); // past the delay: the audio is playing
        double dsp0 = AudioSettings.dspTime;
        double song0 = manager.songPosition;
        float clip0 = manager.audioSource!.time;
        Steps(120);
        double dsp1 = AudioSettings.dspTime;
        double song1 = manager.songPosition;
        float clip1 = manager.audioSource.time;

        Assert.Equal(rate, manager.clock.rate, 6);
        // Only differences are compared, so constant shifts such as the delay and the latency
        // cancel out. At rate 1.5, two audio seconds must move the song by 3 s.
        Assert.Equal(rate * (dsp1 - dsp0), song1 - song0, 3);
        // The mixer consumed the clip at the same rate (its position is read once per mixed buffer).
        double buffer = output.BufferFrames / (double)AudioSettings.outputSampleRate * rate;
        // Either reading may be up to one buffer old, so the distance between them can be off by a
        // buffer in both directions; the buffer length is already in song seconds.
        Assert.InRange(clip1 - clip0, rate * (dsp1 - dsp0) - buffer - 0.002, rate * (dsp1 - dsp0) + buffer + 0.002);
        Assert.InRange(clip1 - song1, -buffer - 0.02, buffer + 0.02);
    }

    [Fact]
    public void A_start_point_skips_the_earlier_notes_without_misses_and_starts_the_audio_there()
    {
        LevelRig.StartAudio();
        var chart = LevelRig.MixedChart();
        var song = LevelRig.Song(chart, clipSeconds: 12f);
        const float start = 6f;
        var level = LevelRig.Load(song, new LevelOptions { autoplay = true, delaySeconds = 1f, startSeconds = start, playbackRate = 1.5f });
        // A note exactly at the start point still counts as played.
        int later = chart.Count(n => n.time >= start);
        // Guards the test itself: the start point must leave at least one note to play and at
        // least one to skip, or the checks below would prove nothing.
        Assert.InRange(later, 1, chart.Count - 1);

        Steps(1);
        // The 1 s delay is heard time, worth 1.5 s of song at this rate, so the song begins at 6 -
        // 1.5 = 4.5.
        Assert.InRange(level.songManager.songPosition, start - 1.5f - 0.05f, start - 1.5f + 0.05f);
        // The clip already stands at the start point while the song position is still counting up
        // to it.
        Assert.Equal(start, level.songManager.audioSource!.time, 3);
        LevelRig.RunUntilFinished(level, maxFrames: 60 * 20);
        Steps(30);

        var stats = level.statsSystem;
        Assert.Equal(0, stats.missed);
        Assert.Equal(later, stats.maxCombo);
        Assert.Equal(later, stats.levels[0].count);
        Assert.Equal(later * 100, stats.score);
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1.5f)]
    public void A_pause_at_another_rate_freezes_song_time_and_keeps_the_autoplay_perfect(float rate)
    {
        LevelRig.StartAudio();
        var chart = LevelRig.MixedChart();
        var song = LevelRig.Song(chart, clipSeconds: 12f);
        var level = LevelRig.Load(song, new LevelOptions { autoplay = true, delaySeconds = 1f, playbackRate = rate });
        // Filled in by the frame callback and checked after the run; if the pause frame were never
        // reached, the zeros would fail the range check on the position.
        float positionAtPause = 0, clipAtPause = 0;

        // After 1 s of delay, 4 s of audio, then a pause of 2 s.
        LevelRig.RunUntilFinished(level, maxFrames: 60 * 30, frame =>
        {
            if (frame == 60 * 5)
            {
                level.songManager.PauseSong();
                positionAtPause = level.songManager.songPosition;
            }
            // Read five frames after the pause, so a clip that still moves in the first frames
            // after it does not fail the comparison at frame 420.
            if (frame == 60 * 5 + 5) clipAtPause = level.songManager.audioSource!.time;
            if (frame == 60 * 7)
            {
                // Compared without a tolerance: two seconds after the pause, even a tiny drift
                // fails.
                Assert.Equal(positionAtPause, level.songManager.songPosition);
                Assert.Equal(clipAtPause, level.songManager.audioSource!.time);
                level.songManager.ResumeSong();
            }
        });

        // Four heard seconds are 3 s of song at rate 0.75 and 6 s at 1.5.
        Assert.InRange(positionAtPause, 4 * rate - 0.1f, 4 * rate + 0.1f);
        Assert.InRange(clipAtPause - positionAtPause, -0.02f, 0.02f);
        Assert.Equal(0, level.statsSystem.missed);
        Assert.Equal(chart.Count, level.statsSystem.levels[0].count);
    }

    [Fact]
    public void A_start_point_past_the_song_plays_it_from_the_beginning()
    {
        LevelRig.StartAudio();
        var chart = LevelRig.MixedChart();
        var song = LevelRig.Song(chart, clipSeconds: 12f);
        var level = LevelRig.Load(song, new LevelOptions { autoplay = true, startSeconds = 90f });

        LevelRig.RunUntilFinished(level, maxFrames: 60 * 20);
        Steps(30);

        // The warning shows that the start point was refused, and the full count of hits below
        // shows that no note was skipped in its place.
        Assert.True(LogLines.HasContaining(LogLevel.Warning, "past the end"));
        Assert.Equal(0, level.statsSystem.missed);
        Assert.Equal(chart.Count, level.statsSystem.levels[0].count);
    }

    [Fact]
    public void The_song_clock_runs_at_the_rate_through_latency_offsets_and_a_pause()
    {
        // The clock reads this variable through dspAt, which ignores its argument, so assigning
        // dsp moves time and the 0 given to PositionAt has no effect.
        double dsp = 10;
        var clock = new SongClock { dspAt = _ => dsp, latencySeconds = 0.02, offsetSeconds = 0.03, songOffsetSeconds = 0.01 };
        clock.Start(dspStart: 11, startPosition: 4, playbackRate: 1.5);
        // Heard time lags by latency + the player's offset (0.05 s of audio = 0.075 s of song); the song's own offset is song time.
        Assert.Equal(4 + 1.5 * (10 - 11 - 0.05) - 0.01, clock.PositionAt(0), 9);
        // Two seconds after the start: 4 + 1.5 * 1.95 - 0.01 = 6.915, which must still be the
        // answer at 20 while the clock is paused.
        dsp = 13;
        Assert.Equal(4 + 1.5 * (2 - 0.05) - 0.01, clock.PositionAt(0), 9);
        clock.Pause(13);
        dsp = 20;
        Assert.Equal(4 + 1.5 * (2 - 0.05) - 0.01, clock.PositionAt(0), 9);
        // The 7 s spent paused are taken out, so at 21 only 3 s have run since the start and the
        // position is 8.415.
        clock.Resume(20);
        dsp = 21;
        Assert.Equal(4 + 1.5 * (3 - 0.05) - 0.01, clock.PositionAt(0), 9);

        // A rate that is not a number falls back to 1, as it would otherwise turn every position
        // into NaN.
        clock.Start(dspStart: 0, startPosition: 0, playbackRate: double.NaN);
        Assert.Equal(1, clock.rate);
    }
}
