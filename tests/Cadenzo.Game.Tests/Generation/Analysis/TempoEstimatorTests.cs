/*
 * Runs the whole analysis on synthesised tracks and checks the beat grid it returns: tempo, offset
 * of the first beat, and confidence. Steady tracks must come out as steady, while an unsteady or
 * silent one must not gain confidence.
 */
using Cadenzo.Testing;

namespace Cadenzo.Tests.Generation.Analysis;

[Collection(EngineStateCollections.Name)]
public class TempoEstimatorTests
{
    public static TheoryData<string, double, double> Tracks => new()
    {
        { "clicks", 75, 0.31 },
        { "clicks", 140, 0.12 },
        { "clicks", 174, 0.05 },
        { "clicks", 200, 0.2 },
        { "drums", 90, 0.1 },
        { "drums", 128, 0.37 },
        { "drums", 174, 0.2 },
        { "melody", 100, 0.2 },
    };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Steady_tracks_get_their_tempo_and_first_beat(string kind, double bpm, double firstBeat)
    {
        // Any kind other than "clicks" and "drums" falls through to the melody.
        var track = kind switch
        {
            "clicks" => SyntheticRhythm.Clicks(bpm, 30, firstBeat),
            "drums" => SyntheticRhythm.Drums(bpm, 30, firstBeat),
            _ => SyntheticRhythm.Melody(bpm, 30, firstBeat: firstBeat),
        };

        var grid = MusicAnalysis.Of(track.clip).grid;

        Assert.InRange(grid.beatsPerMinute, bpm * 0.995, bpm * 1.005);
        Assert.True(grid.isSteady, $"confidence {grid.confidence}");
        double period = 60 / bpm;
        // A grid shifted by whole beats is still right, so only the distance to the nearest beat
        // counts. At 75 bpm the period is 0.8 s: an offset of 1.115 s for a first beat at 0.31 s
        // is 1.00625 periods away, which leaves 0.00625 × 0.8 = 0.005 s.
        double phaseError = Math.Abs((grid.beatOffset - firstBeat) / period - Math.Round((grid.beatOffset - firstBeat) / period)) * period;
        Assert.True(phaseError < 0.015, $"first beat at {grid.beatOffset:0.000} s, expected {firstBeat:0.000} s (mod a beat)");
    }

    [Fact]
    public void A_track_without_a_pulse_has_low_confidence()
    {
        var grid = MusicAnalysis.Of(SyntheticRhythm.Unsteady(30).clip).grid;
        Assert.False(grid.isSteady, $"confidence {grid.confidence} at {grid.beatsPerMinute} bpm");
    }

    [Fact]
    public void A_known_tempo_is_kept_and_only_the_phase_estimated()
    {
        var track = SyntheticRhythm.Drums(120, 20, firstBeat: 0.3);
        var grid = MusicAnalysis.Of(track.clip, knownBpm: 120).grid;
        Assert.Equal(120f, grid.beatsPerMinute, 3);
        // Unlike the check for estimated tempi, this one does not fold whole beats away: 0.8 s,
        // one beat later, would fail.
        Assert.InRange(grid.beatOffset, 0.285, 0.315);
    }

    [Fact]
    public void Silence_has_no_onsets_and_no_confidence()
    {
        var analysis = MusicAnalysis.Of(new Cadenzo.Engine.AudioClip("silence", new float[44100 * 5], 1, 44100));
        Assert.Empty(analysis.onsets);
        Assert.Equal(0f, analysis.grid.confidence);
    }
}
