/*
 * Feeds MusicAnalysis synthetic rhythms whose beats or tempo are known and compares what it tracks
 * with them. The tests cover a tempo that moves, the choice between a pulse and its half or
 * double, a tempo supplied by the caller, and sound without a pulse. Theory cases are plain names
 * that a switch turns into a track inside the test. MedianGap turns beat times into a typical
 * spacing, from which the tests judge tempo.
 */
using Cadenzo.Testing;

namespace Cadenzo.Tests.Generation.Analysis;

/// <summary>Beats tracked through songs whose tempo drifts or changes, and the octave of the pulse.</summary>
[Collection(EngineStateCollections.Name)]
public class BeatTrackerTests
{
    public static TheoryData<string> Tempi => new() { "drift 112 to 128", "drift 150 to 138", "step 96 to 108", "step 100 to 120", "step 130 to 90", "swung 100" };

    /// <summary>
    /// The tempo functions take seconds: the first drift gives 112 at 0 s, 120 at 30 s and 128 at
    /// 60 s. A name without an arm of its own falls through to the swung track, so a new case needs
    /// an arm as well as an entry in Tempi.
    /// </summary>
    private static SyntheticRhythm.Track TrackOf(string name) => name switch
    {
        "drift 112 to 128" => SyntheticRhythm.DrumsOnBeats(SyntheticRhythm.BeatsOf(t => 112 + 16 * t / 60, 60), 60),
        "drift 150 to 138" => SyntheticRhythm.DrumsOnBeats(SyntheticRhythm.BeatsOf(t => 150 - 12 * t / 60, 60), 60),
        "step 96 to 108" => SyntheticRhythm.DrumsOnBeats(SyntheticRhythm.BeatsOf(t => t < 30 ? 96 : 108, 60), 60),
        // A whole song at either tempo chooses the octave of neither half: each stretch has its own.
        "step 100 to 120" => SyntheticRhythm.DrumsOnBeats(SyntheticRhythm.BeatsOf(t => t < 30 ? 100 : 120, 60), 60),
        "step 130 to 90" => SyntheticRhythm.DrumsOnBeats(SyntheticRhythm.BeatsOf(t => t < 30 ? 130 : 90, 60), 60),
        _ => SyntheticRhythm.DrumsOnBeats(SyntheticRhythm.BeatsOf(_ => 100, 60), 60, offbeat: 2.0 / 3),
    };

    [Theory]
    [MemberData(nameof(Tempi))]
    public void Beats_follow_a_tempo_that_moves(string name)
    {
        var track = TrackOf(name);
        var beats = MusicAnalysis.Of(track.clip).beats;

        Assert.NotEmpty(beats);
        // Counts true beats that have a tracked one nearby, so surplus tracked beats do not lower
        // it. The tempo check below covers that side: tracking at double speed halves the gap and
        // gives a ratio near 0.5.
        int near = track.beats.Count(b => beats.Any(t => Math.Abs(t - b) <= 0.05));
        Assert.True(near >= 0.9 * track.beats.Count, $"{near} of {track.beats.Count} true beats have a tracked beat within 50 ms");
        // The local tempo, over every 10 s, within 4 %.
        for (double from = 5; from + 10 <= track.beats[^1]; from += 10)
        {
            double truth = MedianGap(track.beats, from, from + 10), found = MedianGap(beats.Select(b => (double)b).ToList(), from, from + 10);
            Assert.InRange(found / truth, 0.96, 1.04);
        }
    }

    public static TheoryData<string, double> Octaves => new()
    {
        { "backbeat 90 with eighth hats", 90 },
        { "backbeat 75 with sixteenth hats", 75 },
        { "clicks 176, all alike", 176 },
        { "clicks 64 accented every fourth", 64 },
    };

    [Theory]
    [MemberData(nameof(Octaves))]
    public void The_tempo_octave_is_the_pulse_the_pattern_plays(string name, double bpm)
    {
        var track = name switch
        {
            "backbeat 90 with eighth hats" => SyntheticRhythm.DrumsOnBeats(SyntheticRhythm.BeatsOf(_ => 90, 40), 40),
            "backbeat 75 with sixteenth hats" => SyntheticRhythm.DrumsOnBeats(SyntheticRhythm.BeatsOf(_ => 75, 40), 40, sixteenths: true),
            "clicks 176, all alike" => SyntheticRhythm.AccentedClicks(176, 40, 1),
            _ => SyntheticRhythm.AccentedClicks(64, 40, 4),
        };
        var analysis = MusicAnalysis.Of(track.clip);

        // The 2 % margin leaves no room for a wrong octave: for 90 bpm it accepts 88.2 to 91.8,
        // far from 45 or 180. The grid's tempo and the tracked beats are checked separately, since
        // one could be right without the other.
        Assert.InRange(analysis.grid.beatsPerMinute, bpm * 0.98, bpm * 1.02);
        double gap = MedianGap(analysis.beats.Select(b => (double)b).ToList(), 5, 35);
        Assert.InRange(60 / gap, bpm * 0.98, bpm * 1.02);
    }

    [Theory]
    [InlineData(180)]
    [InlineData(45)]
    public void An_authors_tempo_sets_the_octave_of_the_tracked_beats(double known)
    {
        // The drums play at 90 in both cases, so only the supplied tempo can move the beats to 180
        // (a gap of 0.33 s) or 45 (1.33 s).
        var track = SyntheticRhythm.DrumsOnBeats(SyntheticRhythm.BeatsOf(_ => 90, 30), 30);
        var beats = MusicAnalysis.Of(track.clip, knownBpm: (float)known).beats;
        Assert.InRange(60 / MedianGap(beats.Select(b => (double)b).ToList(), 5, 25), known * 0.98, known * 1.02);
    }

    [Fact]
    public void A_song_without_a_pulse_has_no_tracked_beats()
    {
        Assert.Empty(MusicAnalysis.Of(SyntheticRhythm.Unsteady(30).clip).beats);
        Assert.Empty(MusicAnalysis.Of(new Cadenzo.Engine.AudioClip("silence", new float[44100 * 5], 1, 44100)).beats);
    }

    /// <summary>
    /// Expects beats in ascending order and uses a gap only when both its ends lie in [from, to).
    /// The median keeps one missed beat from shifting the tempo: gaps of 0.5, 0.5 and 1.0 give 0.5.
    /// With an even count it takes the upper of the two middle gaps.
    /// </summary>
    private static double MedianGap(IReadOnlyList<double> beats, double from, double to)
    {
        var gaps = new List<double>();
        for (int i = 1; i < beats.Count; i++)
            if (beats[i - 1] >= from && beats[i] < to) gaps.Add(beats[i] - beats[i - 1]);
        // Fails the test with a clear message when the range holds no gap, before the index below
        // would throw.
        Assert.NotEmpty(gaps);
        gaps.Sort();
        return gaps[gaps.Count / 2];
    }
}
