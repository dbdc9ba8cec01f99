/*
 * Plays complete levels frame by frame and checks the statistics they end with: a perfect
 * autoplay, a play without input and an autoplay interrupted by a pause. The audio output is
 * started before the level is loaded, because the song clock follows the DSP clock, which that
 * output advances with each stepped frame. All three use the same 30-note chart, whose last long
 * press ends at beat 20.5, or 10.25 s at 120 bpm, inside the 12 s clip.
 */
using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>Whole levels through the real mixer and DSP clock, played by the autoplay or not at all.</summary>
public class LevelEndToEndTests : EngineTest
{
    [Theory]
    [InlineData(AutoplayInput.Keys, 0f)]
    [InlineData(AutoplayInput.Touches, 0f)]
    [InlineData(AutoplayInput.Keys, 2f)]
    public void Autoplay_hits_every_note_perfectly(AutoplayInput input, float delay)
    {
        LevelRig.StartAudio();
        var chart = LevelRig.MixedChart();
        var song = LevelRig.Song(chart, clipSeconds: 12f);
        var level = LevelRig.Load(song, new LevelOptions { autoplay = true, autoplayInput = input, delaySeconds = delay });
        int finishedCount = 0;
        level.songManager.onSongFinished.AddListener(() => finishedCount++);

        // Returns the frame limit if the song never finishes, which is what the check against 60 *
        // 20 catches.
        int frames = LevelRig.RunUntilFinished(level, maxFrames: 60 * 20);
        // Half a second more, so that a second finish event or a late judgement would still show
        // in the counts.
        Steps(30);

        var stats = level.statsSystem;
        Assert.True(frames < 60 * 20, "the song should finish");
        Assert.Equal(1, finishedCount);
        Assert.Equal(0, stats.missed);
        Assert.Equal(chart.Count, stats.combo);
        Assert.Equal(chart.Count, stats.maxCombo);
        Assert.Equal(chart.Count, stats.levels[0].count);
        Assert.Equal("Perfect", stats.levels[0].name);
        Assert.All(stats.levels.values.Skip(1), l => Assert.Equal(0, l.count));
        // A long press counts once, like a tap, so 30 notes at 100 points make 3000.
        Assert.Equal(chart.Count * 100, stats.score);
        // The autoplay's run is shown as the best of this play but never stored as the player's.
        Assert.Equal(stats.score, stats.highscore);
        Assert.False(StoredSettings.HasKey("Score" + LevelRig.LevelBuildIndex));
    }

    [Fact]
    public void A_level_without_input_misses_every_note_once()
    {
        LevelRig.StartAudio();
        var chart = LevelRig.MixedChart();
        var song = LevelRig.Song(chart, clipSeconds: 12f);
        var level = LevelRig.Load(song, new LevelOptions());

        LevelRig.RunUntilFinished(level, maxFrames: 60 * 20);

        // One miss per note: an untouched long press isn't counted again for its tail.
        Assert.Equal(chart.Count, level.statsSystem.missed);
        Assert.Equal(0, level.statsSystem.score);
        Assert.Equal(0, level.statsSystem.maxCombo);
        Assert.False(StoredSettings.HasKey("Score" + LevelRig.LevelBuildIndex));
    }

    [Fact]
    public void A_pause_in_the_middle_keeps_the_autoplay_perfect()
    {
        LevelRig.StartAudio();
        var chart = LevelRig.MixedChart();
        var song = LevelRig.Song(chart, clipSeconds: 12f);
        var level = LevelRig.Load(song, new LevelOptions { autoplay = true, delaySeconds = 2f });
        float positionAtPause = 0;

        // 2 s of delay, then about 6 s into the song a pause of 3 s.
        LevelRig.RunUntilFinished(level, maxFrames: 60 * 25, frame =>
        {
            // Frame 480 is 8 s in, so 6 s into the song, or beat 12. That is the middle of the
            // long press on track 2 from beat 11 to 13, so the hold itself must survive the pause.
            if (frame == 60 * 8) { level.songManager.PauseSong(); positionAtPause = level.songManager.songPosition; }
            if (frame == 60 * 11)
            {
                // Exact equality: the song position must not drift at all over the 180 paused
                // frames.
                Assert.Equal(positionAtPause, level.songManager.songPosition);
                level.songManager.ResumeSong();
            }
        });

        Assert.InRange(positionAtPause, 5.5f, 6.5f);
        Assert.Equal(0, level.statsSystem.missed);
        Assert.Equal(chart.Count, level.statsSystem.levels[0].count);
        Assert.Equal(chart.Count, level.statsSystem.combo);
    }
}
