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

    [Theory]
    [InlineData(-2000f)] // the chart sits 2 s earlier than its audio: its first notes are due before the audio starts
    [InlineData(2000f)]  // 2 s later: the note charted at −1.5 s is due 0.5 s into the audio
    public void With_a_song_offset_every_note_is_still_played_and_seen_coming(float offsetMs)
    {
        LevelRig.StartAudio();
        var chart = new List<MidiNote> { LevelRig.Note(0, -3, NoteAction.Tap), LevelRig.Note(1, 0, NoteAction.Tap), LevelRig.Note(2, 2, NoteAction.Tap) };
        var song = LevelRig.Song(chart, clipSeconds: 4f);
        song.offset = offsetMs;
        var level = LevelRig.Load(song, new LevelOptions { autoplay = true, delaySeconds = 1f });

        Steps(1);
        // The first note is at least the delay ahead of the song clock when the level starts (exactly
        // the delay when it is due before the audio).
        float expected = offsetMs < 0 ? -2.5f : -1f - offsetMs / 1000f;
        Assert.InRange(level.songManager.songPosition, expected - 0.05f, expected + 0.05f);
        LevelRig.RunUntilFinished(level, maxFrames: 60 * 12);
        Steps(30);

        var stats = level.statsSystem;
        Assert.Equal(0, stats.missed);
        Assert.Equal(chart.Count, stats.levels[0].count);
        Assert.Equal("Perfect", stats.levels[0].name);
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
