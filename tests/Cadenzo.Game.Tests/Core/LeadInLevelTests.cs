using Cadenzo.Engine;
using Cadenzo.Testing;

namespace Cadenzo.Tests.Core;

/// <summary>Notes due before the audio's start (a chart's lead-in) are played: the level starts early in
/// silence, the audio starts at its own time 0 when the song clock reaches 0, and judgement is exact.</summary>
public class LeadInLevelTests : EngineTest
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 1f)]
    [InlineData(1f, 0.5f)]
    public void Autoplay_hits_notes_before_the_audio_start_perfectly(float rate, float delay)
    {
        LevelRig.StartAudio();
        var chart = new List<MidiNote>
        {
            LevelRig.Note(0, -3, NoteAction.Tap),                     // −1.5 s
            LevelRig.Note(1, -2, NoteAction.LongPress, lengthBeats: 3), // −1 s to 0.5 s, across the audio's start
            LevelRig.Note(2, -1, NoteAction.Tap),                     // −0.5 s
            LevelRig.Note(3, 2, NoteAction.Tap),                      // 1 s
        };
        var level = LevelRig.Load(LevelRig.Song(chart, clipSeconds: 3f), new LevelOptions { autoplay = true, delaySeconds = delay, playbackRate = rate });
        var manager = level.songManager;

        Steps(1);
        Assert.Equal(-1.5, manager.PlayStartTime, 5);
        Assert.InRange(manager.songPosition, -1.5f - rate * delay - 0.05f, -1.5f - rate * delay + 0.05f);
        Assert.Equal(0f, manager.audioSource!.time);
        float? audioAtZero = null;
        LevelRig.RunUntilFinished(level, maxFrames: 60 * 10, _ =>
        {
            if (audioAtZero == null && manager.songPosition >= 0.5f) audioAtZero = manager.audioSource.time - manager.songPosition;
        });
        Steps(30);

        var stats = level.statsSystem;
        Assert.Equal(0, stats.missed);
        Assert.Equal(chart.Count, stats.levels[0].count);
        Assert.Equal("Perfect", stats.levels[0].name);
        Assert.All(stats.hitErrors.errorsSeconds.Take(stats.hitErrors.count), e => Assert.InRange(e, -0.001, 0.001));
        // Once the song clock is past 0 the audio plays at its own time, not shifted by the lead-in.
        Assert.NotNull(audioAtZero);
        Assert.InRange(audioAtZero!.Value, -0.06f, 0.06f);
    }

    [Fact]
    public void A_later_start_point_has_no_lead_in()
    {
        LevelRig.StartAudio();
        var chart = new List<MidiNote> { LevelRig.Note(0, -3, NoteAction.Tap), LevelRig.Note(1, 4, NoteAction.Tap) };
        var level = LevelRig.Load(LevelRig.Song(chart, clipSeconds: 4f), new LevelOptions { autoplay = true, delaySeconds = 1f, startSeconds = 1f });

        Steps(1);

        Assert.Equal(1.0, level.songManager.PlayStartTime, 5);
        Assert.InRange(level.songManager.songPosition, -0.05f, 0.05f);
    }
}
